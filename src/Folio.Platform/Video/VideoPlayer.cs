using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.Platform.Video;

/// <summary>
/// Plays a <see cref="VideoClip"/> into a texture, with an optional sound kept in step.
/// <para>
/// <see cref="Prepare"/> opens the file through the engine's <see cref="Engine.VideoDecoders"/>; once the
/// first frame is decoded the player shows it and raises <see cref="PrepareCompleted"/>. Notifications
/// are raised on the main thread during the player's frame step, never inside the call that asked for
/// them, so a handler added in the same frame as <see cref="Prepare"/> still hears it; subscribe before
/// calling <see cref="Prepare"/> (or <see cref="Play"/>) to be sure, as a handler added frames later may
/// come after the fact. Each <see cref="Prepare"/> of a prepared player is answered by one more
/// <see cref="PrepareCompleted"/>.
/// </para>
/// <para>
/// Playback time follows the engine's frame clock: a frame shows from its time until the next one's, so
/// at 25 frames per second and 60 frames drawn per second each video frame is drawn about 2.4 times, and
/// frames that came due together are skipped, never queued. <see cref="LoopPointReached"/> is raised when
/// the end is reached: once, after which the player rests on the last frame, or once per lap when
/// <see cref="IsLooping"/>. A file that is missing or can't be decoded logs one line naming it and raises
/// <see cref="ErrorReceived"/>.
/// </para>
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>How far the sound may stray from the pictures before it is moved back in step.</summary>
    public const double SoundDriftLimit = 0.05;

    // Keeps a frame that is due at exactly its time from reading as the one before after rounding.
    private const double FrameEpsilon = 1e-6;

    /// <summary>The video to play.</summary>
    public VideoClip? Clip;

    /// <summary>Starts playing as soon as the player is created in a live scene.</summary>
    public bool PlayOnAwake;

    /// <summary>Starts again from the first frame at the end.</summary>
    public bool IsLooping;

    /// <summary>
    /// The texture the frames are written into (RGBA, rows bottom to top). When none is set, or when its
    /// size isn't the video's, the player makes one of the video's size at preparation and puts it here.
    /// </summary>
    public Texture2D? TargetTexture;

    /// <summary>The sound played with the pictures; kept within <see cref="SoundDriftLimit"/> of them.</summary>
    public IVideoSoundTrack? SoundTrack;

    private readonly Notification<VideoPlayer> prepareCompleted = new();
    private readonly Notification<VideoPlayer> loopPointReached = new();
    private readonly Notification<VideoPlayer, string> errorReceived = new();

    private IVideoDecoder? decoder;
    private VideoClip? openedClip;
    private Texture2D? output;
    private VideoFormat format;
    private bool preparing;
    private bool prepared;
    private bool announcePrepared;
    private string? pendingError;
    private bool playing;
    private bool playWhenPrepared;
    private bool clockRunning;
    private bool finished;
    private double time;
    private double timeAtClockStart;
    private double clockStart;
    private long lap;
    private long shownPosition = -1;

    /// <summary>Raised when preparation has finished and the first frame is in the texture.</summary>
    public event Action<VideoPlayer> PrepareCompleted
    {
        add => prepareCompleted.Add(value);
        remove => prepareCompleted.Remove(value);
    }

    /// <summary>Raised when playback reaches the end of the video (each lap when looping).</summary>
    public event Action<VideoPlayer> LoopPointReached
    {
        add => loopPointReached.Add(value);
        remove => loopPointReached.Remove(value);
    }

    /// <summary>Raised with the logged message when the video can't be opened or decoded.</summary>
    public event Action<VideoPlayer, string> ErrorReceived
    {
        add => errorReceived.Add(value);
        remove => errorReceived.Remove(value);
    }

    /// <summary>True once the video is open and its first frame is shown.</summary>
    public bool IsPrepared => prepared;

    /// <summary>True from <see cref="Play"/> (also while still preparing) until paused, stopped or at the end.</summary>
    public bool IsPlaying => playing || playWhenPrepared;

    /// <summary>The playback position in seconds, within the current lap.</summary>
    public double Time => time;

    /// <summary>The index of the frame in the texture, or -1 before the first one is shown.</summary>
    public int Frame => shownPosition < 0 ? -1 : (int)(shownPosition % format.FrameCount);

    /// <summary>The video's length in seconds; 0 until prepared.</summary>
    public double Length => prepared ? format.Length : 0;

    /// <summary>
    /// Opens the video and decodes its first frame without playing; <see cref="PrepareCompleted"/> follows.
    /// A player whose <see cref="Clip"/> was changed lets the old video go and opens the new one.
    /// </summary>
    public void Prepare()
    {
        if (ClipChanged)
        {
            Release();
        }
        if (prepared)
        {
            announcePrepared = true;
            return;
        }
        if (preparing)
        {
            return;
        }
        var problem = OpenDecoder();
        if (problem is not null)
        {
            Fail(problem);
        }
    }

    /// <summary>Plays from the current position, preparing first if needed; after the end, plays from the start.</summary>
    public void Play()
    {
        if (ClipChanged)
        {
            Release();
        }
        if (prepared)
        {
            if (!playing)
            {
                StartPlaying();
            }
            return;
        }
        playWhenPrepared = true;
        if (!preparing)
        {
            Prepare();
        }
    }

    /// <summary>Holds playback at the current frame.</summary>
    public void Pause()
    {
        playWhenPrepared = false;
        if (!playing)
        {
            return;
        }
        playing = false;
        SoundTrack?.Pause();
    }

    /// <summary>Ends playback and goes back to the first frame; the video stays prepared.</summary>
    public void Stop()
    {
        playWhenPrepared = false;
        playing = false;
        SoundTrack?.Stop();
        if (prepared && (time > 0 || lap > 0 || finished))
        {
            Rewind();
        }
    }

    protected internal override void OnCreate()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnEnable()
    {
        // Time stood still while disabled; it moves again from the next step, not by the gap.
        clockRunning = false;
        if (playing)
        {
            SoundTrack?.Play();
        }
    }

    protected internal override void OnDisable()
    {
        if (playing)
        {
            SoundTrack?.Pause();
        }
    }

    protected internal override void OnUpdate()
    {
        if (preparing)
        {
            PollPreparation();
        }
        if (prepared)
        {
            if (decoder!.State == VideoDecoderState.Failed)
            {
                Fail($"Video '{openedClip}' stopped decoding: {decoder.Problem}");
            }
            else
            {
                Advance();
            }
        }
        RaisePending();
    }

    protected internal override void OnDestroy() => Release();

    private bool ClipChanged => openedClip is not null && !ReferenceEquals(Clip, openedClip);

    private string? OpenDecoder()
    {
        if (Clip is null)
        {
            return $"Video player on '{SceneObject.Name}' has no clip to prepare";
        }
        var factory = Engine.VideoDecoders;
        if (factory is null)
        {
            return $"Video '{Clip}' couldn't be opened: no video decoder is set up on this engine";
        }
        try
        {
            decoder = factory.Open(Clip.Path);
        }
        catch (Exception e)
        {
            return $"Video '{Clip}' couldn't be opened: {e.Message}";
        }
        openedClip = Clip;
        preparing = true;
        return null;
    }

    private void PollPreparation()
    {
        switch (decoder!.State)
        {
            case VideoDecoderState.Opening:
                return;
            case VideoDecoderState.Failed:
                Fail($"Video '{openedClip}' couldn't be opened: {decoder.Problem}");
                return;
        }
        format = decoder.Format;
        if (format.Width <= 0 || format.Height <= 0 || format.FrameCount <= 0 || !(format.FrameRate > 0))
        {
            Fail($"Video '{openedClip}' couldn't be opened: it reports no playable frames ({format})");
            return;
        }
        openedClip!.Describe(format);
        UseTexture();
        preparing = false;
        prepared = true;
        announcePrepared = true;
        time = 0;
        lap = 0;
        finished = false;
        shownPosition = -1;
        if (playWhenPrepared)
        {
            StartPlaying();
        }
    }

    private void UseTexture()
    {
        var target = TargetTexture;
        if (target is not null && target.Width == format.Width && target.Height == format.Height)
        {
            output = target;
            return;
        }
        if (target is not null)
        {
            Engine.Log.Warning($"Video '{openedClip}' is {format.Width}×{format.Height} but the target texture '{target.Name}' of '{SceneObject.Name}' is {target.Width}×{target.Height}; the video draws into a texture of its own size");
        }
        output = new Texture2D(format.Width, format.Height, openedClip!.Path);
        TargetTexture = output;
    }

    private void StartPlaying()
    {
        if (finished)
        {
            Rewind();
        }
        playing = true;
        playWhenPrepared = false;
        clockRunning = false;
        if (SoundTrack is { } sound)
        {
            sound.Time = time;
            sound.Play();
        }
    }

    private void Rewind()
    {
        time = 0;
        lap = 0;
        finished = false;
        shownPosition = -1;
        decoder!.Restart(0);
    }

    private void Advance()
    {
        decoder!.Looping = IsLooping;
        if (playing)
        {
            // The step that starts playback shows the frame at the current time; time runs from the next one.
            if (clockRunning)
            {
                MoveClock(Engine.Clock.Time);
            }
            else
            {
                clockStart = Engine.Clock.Time;
                timeAtClockStart = time;
                clockRunning = true;
            }
        }
        Present();
        if (playing)
        {
            KeepSoundInStep();
        }
    }

    private void MoveClock(double clockTime)
    {
        // Measured from where the clock started rather than summed, so long playback doesn't drift.
        time = timeAtClockStart + (clockTime - clockStart);
        var length = format.Length;
        while (playing && time >= length)
        {
            if (IsLooping)
            {
                timeAtClockStart -= length;
                time -= length;
                lap++;
                if (SoundTrack is { } sound)
                {
                    sound.Time = time;
                    if (!sound.IsPlaying)
                    {
                        sound.Play();
                    }
                }
            }
            else
            {
                time = length;
                playing = false;
                finished = true;
                SoundTrack?.Stop();
            }
            loopPointReached.Raise(this, Engine.Log);
        }
    }

    private void Present()
    {
        if (decoder is null)
        {
            return;
        }
        var count = format.FrameCount;
        var index = finished ? count - 1 : Math.Min((long)Math.Floor((time * format.FrameRate) + FrameEpsilon), count - 1);
        var due = (lap * count) + index;
        if (due == shownPosition)
        {
            return;
        }
        if (decoder.TryPresent(due, output!.Pixels, out var position))
        {
            shownPosition = position;
            output.Apply();
        }
    }

    private void KeepSoundInStep()
    {
        if (SoundTrack is { IsPlaying: true } sound && Math.Abs(sound.Time - time) > SoundDriftLimit)
        {
            sound.Time = time;
        }
    }

    private void Fail(string message)
    {
        Engine.Log.Error(message);
        Release();
        pendingError = message;
    }

    /// <summary>Lets the decoder go and forgets the opened video; the next preparation starts afresh.</summary>
    private void Release()
    {
        decoder?.Dispose();
        decoder = null;
        openedClip = null;
        preparing = false;
        prepared = false;
        announcePrepared = false;
        playing = false;
        playWhenPrepared = false;
        finished = false;
        time = 0;
        lap = 0;
        shownPosition = -1;
    }

    private void RaisePending()
    {
        if (pendingError is { } error)
        {
            pendingError = null;
            errorReceived.Raise(this, error, Engine.Log);
        }
        if (announcePrepared)
        {
            announcePrepared = false;
            prepareCompleted.Raise(this, Engine.Log);
        }
    }
}
