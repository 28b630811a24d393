using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.lessons.labels;

/// <summary>
/// Lays out the plates of every shown label group every frame, after the callouts have moved their dots:
/// each plate at its offset from its dot, pushed back inside the <see cref="ViewArea"/> when it would leave
/// it (so no title covers it and no window edge cuts it), then moved up or down off the plates before it
/// and off every label's dot, so none covers another plate or the point another names; the leaders
/// stretch to follow. Labels whose point faces away on a round part
/// fade out.
/// </summary>
public sealed class LabelLayout : Component
{
    private const float Gap = 4;

    /// <summary>Room kept between a plate and the free area's edges, in canvas units.</summary>
    private const float Margin = 8;
    /// <summary>How many half-heights up or down a plate may move to get clear of the others.</summary>
    private const int Steps = 12;

    /// <summary>The sideways moves tried, in half plate widths, when a plate finds no room straight above or below.</summary>
    private static readonly float[] Sides = [0, 1, -1, 2, -2];

    public LabelPlate[] plates = [];

    public ViewArea area = null!;

    public Canvas canvas = null!;

    /// <summary>The size of a label's dot, in canvas units.</summary>
    private const float DotSize = 12;

    private Vector2[] corners = [];
    private Vector2[] sizes = [];
    private Vector2[] dots = [];
    private bool[] placed = [];
    private Vector2 dotSize;

    /// <summary>The lower-left corner that keeps a box of <paramref name="size"/> inside <paramref name="area"/>, moved as little as it can.</summary>
    public static Vector2 Inside(Vector2 corner, Vector2 size, PixelRect area) => new(
        Math.Clamp(corner.X, area.X, MathF.Max(area.X, area.XMax - size.X)),
        Math.Clamp(corner.Y, area.Y, MathF.Max(area.Y, area.YMax - size.Y)));

    protected override void OnLateUpdate()
    {
        if (corners.Length != plates.Length)
        {
            corners = new Vector2[plates.Length];
            sizes = new Vector2[plates.Length];
            dots = new Vector2[plates.Length];
            placed = new bool[plates.Length];
        }
        var scale = canvas.ScaleFactor;
        dotSize = new Vector2(DotSize * scale);
        var edge = area.Rect;
        var inset = Margin * scale;
        var free = new PixelRect(edge.X + inset, edge.Y + inset, MathF.Max(0, edge.Width - (2 * inset)), MathF.Max(0, edge.Height - (2 * inset)));
        for (var i = 0; i < plates.Length; i++)
        {
            var label = plates[i];
            placed[i] = label.SceneObject.ActiveInHierarchy && Faces(label);
            if (!placed[i])
            {
                label.ShowLines(false);
                continue;
            }
            sizes[i] = label.Fit() * scale;
            var dot = new Vector2(label.Transform.Position.X, label.Transform.Position.Y);
            dots[i] = dot - (dotSize / 2);
            corners[i] = Inside(dot + (label.offset * scale) - (sizes[i] * label.plate.Pivot), sizes[i], free);
        }
        Spread(free);
        for (var i = 0; i < plates.Length; i++)
        {
            if (placed[i])
            {
                var label = plates[i];
                var dot = new Vector2(label.Transform.Position.X, label.Transform.Position.Y);
                label.Place((corners[i] + (sizes[i] * label.plate.Pivot) - dot) / scale);
            }
        }
    }

    /// <summary>
    /// Moves each plate that overlaps an earlier one or any label's dot up or down, in steps of half its
    /// height, to the nearest place inside the free area that overlaps none of them; when there is none
    /// above or below, it tries again half a plate and a whole plate to either side. A plate with no such
    /// place stays.
    /// </summary>
    private void Spread(PixelRect free)
    {
        for (var j = 0; j < plates.Length; j++)
        {
            if (!placed[j] || Clear(j, corners[j]))
            {
                continue;
            }
            var step = (sizes[j].Y / 2) + Gap;
            var aside = (sizes[j].X / 2) + Gap;
            var found = false;
            for (var side = 0; side < Sides.Length && !found; side++)
            {
                var dx = Sides[side] * aside;
                found = dx != 0 && Try(j, dx, 0, free);
                for (var k = 1; k <= Steps && !found; k++)
                {
                    found = Try(j, dx, k * step, free) || Try(j, dx, -k * step, free);
                }
            }
        }
    }

    private bool Try(int j, float dx, float dy, PixelRect free)
    {
        var at = new Vector2(corners[j].X + dx, corners[j].Y + dy);
        if ((dx != 0 && (at.X < free.X || at.X + sizes[j].X > free.XMax)) || at.Y < free.Y || at.Y + sizes[j].Y > free.YMax || !Clear(j, at))
        {
            return false;
        }
        corners[j] = at;
        return true;
    }

    /// <summary>Whether plate <paramref name="j"/> at <paramref name="at"/> overlaps none of the plates placed before it and no dot.</summary>
    private bool Clear(int j, Vector2 at)
    {
        for (var i = 0; i < plates.Length; i++)
        {
            if (!placed[i])
            {
                continue;
            }
            if (i < j && Overlap(corners[i], sizes[i], at, sizes[j]))
            {
                return false;
            }
            if (plates[i].lines is not null && Overlap(dots[i], dotSize, at, sizes[j]))
            {
                return false;
            }
        }
        return true;
    }

    private static bool Overlap(Vector2 a, Vector2 sizeA, Vector2 b, Vector2 sizeB) =>
        a.X < b.X + sizeB.X + Gap && b.X < a.X + sizeA.X + Gap && a.Y < b.Y + sizeB.Y + Gap && b.Y < a.Y + sizeA.Y + Gap;

    /// <summary>
    /// Whether a label's point can be seen: always, unless it lies on the far side of its round part or
    /// under a skin the dissolve has not cut away yet.
    /// </summary>
    private static bool Faces(LabelPlate label)
    {
        if (label.feature is null || label.fade is null)
        {
            return true;
        }
        var point = label.feature.Position;
        var seen = true;
        if (label.facingCentre is not null && label.callout?.cam is { } cam)
        {
            seen = Vector3.Dot(point - label.facingCentre.Position, cam.Transform.Position - point) > 0;
        }
        if (label.uncoveredBy?.material is { } skin)
        {
            seen &= point.Y > skin.GetFloat(DissolveObject.CutoffHeight);
        }
        label.fade.Alpha = seen ? 1 : 0;
        return seen;
    }
}
