namespace Folio.Platform.Audio;

public enum VoiceState
{
    Stopped,
    Playing,
    Paused,
}

/// <summary>
/// One clip sounding on one source: the source's own clip, or a one-shot. Its position advances with
/// frame time in the engine, the same with or without a sound card; the device only makes it audible.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice()
    {
    }

    public AudioSource? Source { get; internal set; }

    public AudioClip? Clip { get; internal set; }

    public VoiceState State { get; internal set; }

    /// <summary>Playback position in seconds from the start of the clip.</summary>
    public double Position { get; internal set; }

    public bool Loop { get; internal set; }

    /// <summary>Loudness in [0, 1] the device should play at: the source's volume, 0 while muted.</summary>
    public float Volume { get; internal set; }

    public bool IsOneShot { get; internal set; }

    /// <summary>Scale of a one-shot's loudness relative to its source.</summary>
    internal float VolumeScale { get; set; } = 1f;

    /// <summary>Grows each time the position jumps (start, seek), so a device knows to read from <see cref="Position"/> again.</summary>
    public int Jumps { get; internal set; }

    /// <summary>Whatever the device keeps for this voice (a stream, a cursor).</summary>
    public object? DeviceState { get; set; }

    internal int ActiveIndex { get; set; } = -1;

    /// <summary>Moves the position on by <paramref name="seconds"/>; true when a clip that does not loop reached its end.</summary>
    internal bool Advance(double seconds)
    {
        if (State != VoiceState.Playing || Clip is null)
        {
            return false;
        }
        var length = Clip.LengthSeconds;
        Position += seconds;
        if (Position < length)
        {
            return false;
        }
        if (Loop && length > 0)
        {
            Position %= length;
            return false;
        }
        return true;
    }

    internal void Reset()
    {
        Source = null;
        Clip = null;
        State = VoiceState.Stopped;
        Position = 0;
        Loop = false;
        Volume = 0;
        IsOneShot = false;
        VolumeScale = 1f;
        DeviceState = null;
    }
}
