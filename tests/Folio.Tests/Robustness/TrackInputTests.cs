/*
 * Hands the track command and the target database input they must refuse: images of bad size,
 * impossible fields of view and image paths outside the database's folder. The command runs
 * in-process through Run, which captures both outputs, so the tests can check the exit code, an
 * empty standard output and the error line. PNG files are assembled by hand by WritePng, Chunk and
 * Crc32, because the header has to be able to claim a size the pixel data does not have.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Folio.Platform.Vision.Targets;
using Folio.Track;

namespace Folio.Tests.Robustness;

/// <summary>Images and values a content author may hand the target tools, and page images that leave their folder.</summary>
public sealed class TrackInputTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("folio-track-input").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Real size, size claimed in the header and expected message. The 1x30000 image is both too
    /// narrow and too tall, and the upper limit is the one reported. The last row holds 16 pixels
    /// but claims 65535x65535, so the refusal must rest on the header.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1, "is 1x1 px; an image target needs at least 64x64")]
    [InlineData(2, 2, 2, 2, "is 2x2 px; an image target needs at least 64x64")]
    [InlineData(1, 30000, 1, 30000, "says it is 1x30000 px; at most 16384x16384 is read")]
    [InlineData(4, 4, 65535, 65535, "says it is 65535x65535 px; at most 16384x16384 is read")]
    public void Rate_refuses_images_too_small_or_too_large_with_one_line(int width, int height, int claimedWidth, int claimedHeight, string said)
    {
        var path = WritePng("page.png", width, height, claimedWidth, claimedHeight);

        var (code, stdout, stderr) = Run("rate", path);

        Assert.Equal(TrackCommand.ExitUnreadable, code);
        Assert.Empty(stdout);
        Assert.Contains(said, Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Both ends of the range are excluded, and NaN and Infinity parse as numbers, so they have to
    /// be caught by the range check.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("NaN")]
    [InlineData("-30")]
    [InlineData("180")]
    [InlineData("Infinity")]
    public void Find_refuses_a_field_of_view_that_gives_no_pose(string fov)
    {
        // The image is large enough to be accepted, which leaves the angle as the reason for the
        // refusal. It serves as both the target and the picture to search.
        var page = WritePng("page.png", 128, 128, 128, 128);

        var (code, stdout, stderr) = Run("find", "--fov", fov, "--target", page, page);

        Assert.Equal(TrackCommand.ExitUnreadable, code);
        Assert.Empty(stdout);
        Assert.StartsWith($"folio-track: --fov {fov} degrees is not between 0 and 180", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Find_with_a_one_pixel_target_is_one_line()
    {
        var tiny = WritePng("tiny.png", 1, 1, 1, 1);
        var page = WritePng("page.png", 128, 128, 128, 128);

        var (code, _, stderr) = Run("find", "--target", tiny, page);

        Assert.Equal(TrackCommand.ExitUnreadable, code);
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The "." segment is refused even though that path would stay inside. The four backslashes are
    /// two in the string and, after JSON unescaping, one in the path.
    /// </summary>
    [Theory]
    [InlineData("../outside.png")]
    [InlineData("/etc/page.png")]
    [InlineData("pages/./page.png")]
    [InlineData("pages\\\\page.png")]
    public void A_target_image_outside_the_databases_folder_is_refused(string image)
    {
        var json = Path.Combine(dir, "targets", "targets.json");
        Directory.CreateDirectory(Path.GetDirectoryName(json)!);
        // None of the images exist, so the expected message shows that the path itself is judged,
        // not a failed read.
        File.WriteAllText(json, $$"""{"targets":[{"name":"page","image":"{{image}}","widthMetres":0.2}]}""");

        var e = Assert.Throws<TargetDatabaseException>(() => TargetDatabase.Load(json));

        Assert.Contains("must lie inside", e.Message, StringComparison.Ordinal);
    }

    private static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = TrackCommand.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>A grey PNG of <paramref name="width"/>×<paramref name="height"/> whose header claims <paramref name="claimedWidth"/>×<paramref name="claimedHeight"/>.</summary>
    private string WritePng(string name, int width, int height, int claimedWidth, int claimedHeight)
    {
        var rows = new MemoryStream();
        // The block must end before the bytes are taken, because disposing the compressor writes
        // out the rest of the data.
        using (var z = new ZLibStream(rows, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                // In PNG a row starts with its filter type; 0 means the pixels are stored
                // unfiltered.
                z.WriteByte(0);
                for (var x = 0; x < width; x++)
                {
                    // The cast keeps the low eight bits, so the grey wraps: x = 3, y = 2 gives
                    // 293, stored as 37.
                    z.WriteByte((byte)((x * 37) + (y * 91)));
                }
            }
        }
        // Width and height take four bytes each, then comes the bit depth, 8. The remaining zeros
        // mean greyscale, the standard compression and filtering, and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, claimedWidth);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), claimedHeight);
        header[8] = 8;
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", rows.ToArray());
        Chunk(png, "IEND", []);
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, png.ToArray());
        return path;
    }

    /// <summary>
    /// A PNG chunk is length, type, data and checksum, with numbers in big-endian order. The length
    /// counts the data only, while the checksum covers type and data; IEND has length 0 but still a
    /// checksum.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, worked bit by bit from the lowest, starting from all ones
    /// and inverted at the end. For the four letters IEND alone it gives 0xAE426082.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFF_FFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var bit = 0; bit < 8; bit++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB8_8320 : crc >> 1;
            }
        }
        return ~crc;
    }
}
