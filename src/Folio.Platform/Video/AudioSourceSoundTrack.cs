using Folio.Platform.Audio;

namespace Folio.Platform.Video;

/// <summary>An audio source as the sound of a video: the player keeps its time in step with the pictures.</summary>
public sealed class AudioSourceSoundTrack(AudioSource source) : IVideoSoundTrack
{
    public AudioSource Source { get; } = source;

    public bool IsPlaying => Source.IsPlaying;

    public double Time
    {
        get => Source.Time;
        set => Source.Time = (float)value;
    }

    /// <summary>Plays on from a pause or from a position set while stopped, as the source itself does.</summary>
    public void Play() => Source.Play();

    public void Pause() => Source.Pause();

    public void Stop() => Source.Stop();
}
