using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.audio;

namespace Folio.lessons;

/// <summary>
/// The effect pair of the fertilisation lesson, whose stage narration is one of the sound manager's
/// effects and which has no voice. The manager switches effects on through its voice-off operation,
/// which does nothing without a voice, and leaves the pair offering "on" after Play has made them
/// audible; here the pair switches the effects back on and shows what is audible after Play.
/// </summary>
public sealed class FertilisationSound : Component
{
    public SoundManager? sound;

    /// <summary>Shown while the effects can be switched on.</summary>
    public Button? effectsOnButton;

    /// <summary>Shown while the effects can be switched off.</summary>
    public Button? effectsOffButton;

    /// <summary>Unmutes every effect where it is and shows the switch-off button.</summary>
    public void EffectsOn()
    {
        foreach (var source in sound?.sfx ?? [])
        {
            source?.Mute = false;
        }
        ShowPair();
    }

    /// <summary>Shows the button of the action that is available: off while the effects are heard, on while they are muted.</summary>
    public void ShowPair()
    {
        var muted = sound?.sfx is not { Count: > 0 } effects || effects.TrueForAll(s => s is null || s.Mute);
        effectsOnButton?.SceneObject.SetActive(muted);
        effectsOffButton?.SceneObject.SetActive(!muted);
    }
}
