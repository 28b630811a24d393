namespace Folio.Platform.Video;

/// <summary>
/// The sound a <see cref="VideoPlayer"/> keeps in step with its pictures: an audio source, or anything
/// that plays a sound from a position.
/// </summary>
public interface IVideoSoundTrack
{
    /// <summary>True while the sound plays (false once it ran to its end).</summary>
    bool IsPlaying { get; }

    /// <summary>The position in the sound, in seconds; setting it moves the sound there.</summary>
    double Time { get; set; }

    /// <summary>Starts or resumes the sound at <see cref="Time"/>.</summary>
    void Play();

    void Pause();

    /// <summary>Stops the sound and rewinds it.</summary>
    void Stop();
}
