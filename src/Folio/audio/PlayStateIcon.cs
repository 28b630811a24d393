using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.audio;

/// <summary>Shows on a play button that pauses whether pressing it plays (▶) or pauses (‖) the lesson.</summary>
public sealed class PlayStateIcon : Component
{
    public SoundManager? sound;
    public Image? icon;
    public Sprite? play;
    public Sprite? pause;

    protected override void OnLateUpdate()
    {
        var wanted = sound is { playBtnState: true } ? pause : play;
        if (icon is not null && icon.Sprite != wanted)
        {
            icon.Sprite = wanted;
        }
    }
}
