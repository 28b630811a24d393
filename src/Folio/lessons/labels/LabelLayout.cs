using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.lessons.labels;

/// <summary>
/// Lays out one group's plates every frame after the callouts have moved their dots: each plate at its
/// offset from its dot, pushed back inside the <see cref="ViewArea"/> when it would leave it (so no title
/// covers it and no window edge cuts it), then moved up or down off the plates before it so none covers
/// another; the leaders stretch to follow. Labels whose point faces away on a round part fade out.
/// </summary>
public sealed class LabelLayout : Component
{
    private const float Gap = 4;

    /// <summary>Room kept between a plate and the free area's edges, in canvas units.</summary>
    private const float Margin = 8;
    private const int Passes = 4;

    public LabelPlate[] plates = [];

    public ViewArea area = null!;

    public Canvas canvas = null!;

    public CalloutText callout = null!;

    private Vector2[] corners = [];
    private Vector2[] sizes = [];
    private bool[] placed = [];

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
            placed = new bool[plates.Length];
        }
        var scale = canvas.ScaleFactor;
        var edge = area.Rect;
        var inset = Margin * scale;
        var free = new PixelRect(edge.X + inset, edge.Y + inset, MathF.Max(0, edge.Width - (2 * inset)), MathF.Max(0, edge.Height - (2 * inset)));
        for (var i = 0; i < plates.Length; i++)
        {
            var label = plates[i];
            placed[i] = label.SceneObject.ActiveSelf && Faces(label);
            if (!placed[i])
            {
                continue;
            }
            sizes[i] = label.Fit() * scale;
            var dot = new Vector2(label.Transform.Position.X, label.Transform.Position.Y);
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

    /// <summary>Moves each plate that overlaps an earlier one above or below it, whichever side its middle is on.</summary>
    private void Spread(PixelRect free)
    {
        for (var pass = 0; pass < Passes; pass++)
        {
            var moved = false;
            for (var j = 1; j < plates.Length; j++)
            {
                for (var i = 0; i < j; i++)
                {
                    if (!placed[i] || !placed[j] || !Overlap(corners[i], sizes[i], corners[j], sizes[j]))
                    {
                        continue;
                    }
                    var above = corners[j].Y + (sizes[j].Y / 2) >= corners[i].Y + (sizes[i].Y / 2);
                    var y = above ? corners[i].Y + sizes[i].Y + Gap : corners[i].Y - Gap - sizes[j].Y;
                    corners[j] = Inside(new Vector2(corners[j].X, y), sizes[j], free);
                    moved = true;
                }
            }
            if (!moved)
            {
                return;
            }
        }
    }

    private static bool Overlap(Vector2 a, Vector2 sizeA, Vector2 b, Vector2 sizeB) =>
        a.X < b.X + sizeB.X + Gap && b.X < a.X + sizeA.X + Gap && a.Y < b.Y + sizeB.Y + Gap && b.Y < a.Y + sizeA.Y + Gap;

    /// <summary>Whether a label's point can be seen: always, unless it lies on the far side of its round part.</summary>
    private bool Faces(LabelPlate label)
    {
        if (label.facingCentre is null || label.feature is null || label.fade is null || callout.cam is not { } cam)
        {
            return true;
        }
        var point = label.feature.Position;
        var faces = Vector3.Dot(point - label.facingCentre.Position, cam.Transform.Position - point) > 0;
        label.fade.Alpha = faces ? 1 : 0;
        return faces;
    }
}
