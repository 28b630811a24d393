using System.Numerics;
using Folio.Platform.Scenes;
using Folio.Platform.Tweening;

namespace Folio.menu;

/// <summary>The item movements both topic menus share.</summary>
internal static class TopicItemMotion
{
    /// <summary>Where items wait, shrunk, while a lesson is open.</summary>
    public const float StartX = 540f;

    /// <summary>Slides each item to local x <paramref name="x"/>, each 0.1 seconds slower than the one before; returns the delay after the last.</summary>
    public static float SlideIn(List<SceneObject> items, float x, float delay)
    {
        foreach (var item in items)
        {
            item.Transform.TransitionLocalX(x, delay, Ease.Smooth);
            delay += 0.1f;
        }
        return delay;
    }

    /// <summary>Shrinks the items and sends them to <see cref="StartX"/>.</summary>
    public static void ShrinkToStart(List<SceneObject> items)
    {
        foreach (var item in items)
        {
            item.Transform.TransitionScaleXY(Vector2.Zero, 0.1f, Ease.Linear);
            item.Transform.TransitionLocalX(StartX, 0.2f, Ease.Smooth);
        }
    }
}
