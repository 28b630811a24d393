/*
 * Keeps a clip and its button in step through `started`: StartAnimate flips it, sets the
 * animator's speed to 1 or 0 and starts or stills the button's turn, while Ended clears it so that
 * the next press plays.
 */
using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.lessons;

/// <summary>One button that plays and pauses the lesson's animation; it turns while the animation plays.</summary>
public sealed class PlayPause : Component
{
    public Animator? PauseAnimator;
    public Image? button;
    public bool started;

    public void StartAnimate()
    {
        var wasPlaying = started;
        started = !started;
        if (wasPlaying)
        {
            StillButton();
            PauseAnimator?.Speed = 0f;
        }
        else
        {
            if (button is not null)
            {
                Engine.Tweens.RotateAround(button.Transform, Vector3.UnitZ, -360f, 2.5f).Restart();
            }
            PauseAnimator?.Speed = 1f;
        }
        // Set on a pausing press too: the pause comes from speed 0 alone, and "Start" stays true.
        PauseAnimator?.SetBool("Start", true);
    }

    public void Ended()
    {
        started = false;
        StillButton();
        PauseAnimator?.Enabled = true;
    }

    private void StillButton()
    {
        if (button is null)
        {
            return;
        }
        button.Transform.LocalEulerAngles = Vector3.Zero;
        Engine.Tweens.Cancel(button.SceneObject);
    }
}
