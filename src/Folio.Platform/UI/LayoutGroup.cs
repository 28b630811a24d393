using Folio.Platform.Scenes;

namespace Folio.Platform.UI;

/// <summary>
/// Stacks its children in a row or a column, in sibling order, inside its padding. Inactive children,
/// children waiting to be destroyed and children whose <see cref="LayoutElement.IgnoreLayout"/> is set
/// take no place. With <see cref="ControlChildWidth"/>/<see cref="ControlChildHeight"/> the group also
/// sizes its children from their minimum, preferred and flexible sizes; with the force-expand flags every
/// child counts as flexible, so the children fill the group. A disabled group leaves its children alone.
/// <para>
/// The group arranges its children again only when something the arrangement depends on changes
/// (children coming, going or changing size, its own size or settings, being enabled): a child moved by
/// other means, such as a tween sliding it in, stays where it was put until then.
/// </para>
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : Component
{
    public RectPadding Padding;

    /// <summary>Room between neighbouring children, in canvas units.</summary>
    public float Spacing;

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAnchor ChildAlignment;

    public bool ControlChildWidth;

    public bool ControlChildHeight;

    public bool ChildForceExpandWidth = true;

    public bool ChildForceExpandHeight = true;

    /// <summary>The digest of what the last arrangement was made from.</summary>
    internal int? ArrangedSignature { get; set; }

    /// <summary>0 when the children run left to right, 1 when they run top to bottom.</summary>
    internal abstract int MainAxis { get; }

    /// <summary>A group that comes back on lays its children out again at once.</summary>
    protected internal override void OnEnable() => ArrangedSignature = null;

    internal bool Controls(int axis) => axis == 0 ? ControlChildWidth : ControlChildHeight;

    internal bool ForcesExpand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    internal float PaddingAlong(int axis) => axis == 0 ? Padding.Left + Padding.Right : Padding.Top + Padding.Bottom;

    /// <summary>How far along an axis the children sit when they leave room: 0 left/top, 0.5 centre, 1 right/bottom.</summary>
    internal float AlignmentAlong(int axis)
    {
        var index = (int)ChildAlignment;
        return axis == 0 ? (index % 3) * 0.5f : (index / 3) * 0.5f;
    }
}

/// <summary>Stacks its children in a column from the top.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override int MainAxis => 1;
}

/// <summary>Lines its children up in a row from the left.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override int MainAxis => 0;
}
