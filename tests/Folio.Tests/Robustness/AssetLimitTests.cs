/*
 * Damages or forges asset files in a temporary content folder and checks how the content library
 * answers. Direct loads of bad PNG, Ogg and WAV files must throw a ContentException with a
 * readable message. Two further tests open scenes in a headless host, where pictures are decoded
 * later than they are loaded, and follow the undecoded ones. ForgeLength and OggCrc keep a forged
 * Ogg page consistent, so that its claimed length is the thing refused.
 */
using System.Buffers.Binary;
using Folio.Platform.Audio;
using Folio.Platform.Content;
using Folio.Platform.Rendering;
using Folio.Tests.Content;

namespace Folio.Tests.Robustness;

/// <summary>Asset files whose headers lie about their size, or that are cut short, are refused with one readable line.</summary>
public sealed class AssetLimitTests : IDisposable
{
    private readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The limit applies to each side, not to the area: 8193×4 is only 32,772 pixels and is still
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(20000, 20000, "larger than a texture may be (8192×8192)")]
    [InlineData(8193, 4, "the image is 8193×4; a texture may be at most 8192×8192")]
    [InlineData(4, 65535, "the image is 4×65535; a texture may be at most 8192×8192")]
    public void A_png_declaring_more_than_a_texture_may_hold_is_refused_from_its_header(int width, int height, string said)
    {
        folder.WritePng("sprites/big.png", 2, 2);
        var path = Path.Combine(folder.Root, "sprites", "big.png");
        var bytes = File.ReadAllBytes(path);
        // The IHDR chunk starts at byte 8; its width and height follow the length and the type.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        // The IHDR checksum is left as it was and no longer matches, so the expected size message
        // depends on the size being judged regardless of it.
        File.WriteAllBytes(path, bytes);
        var before = GC.GetTotalAllocatedBytes(precise: true);

        var e = Assert.Throws<ContentException>(() => folder.Library.Load<Texture2D>("sprites/big.png"));

        Assert.True(e.Message.Contains(said, StringComparison.Ordinal), e.Message);
        // At four bytes a pixel, 20000×20000 would need 1.6 GB, far above these 16 MiB. The
        // counter covers the whole process, so the allowance also has to absorb what other threads
        // allocate meanwhile.
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < 16 << 20, "the pixels were allocated");
    }

    /// <summary>
    /// The signature and the IHDR chunk take 33 bytes. Keeping 20 cuts the header itself after the
    /// width; 40 and 200 keep it whole and lose what follows.
    /// </summary>
    [Theory]
    [InlineData(40)]
    [InlineData(200)]
    [InlineData(20)]
    public void A_cut_short_png_is_a_readable_line(int keep)
    {
        folder.WritePng("sprites/cut.png", 64, 64);
        var path = Path.Combine(folder.Root, "sprites", "cut.png");
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..keep]);

        // A direct load must throw even when the header is intact. The next test makes the same
        // 200-byte cut but reaches the picture through a menu, and there the load succeeds and the
        // damage shows at decoding.
        var e = Assert.Throws<ContentException>(() => folder.Library.Load<Texture2D>("sprites/cut.png"));

        Assert.True(e.Message.Contains("sprites/cut.png", StringComparison.Ordinal), e.Message);
        // A line break is a control character, so this also keeps the message to one line.
        Assert.DoesNotContain(e.Message, char.IsControl);
    }

    /// <summary>
    /// Pictures decode when first needed, or on a worker from the second frame on: loading a scene decodes
    /// none, and one damaged past its header is named once it is decoded and shows clear.
    /// </summary>
    [Fact]
    public void Pictures_decode_after_the_first_frame_and_one_cut_short_past_its_header_is_named_and_shows_clear()
    {
        folder.WritePng("sprites/cut.png", 64, 64).WritePng("sprites/whole.png", 4, 4);
        var path = Path.Combine(folder.Root, "sprites", "cut.png");
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..200]);
        folder.Write("data/menu.json", """
            { "format": 1, "assets": ["sprites/cut.png", "sprites/whole.png"], "type": "Menu",
              "fields": { "topics": [{ "name": "Cut", "icon": "sprites/cut.png" }, { "name": "Whole", "icon": "sprites/whole.png" }] } }
            """).WriteSceneList([("lesson", null)]);
        var source = new ContentSceneSource(folder.Library).AddBuilder("lesson", s => s.CreateObject("Empty"), lib => lib.Load<Content.Menu>("data/menu.json"));
        using var host = new Platform.HeadlessHost(source);
        // Decoding ahead happens here because this system is added; the test after this one leaves
        // it out.
        host.Engine.AddSystem(new PictureDecoding(folder.Library, host.Engine.Log), Platform.FramePhase.Input);

        Assert.NotNull(host.Scenes.LoadScene("lesson"));
        var topics = folder.Library.Load<Content.Menu>("data/menu.json").topics;
        var (cut, whole) = (topics[0].icon!, topics[1].icon!);
        // The size is already known from the header while the pixels are not. This has to be
        // checked before the first Step, and before any GetPixel call, which needs the pixels.
        Assert.Equal((64, 64, false, false), (cut.Width, cut.Height, cut.IsDecoded, whole.IsDecoded));
        host.Step();
        // The first frame must not start the worker's decoding.
        Assert.False(whole.IsDecoded);

        const string Line = "sprites/cut.png: can't read 'sprites/cut.png' as a Texture2D: the image is damaged or cut short";
        // The worker names the cut picture before it reaches the whole one: wait for both.
        Assert.True(host.WaitUntil(() => host.Engine.Log.Contains(Line) && whole.IsDecoded), string.Join("\n", host.Engine.Log.Recent));
        // Further frames give a repeated report the chance to appear; Single then shows that the
        // damage was logged once.
        host.Step(3);
        Assert.Single(host.Engine.Log.Recent, l => l.Contains("cut.png", StringComparison.Ordinal));
        Assert.Equal(((byte)0, (byte)0, (byte)0, (byte)0), cut.GetPixel(0, 0));
        // The intact picture still gets its real pixels, so a damaged one ahead of it does not
        // stop the decoder.
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), whole.GetPixel(0, 3));
    }

    /// <summary>
    /// A host that never decodes ahead (headless, the tools) keeps reading pictures as scenes open and
    /// close: the queue of pictures waiting for the decoder must not keep an entry for each one read.
    /// </summary>
    [Fact]
    public void Pictures_of_closed_scenes_do_not_pile_up_waiting_for_a_decoder_that_never_runs()
    {
        folder.WritePng("sprites/a.png", 4, 4).WritePng("sprites/b.png", 4, 4);
        folder.Write("data/menu.json", """
            { "format": 1, "assets": ["sprites/a.png", "sprites/b.png"], "type": "Menu",
              "fields": { "topics": [{ "name": "A", "icon": "sprites/a.png" }, { "name": "B", "icon": "sprites/b.png" }] } }
            """).WriteSceneList([("lesson", null)]);
        var source = new ContentSceneSource(folder.Library).AddBuilder("lesson", s => s.CreateObject("Empty"), lib => lib.Load<Content.Menu>("data/menu.json"));
        using var host = new Platform.HeadlessHost(source);

        for (var visit = 0; visit < 2_000; visit++)
        {
            host.Scenes.UnloadSceneAsync(host.Scenes.LoadScene("lesson")!);
            host.Step();
            // Collecting every 100 visits lets the pictures of closed scenes die during the run.
            // The last collection falls on visit 1999, right before the count is read.
            if (visit % 100 == 99)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
        }

        // 2,000 visits with two pictures each would leave about 4,000 entries if none were
        // dropped. The bound leaves room for some not yet cleared.
        Assert.InRange(folder.Library.UndecodedCount, 0, 600);
    }

    /// <summary>
    /// 1L &lt;&lt; 40 does not fit in an int and 690,000,000 does, so the limit is tried on both
    /// sides of that range. At 48 kHz the smaller value is 14,375 seconds, almost four hours.
    /// </summary>
    [Theory]
    [InlineData(1L << 40)]
    [InlineData(690_000_000L)]
    public void An_ogg_whose_last_page_claims_more_than_an_hour_is_refused(long frames)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Repository.Content, "audio", "narration", "wood_slide.ogg"));
        ForgeLength(bytes, frames);
        var full = Path.Combine(folder.Root, "audio", "long.ogg");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);

        var e = Assert.Throws<ContentException>(() => folder.Library.Load<AudioClip>("audio/long.ogg"));

        Assert.True(e.Message.Contains("a sound may last at most 60 minutes", StringComparison.Ordinal), e.Message);
    }

    [Fact]
    public void A_wav_larger_than_an_hour_of_sound_is_refused_unread()
    {
        var full = Path.Combine(folder.Root, "audio", "long.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using (var file = File.Create(full))
        {
            file.Write("RIFF\0\0\0\0WAVE"u8);
            // Extends the file past its 12-byte header without writing sound data. The size,
            // 2,147,483,648 bytes, is one more than an int can hold.
            file.SetLength(2L << 30);
        }

        var e = Assert.Throws<ContentException>(() => folder.Library.Load<AudioClip>("audio/long.wav"));

        Assert.True(e.Message.Contains("a WAV sound may hold at most", StringComparison.Ordinal), e.Message);
    }

    /// <summary>Sets the granule position (the stream's length in frames) of the last Ogg page and mends that page's checksum.</summary>
    private static void ForgeLength(byte[] ogg, long frames)
    {
        var last = ogg.AsSpan().LastIndexOf("OggS"u8);
        // Byte 26 of a page counts its segments, and the table of their sizes starts at byte 27.
        // The page is the 27-byte header, the table and the sum of the sizes: two segments of 255
        // and 10 bytes give 27 + 2 + 265 = 294.
        var segments = ogg[last + 26];
        var length = 27 + segments;
        for (var i = 0; i < segments; i++)
        {
            length += ogg[last + 27 + i];
        }
        var page = ogg.AsSpan(last, length);
        BinaryPrimitives.WriteInt64LittleEndian(page[6..], frames);
        // The checksum is defined over the page with its own field zeroed, and it covers the new
        // position. So the position is written first, then the field is cleared, then the sum is
        // computed.
        page[22..26].Clear();
        BinaryPrimitives.WriteUInt32LittleEndian(page[22..], OggCrc(page));
    }

    /// <summary>
    /// Ogg's CRC-32 takes the highest bit first, starts at zero and has no final inversion. The
    /// CRC-32 used by PNG and zip differs in all three, so a library routine for that one would
    /// give a wrong sum.
    /// </summary>
    private static uint OggCrc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        foreach (var b in page)
        {
            crc ^= (uint)b << 24;
            for (var bit = 0; bit < 8; bit++)
            {
                // For a single byte 1, crc starts as 0x01000000, seven shifts bring it to
                // 0x80000000, and the eighth drops that bit and leaves 0x04C11DB7.
                crc = (crc & 0x8000_0000) != 0 ? (crc << 1) ^ 0x04C1_1DB7 : crc << 1;
            }
        }
        return crc;
    }
}
