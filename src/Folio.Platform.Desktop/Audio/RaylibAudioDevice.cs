using Folio.Platform.Audio;
using Raylib_cs;

namespace Folio.Platform.Desktop.Audio;

/// <summary>
/// Plays voices through the sound card: one raylib audio stream per sounding voice, fed from the clip's
/// samples on the main thread. The stream starts wherever the engine's voice stands and follows it on
/// every jump; the engine keeps the time, so a voice ends when its clip's length has passed.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Frames per stream sub-buffer: about a tenth of a second, many frames of slack.</summary>
    private const int ChunkFrames = 4096;

    /// <summary>Sub-buffers of a raylib stream, all filled when it starts.</summary>
    private const int StreamBuffers = 2;

    private float[] chunk = new float[ChunkFrames * 2];

    private RaylibAudioDevice()
    {
    }

    public string Name => "raylib";

    /// <summary>Opens the default sound device; null when there is none (no sound card, no server).</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        return new RaylibAudioDevice();
    }

    public void Start(AudioVoice voice)
    {
        var clip = voice.Clip!;
        if (voice.DeviceState is Feed old)
        {
            // A fresh stream: a paused one would still hold samples from before the jump.
            Raylib.UnloadAudioStream(old.Stream);
        }
        var feed = new Feed
        {
            Stream = Raylib.LoadAudioStream((uint)clip.Frequency, 32, (uint)clip.Channels),
            Cursor = Math.Min((long)(voice.Position * clip.Frequency), clip.FrameCount),
            Volume = voice.Volume,
        };
        ReadyToFeed(clip, feed.Cursor);
        voice.DeviceState = feed;
        Raylib.SetAudioStreamVolume(feed.Stream, feed.Volume);
        Fill(feed, voice);
        Raylib.PlayAudioStream(feed.Stream);
    }

    public void Pause(AudioVoice voice)
    {
        if (voice.DeviceState is Feed feed)
        {
            Raylib.PauseAudioStream(feed.Stream);
        }
    }

    public void Resume(AudioVoice voice)
    {
        if (voice.DeviceState is Feed feed)
        {
            Raylib.ResumeAudioStream(feed.Stream);
        }
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.DeviceState is Feed feed)
        {
            Raylib.StopAudioStream(feed.Stream);
            Raylib.UnloadAudioStream(feed.Stream);
            voice.DeviceState = null;
        }
    }

    public void Update(IReadOnlyList<AudioVoice> voices)
    {
        for (var i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (voice.State != VoiceState.Playing || voice.DeviceState is not Feed feed)
            {
                continue;
            }
            if (feed.Volume != voice.Volume)
            {
                feed.Volume = voice.Volume;
                Raylib.SetAudioStreamVolume(feed.Stream, feed.Volume);
            }
            Fill(feed, voice);
        }
    }

    public void Dispose() => Raylib.CloseAudioDevice();

    /// <summary>Refills every sub-buffer the sound card has finished with.</summary>
    private void Fill(Feed feed, AudioVoice voice)
    {
        var clip = voice.Clip!;
        var channels = clip.Channels;
        if (chunk.Length < ChunkFrames * channels)
        {
            chunk = new float[ChunkFrames * channels];
        }
        while (Raylib.IsAudioStreamProcessed(feed.Stream))
        {
            CopyChunk(clip, ref feed.Cursor, voice.Loop, chunk.AsSpan(0, ChunkFrames * channels));
            fixed (float* data = chunk)
            {
                Raylib.UpdateAudioStream(feed.Stream, data, ChunkFrames);
            }
        }
    }

    /// <summary>
    /// Has the clip decode, the first time it plays, what a stream starting at <paramref name="cursor"/>
    /// takes at once, so the sound starts where the voice stands instead of after a gap of silence.
    /// </summary>
    internal static void ReadyToFeed(AudioClip clip, long cursor) => clip.DecodeAhead(cursor + (long)ChunkFrames * StreamBuffers);

    /// <summary>
    /// The next frames of the clip from <paramref name="cursor"/>: wrapping round when it loops, silence past
    /// its end. A clip still decoding gives silence past what is decoded, and the cursor waits there.
    /// </summary>
    internal static void CopyChunk(AudioClip clip, ref long cursor, bool loop, Span<float> destination)
    {
        var channels = clip.Channels;
        var frames = destination.Length / channels;
        var written = 0;
        while (written < frames)
        {
            var available = clip.DecodedFrames;
            if (cursor >= available)
            {
                if (available == clip.FrameCount && loop && clip.FrameCount > 0)
                {
                    cursor = 0;
                    continue;
                }
                destination[(written * channels)..].Clear();
                cursor = Math.Min(cursor, clip.FrameCount);
                return;
            }
            var n = (int)Math.Min(frames - written, available - cursor);
            clip.Samples.AsSpan((int)(cursor * channels), n * channels).CopyTo(destination[(written * channels)..]);
            written += n;
            cursor += n;
        }
    }

    private sealed class Feed
    {
        public AudioStream Stream;
        public long Cursor;
        public float Volume;
    }
}
