using System.Numerics;

namespace Folio.Platform.UI;

/// <summary>The way a slider or scrollbar grows from its minimum to its maximum.</summary>
public enum SlideDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>Shared geometry of sliders and scrollbars: reading a pointer along a track and placing parts on it.</summary>
internal static class SlideTrack
{
    public static int Axis(SlideDirection direction) => direction is SlideDirection.LeftToRight or SlideDirection.RightToLeft ? 0 : 1;

    public static bool Reversed(SlideDirection direction) => direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    public static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    public static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    /// <summary>Where a pointer lies along the track, 0 at its start and 1 at its end (before reversing); false when it cannot be read.</summary>
    public static bool TryRead(RectTransform track, Vector2 screenPoint, int axis, float offset, float handleLength, out float fraction)
    {
        fraction = 0f;
        if (!track.TryScreenToLocalPoint(screenPoint, out var local))
        {
            return false;
        }
        var rect = track.Rect;
        var start = axis == 0 ? rect.X : rect.Y;
        var length = (axis == 0 ? rect.Width : rect.Height) - handleLength;
        if (length <= 0)
        {
            return false;
        }
        fraction = Math.Clamp((Along(local, axis) - offset - start - (handleLength * 0.5f)) / length, 0f, 1f);
        return true;
    }

    /// <summary>The offset of a pointer from the centre of <paramref name="part"/> along the axis, in the track's space; 0 when the pointer is not on the part.</summary>
    public static float GrabOffset(RectTransform track, RectTransform? part, Vector2 screenPoint, int axis)
    {
        if (part is null || !part.ContainsScreenPoint(screenPoint) || !track.TryScreenToLocalPoint(screenPoint, out var pointer)
            || !track.TryScreenToLocalPoint(part.GetWorldCorners().Center, out var centre))
        {
            return 0f;
        }
        return Along(pointer, axis) - Along(centre, axis);
    }

    /// <summary>Sets a part's anchors to span [min, max] along the axis and the whole track across it.</summary>
    public static void Span(RectTransform part, int axis, float min, float max)
    {
        part.AnchorMin = With(Vector2.Zero, axis, min);
        part.AnchorMax = With(Vector2.One, axis, max);
    }
}
