using System.Numerics;
using Folio.Platform.Scenes;
using Folio.Platform.Tweening;
using Folio.Platform.UI;

namespace Folio.lessons;

/// <summary>
/// The play button's feedback shared by the lesson controllers: a pulse while a clip runs, the rest pose
/// when it ends, and a spin about the button's own z axis.
/// </summary>
internal static class ButtonFeedback
{
    /// <summary>The play buttons' authored scale, which rest returns to.</summary>
    public const float RestScale = 0.3054179f;

    /// <summary>The cell-division stage buttons' authored scale.</summary>
    public const float StageRestScale = 0.1831333f;

    public static void Pulse(Component owner, Image? button) => Pulse(owner, button?.SceneObject, new Vector3(0.4f, 0.4f, 0));

    public static void Pulse(Component owner, SceneObject? target, Vector3 to)
    {
        if (target is null)
        {
            return;
        }
        owner.Engine.Tweens.Scale(target.Transform, to, 0.5f).Ease(Ease.InOutCubic).PingPong();
    }

    public static void Rest(Component owner, Image? button) => Rest(owner, button?.SceneObject, RestScale);

    public static void Rest(Component owner, SceneObject? target, float scale)
    {
        if (target is null)
        {
            return;
        }
        owner.Engine.Tweens.Cancel(target);
        target.Transform.LocalScale = new Vector3(scale);
    }

    /// <summary>One frame of the spin: turning at <paramref name="degreesPerSecond"/> while running, upright otherwise.</summary>
    public static void Spin(Component owner, Image? button, bool running, float degreesPerSecond)
    {
        if (button is null)
        {
            return;
        }
        var transform = button.Transform;
        if (running)
        {
            transform.Rotate(new Vector3(0, 0, degreesPerSecond * owner.Engine.Clock.DeltaTime));
        }
        else
        {
            transform.LocalEulerAngles = Vector3.Zero;
        }
    }
}
