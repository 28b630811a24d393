using Folio.Platform.Audio;

namespace Folio.Platform;

public sealed partial class Engine
{
    private AudioSystem? audio;

    /// <summary>Voices of the audio sources and the device that plays them (silent until the host sets one).</summary>
    public AudioSystem Audio => audio ??= Schedule.Place(EngineSystem.Audio, new AudioSystem(Log));
}
