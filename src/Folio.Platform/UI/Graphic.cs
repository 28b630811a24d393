using System.Numerics;
using Folio.Platform.Scenes;
using Folio.Platform.Tweening;

namespace Folio.Platform.UI;

/// <summary>
/// Something drawn on a canvas: an image, a raw texture or a text label. Its rectangle is its object's
/// <see cref="RectTransform"/>; what shows is <see cref="Color"/> times the tint of a control's colour
/// transition times the alpha of the canvas groups above it. Graphics with <see cref="RaycastTarget"/>
/// catch the pointer.
/// </summary>
public abstract class Graphic : Component, IAlphaTarget, IColorTarget
{
    [Serialized]
    private Vector4 color = Vector4.One;

    /// <summary>Catches pointer events (and hides what is under it from them).</summary>
    public bool RaycastTarget = true;

    /// <summary>Red, green, blue, alpha, each 0..1.</summary>
    public Vector4 Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => color.W;
        set => color.W = value;
    }

    /// <summary>The element's rectangle; null when the object has a plain transform (then nothing is drawn).</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The tint a control's colour transition puts on this graphic, multiplied with <see cref="Color"/>.</summary>
    public Vector4 TransitionTint { get; internal set; } = Vector4.One;

    /// <summary>False while a toggle that owns this graphic as its check mark is off.</summary>
    internal bool Shown { get; set; } = true;

    internal abstract InterfaceDrawKind Kind { get; }

    /// <summary>Whether the graphic is worth drawing at all this frame (a text label with no text is not).</summary>
    internal virtual bool HasContent => true;

    /// <summary>Fills the kind-specific parts of a draw item.</summary>
    internal abstract void Describe(ref InterfaceDrawItem item);

    /// <summary>The size the graphic would like for layouts; false when it has no opinion.</summary>
    internal virtual bool TryGetPreferredSize(InterfaceSystem system, float width, out Vector2 size)
    {
        size = default;
        return false;
    }
}
