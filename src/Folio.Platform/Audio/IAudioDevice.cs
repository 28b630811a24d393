namespace Folio.Platform.Audio;

/// <summary>
/// Makes voices audible. The engine keeps the time of every voice; a device follows the calls below and
/// reads each voice's clip from its <see cref="AudioVoice.Position"/> when it starts or jumps.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A short name for logs ("silent", "raylib").</summary>
    string Name { get; }

    /// <summary>The voice starts, or jumps to a new position: play its clip from <see cref="AudioVoice.Position"/>.</summary>
    void Start(AudioVoice voice);

    void Pause(AudioVoice voice);

    void Resume(AudioVoice voice);

    /// <summary>The voice stopped or reached its end; forget what was kept for it.</summary>
    void Stop(AudioVoice voice);

    /// <summary>Once a frame, after positions advanced: keep the sounding voices fed and at their volume.</summary>
    void Update(IReadOnlyList<AudioVoice> voices);
}
