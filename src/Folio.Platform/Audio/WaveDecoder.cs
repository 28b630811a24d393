/*
 * Turns a WAV stream into interleaved float samples, with full-scale integer PCM mapped to -1 up
 * to just under 1. Decode copies the stream to memory and walks its chunks, keeping the latest
 * format fields until the first data chunk, where it hands them to ReadSamples and returns. Chunks
 * with other ids are skipped, and anything after that data chunk is not looked at. Input it
 * refuses ends in a ContentException built by Bad, naming the file and the part at fault.
 */
using System.Buffers.Binary;
using Folio.Platform.Content;

namespace Folio.Platform.Audio;

/// <summary>Reads the RIFF WAVE container: a "fmt " chunk describing the samples and a "data" chunk holding them.</summary>
internal static class WaveDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// Samples holds whole frames only, so its length is a multiple of Channels; Frequency counts
    /// frames per second.
    /// </summary>
    internal readonly record struct Wave(float[] Samples, int Channels, int Frequency);

    /// <summary>An hour of 48 kHz stereo 32-bit sound and its headers: the largest WAV file read.</summary>
    public const long MaxFileBytes = (long)AudioClip.MaxSeconds * 48_000 * 2 * 4 + 4096;

    public static Wave Decode(Stream stream, string where)
    {
        if (stream.CanSeek && stream.Length > MaxFileBytes)
        {
            throw Bad(where, "$", $"the file holds {stream.Length >> 20} MiB; a WAV sound may hold at most {MaxFileBytes >> 20} MiB (an hour of 48 kHz stereo)");
        }
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        // The buffer can be longer than what was written, so the span is cut to Length; this also
        // spares the second copy ToArray would make.
        var bytes = memory.GetBuffer().AsSpan(0, (int)memory.Length);
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            throw Bad(where, "$", "not a WAV file (no RIFF/WAVE header)");
        }
        ushort format = 0;
        int channels = 0, frequency = 0, bits = 0;
        var haveFormat = false;
        var offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            var id = bytes.Slice(offset, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(offset + 4, 4));
            var body = offset + 8;
            // A size field of 0x80000000 or more reads as negative and is handled like one running
            // past the end.
            if (size < 0 || body + size > bytes.Length)
            {
                // Files cut short by a recorder still carry their data up to the end.
                size = bytes.Length - body;
            }
            var chunk = bytes.Slice(body, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                {
                    throw Bad(where, "fmt", $"format chunk of {size} bytes is too short");
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible format keeps the real code in the first two bytes of its
                // subformat, at 24, hence the 26 bytes needed. A shorter chunk keeps 0xFFFE, which
                // ReadSamples refuses.
                if (format == FormatExtensible && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw Bad(where, "data", "sample data comes before the format chunk");
                }
                return new Wave(ReadSamples(chunk, format, channels, frequency, bits, where), channels, frequency);
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte: a body at 20
            // of 17 bytes puts the next header at 38.
            offset = body + size + (size & 1);
        }
        throw Bad(where, "$", haveFormat ? "no data chunk" : "no format chunk");
    }

    private static float[] ReadSamples(ReadOnlySpan<byte> data, ushort format, int channels, int frequency, int bits, string where)
    {
        if (channels < 1 || frequency < 1 || frequency > AudioClip.MaxFrequency)
        {
            throw Bad(where, "fmt", $"{channels} channels at {frequency} Hz cannot be played");
        }
        // Only these widths pass, so the division below never sees a zero width and the switch's
        // last arm can only mean 32-bit PCM.
        var valid = (format, bits) is (FormatPcm, 8 or 16 or 24 or 32) or (FormatFloat, 32);
        if (!valid)
        {
            throw Bad(where, "fmt", $"unsupported sample format {format} with {bits} bits (PCM 8/16/24/32 or float 32 are read)");
        }
        var width = bits / 8;
        // Division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2 frames, 4
        // samples, and 2 bytes unread.
        var frames = data.Length / (width * channels);
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * width, width);
            // 8-bit samples are unsigned around 128, so 0 gives -1. For 24 bits, shifting up and
            // back copies the sign bit: 0x800000 becomes -8388608, which gives -1. Floats pass
            // unchanged, without clamping.
            samples[i] = (format, bits) switch
            {
                (FormatFloat, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return samples;
    }

    private static ContentException Bad(string where, string part, string problem) => new(where, part, problem);
}
