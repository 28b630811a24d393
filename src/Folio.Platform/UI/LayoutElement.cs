using Folio.Platform.Scenes;

namespace Folio.Platform.UI;

/// <summary>
/// Sizes an element asks of the layout group it is in. A negative value leaves that size to the
/// element's content (text, sprite, nested layout group). Flexible sizes share out the space left
/// over, in proportion.
/// </summary>
public sealed class LayoutElement : Component
{
    /// <summary>The layout group leaves this element where it is and gives it no room.</summary>
    public bool IgnoreLayout;

    public float MinWidth = -1f;

    public float MinHeight = -1f;

    public float PreferredWidth = -1f;

    public float PreferredHeight = -1f;

    public float FlexibleWidth = -1f;

    public float FlexibleHeight = -1f;
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its element to its content along the chosen axes (a list that grows with its items).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit;

    public FitMode VerticalFit;
}

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public readonly record struct RectPadding(float Left, float Right, float Top, float Bottom);
