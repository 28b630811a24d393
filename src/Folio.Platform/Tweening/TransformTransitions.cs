using System.Numerics;
using Folio.Platform.Scenes;

namespace Folio.Platform.Tweening;

/// <summary>
/// The menus' transitions: one property of a transform goes from its current value to a target over
/// a duration, on the tween runner of the transform's engine. The curves the menus use are
/// <see cref="Ease.Linear"/>, <see cref="Ease.Smooth"/> and <see cref="Ease.OutBack"/> ("back").
/// </summary>
public static class TransformTransitions
{
    /// <summary>Moves the local x position to <paramref name="to"/>.</summary>
    public static Tween TransitionLocalX(this Transform transform, float to, float seconds, Ease ease = Ease.Smooth) =>
        RunnerOf(transform).MoveLocalX(transform, to, seconds).Ease(ease);

    /// <summary>Scales x and y to <paramref name="to"/>, leaving the depth scale alone.</summary>
    public static Tween TransitionScaleXY(this Transform transform, Vector2 to, float seconds, Ease ease = Ease.Smooth) =>
        RunnerOf(transform).ScaleXY(transform, to, seconds).Ease(ease);

    private static TweenRunner RunnerOf(Transform transform) =>
        transform.SceneObject.Engine?.Tweens
        ?? throw new InvalidOperationException($"'{transform.SceneObject.Name}' is not in a scene, so it has no tweens to run a transition");
}
