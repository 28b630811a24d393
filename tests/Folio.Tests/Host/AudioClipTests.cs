/*
 * Checks the decoding of WAV and OGG clips, the errors for bad files, sharing through the content
 * library and the chunks fed to the audio device. WAV input is built in memory by Wav and Shorts,
 * while OGG input comes from a Data folder beside this source and from the repository's content.
 * DecodeOgg decodes at once and serves as the reference for OpenOgg, which decodes later. The
 * feeding tests call static helpers of the device with plain arrays and compare the samples.
 */
using Folio.Platform;
using System.Runtime.CompilerServices;
using System.Text;
using Folio.Platform.Audio;
using Folio.Platform.Content;
using Folio.Platform.Desktop.Audio;

namespace Folio.Tests.Host;

public class AudioClipTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each test case, so each has a folder of its own, removed again
    /// in Dispose.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("folio-audio").FullName;

    /// <summary>
    /// The compiler fills in the path of this source file, so the data is read from the source tree
    /// and not from the build output. Callers must leave the second argument out.
    /// </summary>
    private static string DataFile(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Data", name);

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>A WAV file's bytes: a format chunk, an unrelated chunk of odd size, then the data.</summary>
    private static byte[] Wav(ushort format, int channels, int frequency, int bits, byte[] data)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Holds the place of the total size, which is known only at the end.
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write((ushort)channels);
        w.Write(frequency);
        // Bytes per second: 8000 Hz, 2 channels and 16 bits give 32000. The next field is the
        // bytes per frame, 4 in that case.
        w.Write(frequency * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        w.Write("LIST"u8);
        // The declared size is 3 but four bytes follow, because RIFF pads an odd chunk to an even
        // length without counting the pad. A reader that skips only three bytes would miss the
        // data chunk.
        w.Write(3);
        w.Write("abc\0"u8);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The size field leaves out its own four bytes and the four before it. With 12 bytes of
        // samples the file is 68 bytes long and the field holds 60.
        BitConverter.TryWriteBytes(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    private static byte[] Shorts(params short[] values) => values.SelectMany(BitConverter.GetBytes).ToArray();

    [Fact]
    public void A_16_bit_stereo_wav_decodes_to_interleaved_samples()
    {
        var path = Path.Combine(folder, "beep.wav");
        // Six values in two channels make three frames. Dividing by 32768 turns 16384 into 0.5 and
        // -32768 into -1, while 32767 stays just below 1.
        File.WriteAllBytes(path, Wav(1, 2, 8000, 16, Shorts(0, 16384, -32768, 32767, 8192, -8192)));
        var clip = AudioClip.Load(path);
        Assert.Equal("beep", clip.Name);
        Assert.Equal((2, 8000, 3), (clip.Channels, clip.Frequency, clip.FrameCount));
        Assert.Equal(3f / 8000, clip.Length, 1e-7);
        Assert.Equal([0f, 0.5f, -1f, 32767 / 32768f, 0.25f, -0.25f], clip.Samples);
    }

    /// <summary>
    /// Eight-bit samples are unsigned around 128, so 255 gives 127/128 and 0 gives -1. The wider
    /// integers are signed, lowest byte first, and are divided by half their range. Format 3 is
    /// already floating point and passes through as it is.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 128, 255, 0 }, new[] { 0f, 127 / 128f, -1f })]
    [InlineData(1, 24, new byte[] { 0, 0, 0x40, 0, 0, 0x80 }, new[] { 0.5f, -1f })]
    [InlineData(1, 32, new byte[] { 0, 0, 0, 0x40 }, new[] { 0.5f })]
    [InlineData(3, 32, new byte[] { 0, 0, 0x80, 0x3E }, new[] { 0.25f })]
    public void Other_sample_formats_decode_to_the_same_scale(ushort format, int bits, byte[] data, float[] expected)
    {
        var clip = AudioClip.DecodeWav(new MemoryStream(Wav(format, 1, 100, bits, data)), "x", "x.wav");
        Assert.Equal(expected, clip.Samples);
    }

    [Fact]
    public void An_ogg_vorbis_file_decodes_with_its_length_and_channels()
    {
        var clip = AudioClip.Load(DataFile("tone.ogg"));
        Assert.Equal(("tone", 2, 22050), (clip.Name, clip.Channels, clip.Frequency));
        Assert.Equal(0.25f, clip.Length, 0.01f);
        // Samples are counted per channel value and frames per moment, hence twice as many samples
        // in stereo.
        Assert.Equal(clip.FrameCount * 2, clip.Samples.Length);
        Assert.True(clip.Samples.Max() > 0.3f, "the tone is audible");
    }

    [Fact]
    public void An_ogg_opened_for_content_decodes_nothing_until_asked_and_then_the_same_samples()
    {
        using var stream = File.OpenRead(DataFile("tone.ogg"));
        var now = AudioClip.DecodeOgg(stream, "tone", "tone.ogg");
        // This stream is not closed here, because decoding reads from it later.
        var later = AudioClip.OpenOgg(File.OpenRead(DataFile("tone.ogg")), "tone", "tone.ogg");
        // The length and format are known from opening alone, before a single frame is decoded.
        Assert.Equal((now.FrameCount, now.Channels, now.Frequency), (later.FrameCount, later.Channels, later.Frequency));
        Assert.Equal(0, later.DecodedFrames);
        // Blocks until the whole clip is decoded, so the comparison below sees finished samples.
        later.WaitUntilDecoded();
        Assert.True(later.IsDecoded);
        Assert.Null(later.Problem);
        Assert.Equal(now.Samples, later.Samples);
    }

    /// <summary>
    /// The first time a sound plays, what the device feeds at once is the sound itself from where the
    /// voice stands (the start, or further on for a voice that began on the silent device), not a gap
    /// of silence while decoding starts.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(50_000)]
    public void A_sound_first_played_is_fed_from_its_position_at_once(long start)
    {
        // A real sound from the content is used because it must be longer than 50,000 frames plus
        // the two chunks read from there.
        var path = Path.Combine(Repository.Content, "audio", "sfx", "steam.ogg");
        AudioClip whole;
        using (var stream = File.OpenRead(path))
        {
            whole = AudioClip.DecodeOgg(stream, "steam", path);
        }
        var clip = AudioClip.OpenOgg(File.OpenRead(path), "steam", path);
        Assert.Equal(0, clip.DecodedFrames);

        // Has to come before the copy: it makes the samples at the start position available, and
        // without them the chunk would hold silence.
        RaylibAudioDevice.ReadyToFeed(clip, start);
        var cursor = start;
        // Room for two chunks of 4096 frames, with one value per channel in each frame.
        var fed = new float[2 * 4096 * clip.Channels];
        RaylibAudioDevice.CopyChunk(clip, ref cursor, loop: false, fed);

        // The position counts frames while the samples are interleaved, so it is multiplied by the
        // channel count to find the offset.
        Assert.Equal(whole.Samples.AsSpan((int)start * clip.Channels, fed.Length).ToArray(), fed);
        // Guards against a match between two stretches of pure silence.
        Assert.Contains(fed, x => x != 0);
        clip.WaitUntilDecoded();
        // Starting in the middle must not leave the finished clip with missing or shifted samples.
        Assert.Equal(whole.Samples, clip.Samples);
    }

    [Fact]
    public void A_sound_whose_file_fails_while_it_decodes_is_named_once_and_plays_on_silent()
    {
        var file = new FailingStream(File.ReadAllBytes(Path.Combine(Repository.Content, "audio", "sfx", "steam.ogg")));
        var clip = AudioClip.OpenOgg(file, "steam", "audio/steam.ogg");
        // Switched on only after opening, which itself has to read the file.
        file.Failing = true;
        // The read error does not escape from here. The clip counts as decoded and keeps the
        // reason in Problem.
        RaylibAudioDevice.ReadyToFeed(clip, 0);
        Assert.True(clip.IsDecoded);
        Assert.StartsWith("audio/steam.ogg: decoding stopped after ", clip.Problem, StringComparison.Ordinal);

        var log = new Log();
        using var host = new HeadlessHost(new CodeSceneSource().Add("s", _ => { }), 0.125, log);
        var source = host.Scenes.LoadScene("s")!.CreateObject("speaker").AddComponent(new AudioSource { Clip = clip, PlayOnAwake = false, Loop = true });
        source.Play();
        // Several frames give the damage more than one chance to be logged, yet exactly one line
        // is expected.
        host.Step(3);

        Assert.Equal([$"Audio clip 'steam' is damaged: {clip.Problem}"], log.Recent.Where(l => l.Contains("steam", StringComparison.Ordinal)));
        // A damaged clip does not stop its source; this one loops on in silence.
        Assert.True(source.IsPlaying);
    }

    /// <summary>A file that can no longer be read once <see cref="Failing"/> is set (a disk gone, a share dropped).</summary>
    private sealed class FailingStream(byte[] bytes) : MemoryStream(bytes)
    {
        public bool Failing { get; set; }

        /// <summary>
        /// Both overloads are overridden, so the failure takes effect whichever one the decoder
        /// calls.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => Failing ? throw new IOException("the disk went away") : base.Read(buffer, offset, count);

        public override int Read(Span<byte> buffer) => Failing ? throw new IOException("the disk went away") : base.Read(buffer);
    }

    /// <summary>
    /// Each row fails at a different point: the RIFF header, the sample format, the channel count,
    /// the OGG data and the file extension. The text is only the start of the expected problem, so
    /// further detail may follow it.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "noise.wav", Encoding.ASCII.GetBytes("this is not audio"), "not a WAV file (no RIFF/WAVE header)" },
        { "adpcm.wav", Wav(2, 1, 8000, 4, [1, 2, 3]), "unsupported sample format 2 with 4 bits (PCM 8/16/24/32 or float 32 are read)" },
        { "silent.wav", Wav(1, 0, 8000, 16, [1, 2]), "0 channels at 8000 Hz cannot be played" },
        { "noise.ogg", Encoding.ASCII.GetBytes("this is not audio either"), "not a readable OGG Vorbis file" },
        { "voice.mp3", [1, 2, 3], "audio clips are .ogg or .wav files, not '.mp3'" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_a_content_error_naming_it(string name, byte[] bytes, string problem)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        var e = Assert.Throws<ContentException>(() => AudioClip.Load(path));
        Assert.Equal(path, e.File);
        Assert.StartsWith(problem, e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_gives_a_content_error_naming_it()
    {
        // The file is not created, so the failure comes from reading and not from decoding, and
        // must still surface as a content error.
        var path = Path.Combine(folder, "gone.ogg");
        var e = Assert.Throws<ContentException>(() => AudioClip.Load(path));
        Assert.Equal(path, e.File);
        Assert.StartsWith("cannot read the audio file", e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Content_loads_clips_by_path_and_shares_them()
    {
        // The library resolves paths against its root folder, so the sample is copied there first.
        File.Copy(DataFile("tone.ogg"), Path.Combine(folder, "tone.ogg"));
        File.WriteAllBytes(Path.Combine(folder, "click.wav"), Wav(1, 1, 8000, 16, Shorts(100, -100)));
        var library = new ContentLibrary(folder);
        var tone = library.Load<AudioClip>("tone.ogg");
        // A second load of the same path returns the same instance, not an equal one.
        Assert.Same(tone, library.Load<AudioClip>("tone.ogg"));
        Assert.Equal(("tone", 2), (tone.Name, tone.Channels));
        // Two mono samples make two frames.
        Assert.Equal(2, library.Load<AudioClip>("click.wav").FrameCount);
        File.WriteAllText(Path.Combine(folder, "bad.wav"), "nonsense");
        var e = Assert.Throws<ContentException>(() => library.Load<AudioClip>("bad.wav"));
        Assert.Contains("bad.wav", e.Message, StringComparison.Ordinal);
        Assert.Contains("not a WAV file", e.Message, StringComparison.Ordinal);
        // An OGG decodes when it first plays, but a bad one is still refused where it is loaded.
        File.WriteAllBytes(Path.Combine(folder, "bad.ogg"), File.ReadAllBytes(DataFile("tone.ogg"))[..200]);
        // The file is cut to its first 200 bytes. Opening already reads the headers, so the load
        // itself fails and not the first play.
        e = Assert.Throws<ContentException>(() => library.Load<AudioClip>("bad.ogg"));
        Assert.Contains("bad.ogg", e.Message, StringComparison.Ordinal);
        Assert.Contains("not a readable OGG Vorbis file", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A five-value chunk is filled from a six-frame mono clip. From frame 3 without looping it
    /// gets 4, 5, 6 and two zeros, and the cursor stops at 6; with looping it goes on with 1 and 2,
    /// and the cursor ends at 2. A cursor already at the end yields only silence and stays put.
    /// </summary>
    [Theory]
    [InlineData(0, false, new[] { 1f, 2, 3, 4, 5 }, 5)]
    [InlineData(3, false, new[] { 4f, 5, 6, 0, 0 }, 6)]
    [InlineData(3, true, new[] { 4f, 5, 6, 1, 2 }, 2)]
    [InlineData(6, false, new[] { 0f, 0, 0, 0, 0 }, 6)]
    [InlineData(5, true, new[] { 6f, 1, 2, 3, 4 }, 4)]
    public void The_device_feeds_the_clip_from_its_cursor_wrapping_when_looping(long cursor, bool loop, float[] expected, long after)
    {
        var clip = AudioClip.Create("six", [1, 2, 3, 4, 5, 6], 1, 10);
        var chunk = new float[5];
        RaylibAudioDevice.CopyChunk(clip, ref cursor, loop, chunk);
        Assert.Equal(expected, chunk);
        Assert.Equal(after, cursor);
    }

    /// <summary>
    /// Ten values are five stereo frames, more than twice the two-frame clip, so one call has to
    /// wrap repeatedly. The cursor starts at frame 1, the pair 2 and -2, and the channels must stay
    /// in step across each wrap.
    /// </summary>
    [Fact]
    public void A_short_looping_clip_fills_a_long_chunk_in_stereo()
    {
        var clip = AudioClip.Create("two", [1, -1, 2, -2], 2, 10);
        long cursor = 1;
        var chunk = new float[10];
        RaylibAudioDevice.CopyChunk(clip, ref cursor, loop: true, chunk);
        Assert.Equal([2f, -2, 1, -1, 2, -2, 1, -1, 2, -2], chunk);
    }
}
