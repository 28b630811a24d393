using Folio.Platform.Content;
using NVorbis;

namespace Folio.Platform.Audio;

/// <summary>
/// Sound: interleaved samples in [-1, 1], <see cref="Channels"/> per frame, <see cref="Frequency"/>
/// frames per second, shared by every source that plays it. Its length is known as soon as it exists.
/// A clip opened with <see cref="OpenOgg"/> has read only its headers: its samples decode when a device
/// first needs them (<see cref="DecodeAhead"/>), the first moments at once and the rest on a worker
/// thread, front to back (a minute of music takes a good part of a second), so neither loading a scene
/// nor a sound that is never played costs the decoding: frames below <see cref="DecodedFrames"/> are
/// final, and a device plays no further than that.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The longest sound content may hold; a file claiming more is refused before anything is allocated for it.</summary>
    public const int MaxSeconds = 3600;

    /// <summary>The highest sample rate read; a forged rate would otherwise stretch the hour into any size.</summary>
    public const int MaxFrequency = 384_000;

    private readonly Lock gate = new();
    private readonly string where = "";
    private VorbisReader? undecoded;
    private Task? decoding;
    private float[]? samples;
    private int decodedFrames;

    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        Name = name;
        this.samples = samples;
        Channels = channels;
        Frequency = frequency;
        FrameCount = samples.Length / channels;
        decodedFrames = FrameCount;
    }

    private AudioClip(string name, VorbisReader reader, int frames, string where)
    {
        Name = name;
        Channels = reader.Channels;
        Frequency = reader.SampleRate;
        FrameCount = frames;
        undecoded = reader;
        this.where = where;
    }

    public string Name { get; }

    /// <summary>Interleaved samples: frame 0 channel 0, frame 0 channel 1, frame 1 channel 0, … (final below <see cref="DecodedFrames"/>).</summary>
    public float[] Samples
    {
        get
        {
            if (samples is null)
            {
                lock (gate)
                {
                    samples ??= new float[(long)FrameCount * Channels];
                }
            }
            return samples;
        }
    }

    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Number of frames (samples per channel).</summary>
    public int FrameCount { get; }

    /// <summary>Frames decoded so far, from the start; <see cref="FrameCount"/> once done.</summary>
    public int DecodedFrames => Volatile.Read(ref decodedFrames);

    public bool IsDecoded => DecodedFrames == FrameCount;

    /// <summary>What went wrong decoding in the background, if anything; frames from there on are silent.</summary>
    public string? Problem { get; private set; }

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)LengthSeconds;

    internal double LengthSeconds => (double)FrameCount / Frequency;

    /// <summary>
    /// Readies the clip for a device about to play it from <paramref name="frame"/>: the first time, the
    /// frames up to there decode now, on the calling thread, and the rest on a worker thread, which keeps
    /// well ahead of playing. Later calls return at once.
    /// </summary>
    public void DecodeAhead(long frame)
    {
        lock (gate)
        {
            if (undecoded is not { } reader)
            {
                return;
            }
            undecoded = null;
            var head = (int)Math.Clamp(frame, 0, FrameCount);
            if (!Decode(reader, head) || head == FrameCount)
            {
                reader.Dispose();
                return;
            }
            decoding = Task.Run(() =>
            {
                using (reader)
                {
                    Decode(reader, FrameCount);
                }
            });
        }
    }

    /// <summary>Decodes every frame, or waits until the worker has (tools and tests; playing never needs to).</summary>
    public void WaitUntilDecoded()
    {
        DecodeAhead(FrameCount);
        Task? worker;
        lock (gate)
        {
            worker = decoding;
        }
        worker?.GetAwaiter().GetResult();
    }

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
    /// Reads and decodes a whole OGG Vorbis or WAV file (chosen by its extension). The clip is named after
    /// the file without its extension. A missing, unreadable or malformed file gives a <see cref="ContentException"/>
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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

    /// <summary>Decodes a whole OGG Vorbis stream now.</summary>
    public static AudioClip DecodeOgg(Stream stream, string name, string where)
    {
        using var reader = OpenVorbis(stream, closeOnDispose: false, where);
        return DecodeAll(reader, name, where);
    }

    /// <summary>
    /// Opens an OGG Vorbis stream: its headers are read now (bad ones throw <see cref="ContentException"/>),
    /// its samples when first played (<see cref="DecodeAhead"/>). The clip owns the stream and closes it
    /// when decoding ends.
    /// </summary>
    public static AudioClip OpenOgg(Stream stream, string name, string where)
    {
        ArgumentNullException.ThrowIfNull(stream);
        VorbisReader reader;
        try
        {
            reader = OpenVorbis(stream, closeOnDispose: true, where);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        if (reader.TotalSamples > (long)MaxSeconds * reader.SampleRate)
        {
            var problem = $"the file says it holds {reader.TotalSamples / reader.SampleRate} s of sound; a sound may last at most {MaxSeconds / 60} minutes";
            reader.Dispose();
            throw new ContentException(where, "$", problem);
        }
        if (reader.TotalSamples <= 0)
        {
            using (reader)
            {
                return DecodeAll(reader, name, where);
            }
        }
        return new AudioClip(name, reader, (int)reader.TotalSamples, where);
    }

    private static AudioClip DecodeAll(VorbisReader reader, string name, string where)
    {
        try
        {
            var limit = (long)MaxSeconds * reader.SampleRate * reader.Channels;
            var samples = new List<float>((int)Math.Clamp(reader.TotalSamples * reader.Channels, 0, 1 << 24));
            var buffer = new float[4096 * reader.Channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                if (samples.Count + (long)read > limit)
                {
                    throw new ContentException(where, "$", $"the sound lasts longer than {MaxSeconds / 60} minutes, the most a sound may last");
                }
                samples.AddRange(buffer.AsSpan(0, read));
            }
            var whole = new float[samples.Count / reader.Channels * reader.Channels];
            samples.CopyTo(0, whole, 0, whole.Length);
            return new AudioClip(name, whole, reader.Channels, reader.SampleRate);
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            throw new ContentException(where, "$", $"not a readable OGG Vorbis file: {e.Message}", e);
        }
    }

    private static VorbisReader OpenVorbis(Stream stream, bool closeOnDispose, string where)
    {
        VorbisReader? reader = null;
        try
        {
            reader = new VorbisReader(stream, closeOnDispose);
            if (reader.Channels < 1 || reader.SampleRate < 1)
            {
                throw new ContentException(where, "$", "the Vorbis stream has no channels or no sample rate");
            }
            if (reader.SampleRate > MaxFrequency)
            {
                throw new ContentException(where, "$", $"a sample rate of {reader.SampleRate} Hz is above the {MaxFrequency} Hz read");
            }
            return reader;
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            reader?.Dispose();
            throw new ContentException(where, "$", $"not a readable OGG Vorbis file: {e.Message}", e);
        }
    }

    /// <summary>
    /// Decodes on from <see cref="DecodedFrames"/> up to <paramref name="until"/>; false when the stream
    /// ended or failed there (the rest of the clip is then silent, and <see cref="Problem"/> says why).
    /// </summary>
    private bool Decode(VorbisReader reader, int until)
    {
        var buffer = Samples;
        var frames = decodedFrames;
        try
        {
            const int Chunk = 4096;
            while (frames < until)
            {
                var span = buffer.AsSpan(frames * Channels, Math.Min(Chunk, until - frames) * Channels);
                var read = reader.ReadSamples(span) / Channels;
                if (read <= 0)
                {
                    break;
                }
                frames += read;
                Volatile.Write(ref decodedFrames, frames);
            }
        }
        catch (Exception e) when (IsDecodeFailure(e) || e is IOException)
        {
            Problem = $"{where}: decoding stopped after {frames} of {FrameCount} frames: {e.Message}";
        }
        if (frames >= until && Problem is null)
        {
            return true;
        }
        // A stream shorter than its header said, or a damaged one, ends in silence.
        Volatile.Write(ref decodedFrames, FrameCount);
        return false;
    }

    private static bool IsDecodeFailure(Exception e) =>
        e is InvalidDataException or ArgumentException or EndOfStreamException or InvalidOperationException or IndexOutOfRangeException;

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
