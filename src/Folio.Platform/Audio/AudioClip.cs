using Folio.Platform.Content;
using NVorbis;

namespace Folio.Platform.Audio;

/// <summary>
/// Decoded sound: interleaved samples in [-1, 1], <see cref="Channels"/> per frame, <see cref="Frequency"/>
/// frames per second. Clips are immutable once made and shared by every source that plays them.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        FrameCount = samples.Length / channels;
    }

    public string Name { get; }

    /// <summary>Interleaved samples: frame 0 channel 0, frame 0 channel 1, frame 1 channel 0, …</summary>
    public float[] Samples { get; }

    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Number of frames (samples per channel).</summary>
    public int FrameCount { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)LengthSeconds;

    internal double LengthSeconds => (double)FrameCount / Frequency;

    /// <summary>A clip made from samples in memory (generated tones, tests).</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels", nameof(samples));
        }
        return new AudioClip(name, samples, channels, frequency);
    }

    /// <summary>
    /// Reads and decodes an OGG Vorbis or WAV file (chosen by its extension). The clip is named after the
    /// file without its extension. A missing, unreadable or malformed file gives a <see cref="ContentException"/>
    /// naming it.
    /// </summary>
    public static AudioClip Load(string path)
    {
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        var extension = System.IO.Path.GetExtension(path).ToLowerInvariant();
        if (extension is not (".ogg" or ".wav"))
        {
            throw new ContentException(path, "$", $"audio clips are .ogg or .wav files, not '{extension}'");
        }
        try
        {
            using var stream = File.OpenRead(path);
            return extension == ".ogg" ? DecodeOgg(stream, name, path) : DecodeWav(stream, name, path);
        }
        catch (IOException e)
        {
            throw new ContentException(path, "$", $"cannot read the audio file: {e.Message}", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new ContentException(path, "$", $"cannot read the audio file: {e.Message}", e);
        }
    }

    /// <summary>Decodes a WAV stream (PCM 8, 16, 24 or 32 bit, or 32-bit float).</summary>
    public static AudioClip DecodeWav(Stream stream, string name, string where)
    {
        var wav = WaveDecoder.Decode(stream, where);
        return new AudioClip(name, wav.Samples, wav.Channels, wav.Frequency);
    }

    /// <summary>Decodes an OGG Vorbis stream.</summary>
    public static AudioClip DecodeOgg(Stream stream, string name, string where)
    {
        try
        {
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            if (reader.Channels < 1 || reader.SampleRate < 1)
            {
                throw new ContentException(where, "$", "the Vorbis stream has no channels or no sample rate");
            }
            var samples = new List<float>(checked((int)Math.Max(0, reader.TotalSamples * reader.Channels)));
            var buffer = new float[4096 * reader.Channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                samples.AddRange(buffer.AsSpan(0, read));
            }
            var whole = new float[samples.Count / reader.Channels * reader.Channels];
            samples.CopyTo(0, whole, 0, whole.Length);
            return new AudioClip(name, whole, reader.Channels, reader.SampleRate);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or EndOfStreamException or InvalidOperationException)
        {
            throw new ContentException(where, "$", $"not a readable OGG Vorbis file: {e.Message}", e);
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
