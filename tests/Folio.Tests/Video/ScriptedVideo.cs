using System.Buffers.Binary;
using Folio.Platform.Scenes;
using Folio.Platform.Video;

namespace Folio.Tests.Video;

/// <summary>
/// A decoder whose every frame is decoded at once. It writes the frame's position into the first four
/// bytes of the picture and notes what it was asked, so tests see which frames reached the texture.
/// </summary>
internal sealed class ScriptedVideoDecoder(VideoFormat format) : IVideoDecoder
{
    private long start;

    public VideoDecoderState State { get; set; } = VideoDecoderState.Ready;

    public string Problem { get; set; } = "";

    public VideoFormat Format { get; } = format;

    public bool Looping { get; set; }

    public List<long> Presented { get; } = [];

    public List<int> Restarts { get; } = [];

    public bool IsDisposed { get; private set; }

    public static long PositionIn(ReadOnlySpan<byte> picture) => BinaryPrimitives.ReadInt32LittleEndian(picture);

    public void Restart(int frame)
    {
        Restarts.Add(frame);
        start = frame;
        Presented.Clear();
    }

    public bool TryPresent(long due, Span<byte> destination, out long position)
    {
        Assert.Equal(Format.Width * Format.Height * 4, destination.Length);
        var last = Looping ? long.MaxValue : Format.FrameCount - 1;
        var newest = Presented.Count > 0 ? Presented[^1] : start - 1;
        position = Math.Min(due, last);
        if (State != VideoDecoderState.Ready || position < start || position <= newest)
        {
            return false;
        }
        Presented.Add(position);
        BinaryPrimitives.WriteInt32LittleEndian(destination, (int)position);
        return true;
    }

    public void Dispose() => IsDisposed = true;
}

/// <summary>Hands out scripted decoders by content path; a path it doesn't know fails like a missing file.</summary>
internal sealed class ScriptedVideoDecoders : IVideoDecoderFactory
{
    public Dictionary<string, ScriptedVideoDecoder> Files { get; } = [];

    public List<ScriptedVideoDecoder> Opened { get; } = [];

    public IVideoDecoder Open(string contentPath)
    {
        var decoder = Files.TryGetValue(contentPath, out var d)
            ? d
            : new ScriptedVideoDecoder(default) { State = VideoDecoderState.Failed, Problem = "no such file" };
        Opened.Add(decoder);
        return decoder;
    }
}

/// <summary>A sound whose position only moves when the test or the player sets it.</summary>
internal sealed class ScriptedSoundTrack : IVideoSoundTrack
{
    private double time;

    public bool IsPlaying { get; private set; }

    public int Moves { get; private set; }

    public List<string> Calls { get; } = [];

    public double Time
    {
        get => time;
        set
        {
            time = value;
            Moves++;
        }
    }

    /// <summary>Moves the sound as its own playback would, without counting it as a correction.</summary>
    public void Drift(double seconds) => time += seconds;

    public void Play()
    {
        IsPlaying = true;
        Calls.Add("play");
    }

    public void Pause()
    {
        IsPlaying = false;
        Calls.Add("pause");
    }

    public void Stop()
    {
        IsPlaying = false;
        time = 0;
        Calls.Add("stop");
    }
}

/// <summary>A component that counts the notifications it hears, to be destroyed while subscribed.</summary>
internal sealed class VideoListener : Component
{
    public int Ends;

    public void OnEnd(VideoPlayer player) => Ends++;
}

/// <summary>A headless engine with scripted decoders and one live scene to put players in.</summary>
internal sealed class VideoWorld : IDisposable
{
    public const string Clip = "video/clip.mp4";

    public VideoWorld(double frameTime = 1.0 / 60)
    {
        Host = new HeadlessHost(new CodeSceneSource(), frameTime);
        Host.Engine.VideoDecoders = Decoders;
        Scene = Host.Scenes.CreateScene("Video");
    }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public ScriptedVideoDecoders Decoders { get; } = new();

    public Log Log => Host.Engine.Log;

    public ScriptedVideoDecoder File(double frameRate = 25, int frameCount = 125, string path = Clip)
    {
        var decoder = new ScriptedVideoDecoder(new VideoFormat(64, 36, frameRate, frameCount));
        Decoders.Files[path] = decoder;
        return decoder;
    }

    public VideoPlayer Player(string path = Clip) =>
        Scene.CreateObject("Screen").AddComponent(new VideoPlayer { Clip = new VideoClip(path) });

    /// <summary>Prepares and plays, then runs <paramref name="frames"/> frames; the first shows frame 0.</summary>
    public void PlayFor(VideoPlayer player, int frames)
    {
        player.Play();
        Host.Step(frames);
    }

    public int LinesNaming(string fragment)
    {
        var n = 0;
        foreach (var line in Log.Recent)
        {
            if (line.Contains(fragment, StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }

    public void Dispose()
    {
        Host.Engine.Shutdown();
        Host.Dispose();
    }
}
