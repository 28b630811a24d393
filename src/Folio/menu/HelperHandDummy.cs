using Folio.Platform.Input;
using Folio.Platform.Routines;
using Folio.Platform.Scenes;
using Folio.Platform.Tweening;

namespace Folio.menu;

/// <summary>
/// A hint (a pointing hand, say) that bobs by <see cref="offset"/> along its local x and/or y axis,
/// there and back in half a second each way, until <see cref="Disable"/> dismisses it. It starts on its
/// first frame when the screen is in landscape-left orientation, otherwise 3 seconds later; with the
/// engine's reduced motion it stays still.
/// </summary>
public sealed class HelperHandDummy : Component
{
    public const float StartDelay = 3f;
    public const float LegSeconds = 0.5f;

    public float offset;
    public bool X;
    public bool Y;

    protected override void OnStart() => StartRoutine(WaitForScreenRotation());

    public IEnumerator<Wait> WaitForScreenRotation()
    {
        // Tested once: a device turned during the wait does not restart it.
        if (Engine.Input.Orientation != ScreenOrientation.LandscapeLeft)
        {
            yield return Wait.Seconds(StartDelay);
        }
        // With reduced motion the hint stays still where it points.
        if (Engine.ReducedMotion)
        {
            yield break;
        }
        var tweens = Engine.Tweens;
        if (X)
        {
            tweens.MoveLocalX(Transform, Transform.LocalPosition.X + offset, LegSeconds).Ease(Ease.InOutCubic).PingPong();
        }
        if (Y)
        {
            tweens.MoveLocalY(Transform, Transform.LocalPosition.Y + offset, LegSeconds).Ease(Ease.InOutCubic).PingPong();
        }
    }

    /// <summary>Holds the hint's tweens and removes the hint (at the end of the frame); later calls do nothing.</summary>
    public void Disable()
    {
        if (SceneObject.IsMarkedForDestroy || SceneObject.IsDestroyed)
        {
            return;
        }
        SceneObject.Engine?.Tweens.Pause(SceneObject);
        SceneObject.Destroy();
    }
}
