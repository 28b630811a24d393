using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Scenes;

namespace Folio.Platform.UI;

public enum RectAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// The rectangle of an interface element inside its parent's rectangle. Anchors are fractions of the
/// parent rectangle (0 = left or bottom edge, 1 = right or top edge); the pivot is a fraction of the
/// element's own rectangle, the point that <see cref="AnchoredPosition"/> places, about which the element
/// rotates and scales. The size is the parent's size times the anchor span plus <see cref="SizeDelta"/>.
/// <para>
/// The element's local position always equals its pivot's place in the parent's space, so the world
/// position of an element on a screen canvas is its pivot in screen pixels (origin bottom-left), and
/// writing the world or local position moves the anchored position with it. Local position z is kept
/// but plays no part in the rectangle. Rectangles follow their parent at once when it changes size.
/// </para>
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 sizeDelta = new(100f);
    private Vector2 anchoredPosition;
    private PixelRect rect = new(-50f, -50f, 100f, 100f);
    private Vector3 placedLocal;
    private bool placing;
    private bool copying;

    /// <summary>The frame whose layout pass last measured this element, and what it measured.</summary>
    internal int LayoutStamp { get; set; } = -1;

    internal LayoutSizes LayoutSizes { get; set; }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>The size beyond the anchor span: the size itself when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>The pivot's offset from the anchor point (the anchors' place in the parent, blended by the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - (sizeDelta * pivot);
        set
        {
            var change = value - OffsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
            Refresh();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var change = value - OffsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
            Refresh();
        }
    }

    /// <summary>The rectangle in the element's own space: the pivot is at (0, 0).</summary>
    public PixelRect Rect => rect;

    public Vector2 Size => new(rect.Width, rect.Height);

    /// <summary>Changes the size along one axis without touching the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRect;
        var delta = sizeDelta;
        if (axis == RectAxis.Horizontal)
        {
            delta.X = size - (parent.Width * (anchorMax.X - anchorMin.X));
        }
        else
        {
            delta.Y = size - (parent.Height * (anchorMax.Y - anchorMin.Y));
        }
        SizeDelta = delta;
    }

    /// <summary>The corners on the screen (world x and y), after every parent's position, rotation and scale.</summary>
    public ScreenQuad GetWorldCorners()
    {
        var m = LocalToWorldMatrix;
        return ScreenQuad.From(rect, m);
    }

    /// <summary>The axis-aligned screen rectangle that holds the element.</summary>
    public PixelRect GetWorldRect() => GetWorldCorners().Bounds;

    /// <summary>True when the screen point lies on the element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => GetWorldCorners().Contains(screenPoint);

    /// <summary>
    /// The point of the element's own plane (pivot at the origin) that shows at <paramref name="screenPoint"/>;
    /// false when the element is turned edge-on and no such point exists.
    /// </summary>
    public bool TryScreenToLocalPoint(Vector2 screenPoint, out Vector2 local)
    {
        var m = LocalToWorldMatrix;
        return TryUnproject(screenPoint, m, out local);
    }

    /// <summary>The object's name and its rectangle in its own space, for diagnostics.</summary>
    public override string ToString() => $"{SceneObject?.Name} {rect}";

    internal static bool TryUnproject(Vector2 screenPoint, in Matrix4x4 m, out Vector2 local)
    {
        var det = (m.M11 * m.M22) - (m.M21 * m.M12);
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }
        var x = screenPoint.X - m.M41;
        var y = screenPoint.Y - m.M42;
        local = new Vector2(((x * m.M22) - (y * m.M21)) / det, ((y * m.M11) - (x * m.M12)) / det);
        return true;
    }

    /// <summary>
    /// Puts the element at an inset from its parent's top-left corner, as layout groups do: the anchors
    /// move to the top-left corner, and the size changes along the axes asked for.
    /// </summary>
    internal void PlaceFromTopLeft(Vector2 inset, Vector2 size, bool setWidth, bool setHeight)
    {
        var width = setWidth ? size.X : rect.Width;
        var height = setHeight ? size.Y : rect.Height;
        anchorMin = new Vector2(0f, 1f);
        anchorMax = new Vector2(0f, 1f);
        sizeDelta = new Vector2(width, height);
        anchoredPosition = new Vector2(inset.X + (pivot.X * width), -(inset.Y + ((1f - pivot.Y) * height)));
        Refresh();
    }

    /// <summary>Makes this the full-screen rectangle of a screen canvas: <paramref name="units"/> wide and high, shown <paramref name="scale"/> times larger.</summary>
    internal void FitScreen(Vector2 units, float scale, Vector2 screenCentre)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f);
        sizeDelta = units;
        var localScale = new Vector3(scale, scale, 1f);
        if (LocalScale != localScale)
        {
            LocalScale = localScale;
        }
        // Under a turned parent (content standing on a tracked page) the canvas still faces the screen.
        var rotation = Parent is null ? Quaternion.Identity : Quaternion.Inverse(Parent.Rotation);
        if (LocalRotation != rotation)
        {
            LocalRotation = rotation;
        }
        if (Parent is null)
        {
            anchoredPosition = screenCentre;
            Refresh();
            return;
        }
        // Under a plain transform: the canvas keeps to the screen whatever its parent's place.
        Refresh();
        var centre = new Vector3(screenCentre, 0f);
        if (Position != centre)
        {
            Position = centre;
        }
    }

    protected internal override void CopyValuesFrom(Transform source)
    {
        if (source is RectTransform r)
        {
            anchorMin = r.anchorMin;
            anchorMax = r.anchorMax;
            pivot = r.pivot;
            sizeDelta = r.sizeDelta;
            anchoredPosition = r.anchoredPosition;
        }
        copying = true;
        base.CopyValuesFrom(source);
        copying = false;
        placedLocal = LocalPosition;
        Refresh();
    }

    protected override void OnChanged()
    {
        if (placing || copying)
        {
            return;
        }
        var local = LocalPosition;
        if (local != placedLocal)
        {
            // Moved from outside (a tween, a drag, a re-parenting that keeps the world pose):
            // the new position is the truth and the anchored position follows it.
            var parent = ParentRect;
            anchoredPosition = new Vector2(local.X, local.Y) - AnchorPoint(parent);
            placedLocal = local;
            Place(parent, keepPosition: true);
            return;
        }
        Refresh();
    }

    private PixelRect ParentRect => Parent is RectTransform p ? p.rect : default;

    private Vector2 AnchorPoint(in PixelRect parent)
    {
        var blend = anchorMin + ((anchorMax - anchorMin) * pivot);
        return new Vector2(parent.X + (blend.X * parent.Width), parent.Y + (blend.Y * parent.Height));
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        Refresh();
    }

    private void Refresh() => Place(ParentRect, keepPosition: false);

    private void Place(in PixelRect parent, bool keepPosition)
    {
        var size = new Vector2(parent.Width, parent.Height) * (anchorMax - anchorMin) + sizeDelta;
        var placed = new PixelRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var rectChanged = placed != rect;
        rect = placed;
        if (!keepPosition)
        {
            var point = AnchorPoint(parent) + anchoredPosition;
            var local = new Vector3(point, LocalPosition.Z);
            if (local != LocalPosition)
            {
                placing = true;
                LocalPosition = local;
                placing = false;
            }
            placedLocal = LocalPosition;
        }
        if (rectChanged)
        {
            var children = RawChildren;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i] is RectTransform child)
                {
                    child.Place(rect, keepPosition: false);
                }
            }
        }
    }
}
