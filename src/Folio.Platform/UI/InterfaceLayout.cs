/*
 * Lays out a canvas tree in one walk from the top, with sizes measured from the bottom up on
 * demand. BeginFrame must come before the frame's Run calls, because it makes older measurements
 * stale and supplies the screen values. At each node the walk applies the safe area, then the
 * content fitter, then arranges the group's children, and only then descends. Measuring recurses
 * through nested groups and caches its result on each transform, so fitting, signatures and
 * arranging share it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Folio.Platform.Input;

namespace Folio.Platform.UI;

/// <summary>What an element asks of a layout along both axes.</summary>
internal readonly record struct LayoutSizes(Vector2 Min, Vector2 Preferred, Vector2 Flexible);

/// <summary>
/// The layout pass of one frame: fits safe areas and content-size fitters and arranges the children of
/// layout groups, from the canvas down, so each group works with its own final size. Sizes are measured
/// once per element per frame.
/// </summary>
internal sealed class InterfaceLayout
{
    private readonly InterfaceSystem system;
    /// <summary>
    /// Number of the current frame's pass; a transform's cached sizes count only while its
    /// LayoutStamp equals this.
    /// </summary>
    private int stamp;
    private PixelRect safeArea;
    private Vector2 screen;

    public InterfaceLayout(InterfaceSystem system) => this.system = system;

    public void BeginFrame(PixelRect safe, Vector2 screenSize)
    {
        stamp++;
        safeArea = safe;
        screen = screenSize;
    }

    public void Run(RectTransform root, Canvas rootCanvas) => Visit(root, rootCanvas);

    private void Visit(RectTransform node, Canvas rootCanvas)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsMarkedForDestroy)
        {
            return;
        }
        SafeArea? safe = null;
        ContentSizeFitter? fitter = null;
        HorizontalOrVerticalLayoutGroup? group = null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                // A disabled nested canvas hides its whole subtree, so the walk stops before
                // changing anything here. Other disabled components, the root canvas included, are
                // just skipped.
                if (c is Canvas && c != rootCanvas)
                {
                    return;
                }
                continue;
            }
            // With several on one object, the last enabled safe area and fitter win, but the first
            // enabled layout group does, matching the choice SizesOf makes.
            switch (c)
            {
                case SafeArea s:
                    safe = s;
                    break;
                case ContentSizeFitter f:
                    fitter = f;
                    break;
                case HorizontalOrVerticalLayoutGroup g when group is null:
                    group = g;
                    break;
            }
        }
        // The order matters: the fitter may replace a size the safe area gave, and the group must
        // divide the final size among its children.
        safe?.Fit(node, safeArea, screen);
        if (fitter is not null)
        {
            Fit(node, fitter);
        }
        if (group is not null)
        {
            Arrange(node, group);
        }
        // Children come last because arranging may have just resized them, and their own groups
        // read that size. A child without a RectTransform ends the walk for its branch.
        var children = node.RawChildren;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                Visit(child, rootCanvas);
            }
        }
    }

    private void Fit(RectTransform node, ContentSizeFitter fitter)
    {
        if (fitter.HorizontalFit == FitMode.Unconstrained && fitter.VerticalFit == FitMode.Unconstrained)
        {
            return;
        }
        // Measures the node by its content, so a fitter on a group wraps the children plus
        // padding, and one on a graphic takes the graphic's preferred size.
        var sizes = SizesOf(node);
        if (fitter.HorizontalFit != FitMode.Unconstrained)
        {
            node.SetSizeWithCurrentAnchors(RectAxis.Horizontal, fitter.HorizontalFit == FitMode.MinSize ? sizes.Min.X : sizes.Preferred.X);
        }
        if (fitter.VerticalFit != FitMode.Unconstrained)
        {
            // The height may depend on the width just fitted (wrapped text): measure again.
            node.LayoutStamp = -1;
            // Only this node's cached sizes were dropped; child measurements already made this
            // frame are reused.
            sizes = SizesOf(node);
            node.SetSizeWithCurrentAnchors(RectAxis.Vertical, fitter.VerticalFit == FitMode.MinSize ? sizes.Min.Y : sizes.Preferred.Y);
        }
    }

    private void Arrange(RectTransform node, HorizontalOrVerticalLayoutGroup group)
    {
        // Arrange only when something the arrangement depends on changed: a child moved by other means
        // (a tween sliding an item in) keeps its place until the group has a reason to lay out again.
        var signature = Signature(node, group);
        if (signature == group.ArrangedSignature)
        {
            return;
        }
        // Stored before placing, so the next frame compares against the sizes this arrangement
        // started from.
        group.ArrangedSignature = signature;
        // Axis 0 is horizontal and 1 is vertical, so 1 - main gives the other one.
        var main = group.MainAxis;
        var cross = 1 - main;
        var inner = node.Size - new Vector2(group.PaddingAlong(0), group.PaddingAlong(1));
        var totals = Totals(node, group, main);
        var available = Along(inner, main);
        // Fraction of the way from minimum to preferred size that fits. With minimum 100,
        // preferred 200 and 150 available it is 0.5, so a child of 40 to 80 gets 60. Below the
        // total minimum it is 0, and the children keep their minimums and overflow.
        var squeeze = available < totals.Preferred && totals.Preferred > totals.Min
            ? Math.Clamp((available - totals.Min) / (totals.Preferred - totals.Min), 0f, 1f)
            : 1f;
        var squeezed = available < totals.Preferred;
        // Space beyond the preferred total, shared by flexible weight: 100 spare over weights 1
        // and 3 adds 25 and 75.
        var extra = !squeezed && totals.Flexible > 0 ? available - totals.Preferred : 0f;
        var position = main == 0 ? group.Padding.Left : group.Padding.Top;
        // With no flexible child to absorb the spare space, the whole row shifts instead: 100
        // spare at an alignment of 0.5 starts it 50 further in.
        if (!squeezed && totals.Flexible <= 0)
        {
            position += (available - totals.Preferred) * group.AlignmentAlong(main);
        }
        var crossStart = cross == 0 ? group.Padding.Left : group.Padding.Top;
        var crossAvailable = Along(inner, cross);
        var children = node.RawChildren;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !TakesPart(child))
            {
                continue;
            }
            var (min, preferred, flexible) = ChildSizes(child, group, main);
            var slot = squeezed ? min + ((preferred - min) * squeeze) : preferred + (totals.Flexible > 0 ? extra * flexible / totals.Flexible : 0f);
            // A child whose main size the group doesn't control keeps its own size and is aligned
            // inside its slot, which is wider only when it received spare space.
            var sizeMain = group.Controls(main) ? slot : Along(child.Size, main);
            var alongMain = position + ((slot - sizeMain) * group.AlignmentAlong(main));

            var (crossMin, crossPreferred, crossFlexible) = ChildSizes(child, group, cross);
            // A flexible child fills the cross space but never goes below its minimum; others stop
            // at their preferred size. With 100 available, minimum 20 and preferred 60, the result
            // is 100 or 60. The clamp needs its upper bound at or above its lower one, which
            // ChildSizes ensures by raising preferred to the minimum.
            var sizeCross = group.Controls(cross)
                ? Math.Clamp(crossAvailable, crossMin, crossFlexible > 0 ? MathF.Max(crossAvailable, crossMin) : crossPreferred)
                : Along(child.Size, cross);
            var alongCross = crossStart + ((crossAvailable - sizeCross) * group.AlignmentAlong(cross));

            // Both vectors are built as (x, y), so a vertical group puts its cross values first.
            var inset = main == 1 ? new Vector2(alongCross, alongMain) : new Vector2(alongMain, alongCross);
            var size = main == 1 ? new Vector2(sizeCross, sizeMain) : new Vector2(sizeMain, sizeCross);
            child.PlaceFromTopLeft(inset, size, group.ControlChildWidth, group.ControlChildHeight);
            // Advances by the slot, not the child's size, so the positions add up to the totals
            // measured above.
            position += slot + group.Spacing;
        }
    }

    /// <summary>A digest of everything an arrangement depends on: the group's settings and size, and which children take part, in what order, at what sizes.</summary>
    private int Signature(RectTransform node, HorizontalOrVerticalLayoutGroup group)
    {
        // Child positions are left out, so moving a child does not trigger a new arrangement,
        // while resizing one on an uncontrolled axis does.
        var hash = new HashCode();
        hash.Add(group.Padding);
        hash.Add(group.Spacing);
        hash.Add(group.ChildAlignment);
        hash.Add((group.ControlChildWidth, group.ControlChildHeight, group.ChildForceExpandWidth, group.ChildForceExpandHeight));
        hash.Add(node.Size);
        var children = node.RawChildren;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !TakesPart(child))
            {
                continue;
            }
            // Hashes the child's identity; because the digest depends on the order of additions,
            // swapping two siblings normally changes it.
            hash.Add(RuntimeHelpers.GetHashCode(child));
            hash.Add(child.Pivot);
            hash.Add(ChildSizes(child, group, 0));
            hash.Add(ChildSizes(child, group, 1));
        }
        return hash.ToHashCode();
    }

    /// <summary>The sizes of an element as a layout child: its layout group's, its graphic's, then its layout element's overrides.</summary>
    private LayoutSizes SizesOf(RectTransform node)
    {
        if (node.LayoutStamp == stamp)
        {
            return node.LayoutSizes;
        }
        HorizontalOrVerticalLayoutGroup? group = null;
        LayoutElement? element = null;
        Graphic? graphic = null;
        var components = node.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case HorizontalOrVerticalLayoutGroup { IsActiveAndEnabled: true } g when group is null:
                    group = g;
                    break;
                case LayoutElement { IsActiveAndEnabled: true } e when element is null:
                    element = e;
                    break;
                case Graphic { IsActiveAndEnabled: true } gr when graphic is null:
                    graphic = gr;
                    break;
            }
        }
        var min = Vector2.Zero;
        var preferred = Vector2.Zero;
        var flexible = Vector2.Zero;
        // A group takes precedence over a graphic on the same object. A graphic supplies only a
        // preferred size, leaving minimum and flexible at zero.
        if (group is not null)
        {
            // Recurses through ChildSizes into the children's own SizesOf, so nested groups are
            // measured before this one. Padding is added here because Totals leaves it out.
            var horizontal = Totals(node, group, 0);
            var vertical = Totals(node, group, 1);
            min = new Vector2(horizontal.Min, vertical.Min) + new Vector2(group.PaddingAlong(0), group.PaddingAlong(1));
            preferred = new Vector2(horizontal.Preferred, vertical.Preferred) + new Vector2(group.PaddingAlong(0), group.PaddingAlong(1));
            flexible = new Vector2(horizontal.Flexible, vertical.Flexible);
        }
        else if (graphic is not null && graphic.TryGetPreferredSize(system, node.Rect.Width, out var wanted))
        {
            preferred = wanted;
        }
        if (element is not null)
        {
            min = new Vector2(Override(element.MinWidth, min.X), Override(element.MinHeight, min.Y));
            preferred = new Vector2(Override(element.PreferredWidth, preferred.X), Override(element.PreferredHeight, preferred.Y));
            flexible = new Vector2(Override(element.FlexibleWidth, flexible.X), Override(element.FlexibleHeight, flexible.Y));
        }
        // An override can set a minimum above the preferred size; raising preferred keeps it from
        // ever being the smaller.
        var sizes = new LayoutSizes(min, Vector2.Max(preferred, min), flexible);
        node.LayoutSizes = sizes;
        node.LayoutStamp = stamp;
        return sizes;
    }

    /// <summary>Sums (along the group's axis) or maxima (across it) of the children's sizes, without padding.</summary>
    private (float Min, float Preferred, float Flexible) Totals(RectTransform node, HorizontalOrVerticalLayoutGroup group, int axis)
    {
        var along = axis == group.MainAxis;
        float min = 0, preferred = 0, flexible = 0;
        var count = 0;
        var children = node.RawChildren;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !TakesPart(child))
            {
                continue;
            }
            var (childMin, childPreferred, childFlexible) = ChildSizes(child, group, axis);
            if (along)
            {
                min += childMin;
                preferred += childPreferred;
                flexible += childFlexible;
            }
            else
            {
                min = MathF.Max(min, childMin);
                preferred = MathF.Max(preferred, childPreferred);
                flexible = MathF.Max(flexible, childFlexible);
            }
            count++;
        }
        // Spacing lies only between children: three children spaced by 10 add 20 to both totals,
        // and a single child adds none.
        if (along && count > 1)
        {
            min += group.Spacing * (count - 1);
            preferred += group.Spacing * (count - 1);
        }
        return (min, preferred, flexible);
    }

    private (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, HorizontalOrVerticalLayoutGroup group, int axis)
    {
        var expand = group.ForcesExpand(axis);
        // On an axis the group doesn't control, the child's current size is both minimum and
        // preferred, so squeezing can't shrink its slot.
        if (!group.Controls(axis))
        {
            var size = Along(child.Size, axis);
            return (size, size, expand ? 1f : 0f);
        }
        var sizes = SizesOf(child);
        var min = Along(sizes.Min, axis);
        var preferred = MathF.Max(Along(sizes.Preferred, axis), min);
        var flexible = Along(sizes.Flexible, axis);
        // Forced expansion guarantees a weight of at least 1, so a child with weight 0 shares
        // spare space while one with weight 3 keeps 3.
        return (min, preferred, expand ? MathF.Max(flexible, 1f) : flexible);
    }

    /// <summary>Active, staying, and not set to be ignored by layouts.</summary>
    private static bool TakesPart(RectTransform child)
    {
        var obj = child.SceneObject;
        // The child's own flag is enough, because the walk enters only objects active in the
        // hierarchy and measuring descends only through children that pass this test.
        if (!obj.ActiveSelf || obj.IsMarkedForDestroy)
        {
            return false;
        }
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutElement { IsActiveAndEnabled: true, IgnoreLayout: true })
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A negative setting means not set and keeps the measured value; zero is a real override.
    /// </summary>
    private static float Override(float value, float measured) => value >= 0 ? value : measured;

    private static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
