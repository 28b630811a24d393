namespace Folio.Platform.Audio;

/// <summary>
/// The device used without a sound card, with the sound muted, and in tests. Voices keep time exactly as
/// with a real device, since the engine keeps it; nothing is heard.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public string Name => "silent";

    public void Start(AudioVoice voice)
    {
    }

    public void Pause(AudioVoice voice)
    {
    }

    public void Resume(AudioVoice voice)
    {
    }

    public void Stop(AudioVoice voice)
    {
    }

    public void Update(IReadOnlyList<AudioVoice> voices)
    {
    }

    public void Dispose()
    {
    }
}
