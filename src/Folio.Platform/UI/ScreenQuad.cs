using System.Numerics;
using Folio.Platform.Input;

namespace Folio.Platform.UI;

/// <summary>
/// The four corners of an interface rectangle on the screen, in pixels with the origin at the bottom-left.
/// A rotated rectangle gives a quad that is not axis-aligned; its <see cref="Bounds"/> hold it.
/// </summary>
public readonly record struct ScreenQuad(Vector2 BottomLeft, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight)
{
    private const float AlignmentTolerance = 1e-3f;

    public Vector2 Center => (BottomLeft + TopRight) * 0.5f;

    /// <summary>Length of the bottom edge.</summary>
    public float Width => Vector2.Distance(BottomLeft, BottomRight);

    /// <summary>Length of the left edge.</summary>
    public float Height => Vector2.Distance(BottomLeft, TopLeft);

    /// <summary>Turn of the bottom edge from the x axis, in degrees counter-clockwise.</summary>
    public float RotationDegrees
    {
        get
        {
            var edge = BottomRight - BottomLeft;
            return edge == Vector2.Zero ? 0f : MathF.Atan2(edge.Y, edge.X) * (180f / MathF.PI);
        }
    }

    public bool IsAxisAligned =>
        MathF.Abs(BottomLeft.X - TopLeft.X) < AlignmentTolerance && MathF.Abs(BottomLeft.Y - BottomRight.Y) < AlignmentTolerance;

    /// <summary>The smallest axis-aligned rectangle holding the four corners.</summary>
    public PixelRect Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(BottomLeft, TopLeft), Vector2.Min(TopRight, BottomRight));
            var max = Vector2.Max(Vector2.Max(BottomLeft, TopLeft), Vector2.Max(TopRight, BottomRight));
            return new PixelRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>
    /// True when <paramref name="point"/> lies on the quad. Axis-aligned quads include their lower
    /// edges and exclude their upper ones, so neighbouring rectangles never both claim a point.
    /// </summary>
    public bool Contains(Vector2 point)
    {
        if (IsAxisAligned)
        {
            return Bounds.Contains(point);
        }
        var a = Cross(TopLeft - BottomLeft, point - BottomLeft);
        var b = Cross(TopRight - TopLeft, point - TopLeft);
        var c = Cross(BottomRight - TopRight, point - TopRight);
        var d = Cross(BottomLeft - BottomRight, point - BottomRight);
        return (a >= 0 && b >= 0 && c >= 0 && d >= 0) || (a <= 0 && b <= 0 && c <= 0 && d <= 0);
    }

    /// <summary>The corners of a rectangle already in screen pixels.</summary>
    public static ScreenQuad Of(in PixelRect r) =>
        new(new Vector2(r.X, r.Y), new Vector2(r.X, r.YMax), new Vector2(r.XMax, r.YMax), new Vector2(r.XMax, r.Y));

    /// <summary>The corners of <paramref name="local"/> (a rectangle in an element's own space) placed by <paramref name="localToScreen"/>.</summary>
    public static ScreenQuad From(in PixelRect local, in Matrix4x4 localToScreen) => new(
        Place(local.X, local.Y, localToScreen),
        Place(local.X, local.YMax, localToScreen),
        Place(local.XMax, local.YMax, localToScreen),
        Place(local.XMax, local.Y, localToScreen));

    private static Vector2 Place(float x, float y, in Matrix4x4 m) =>
        new((x * m.M11) + (y * m.M21) + m.M41, (x * m.M12) + (y * m.M22) + m.M42);

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}

/// <summary>Small helpers for screen rectangles.</summary>
public static class PixelRects
{
    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public static PixelRect Intersect(in PixelRect a, in PixelRect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var xMax = MathF.Min(a.XMax, b.XMax);
        var yMax = MathF.Min(a.YMax, b.YMax);
        return new PixelRect(x, y, MathF.Max(0, xMax - x), MathF.Max(0, yMax - y));
    }

    public static bool Overlaps(in PixelRect a, in PixelRect b) =>
        a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
