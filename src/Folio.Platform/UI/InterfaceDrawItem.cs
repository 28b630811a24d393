using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Rendering;

namespace Folio.Platform.UI;

public enum InterfaceDrawKind
{
    /// <summary>A sprite or, without one, a plain rectangle of <see cref="InterfaceDrawItem.Color"/>.</summary>
    Image,

    /// <summary>A texture with texture coordinates <see cref="InterfaceDrawItem.Uv"/>.</summary>
    RawImage,

    /// <summary>A text label laid out in <see cref="InterfaceDrawItem.Quad"/>.</summary>
    Text,
}

/// <summary>
/// One graphic to draw this frame, in screen pixels with the origin at the bottom-left. Items come in
/// draw order: later items cover earlier ones. Only the fields of the item's kind are meaningful.
/// </summary>
public struct InterfaceDrawItem
{
    public InterfaceDrawKind Kind;

    /// <summary>The component drawn; a stable key for caches the backend keeps per graphic.</summary>
    public Graphic Graphic;

    /// <summary>Where to draw: the rectangle's corners, rotated and scaled as the element is.</summary>
    public ScreenQuad Quad;

    /// <summary>The axis-aligned rectangle holding <see cref="Quad"/>.</summary>
    public PixelRect Bounds;

    /// <summary>Draw only inside <see cref="ClipRect"/> (set under a <see cref="RectMask2D"/>).</summary>
    public bool IsClipped;

    public PixelRect ClipRect;

    /// <summary>Final colour: the graphic's colour × the control's tint, alpha × the canvas groups' alpha.</summary>
    public Vector4 Color;

    /// <summary>Screen pixels per canvas unit for this element (canvas scale times the element's own scale), for font sizes and slice borders.</summary>
    public float PixelScale;

    /// <summary>The focused control's graphic: the backend draws a focus ring around it.</summary>
    public bool Focused;

    public Sprite? Sprite;

    /// <summary>The texture of the sprite or raw image; null for a plain rectangle.</summary>
    public Texture2D? Texture;

    /// <summary>Texture coordinates (left, bottom, right, top), v growing upwards.</summary>
    public Vector4 Uv;

    public ImageType ImageType;

    public FillMethod FillMethod;

    public int FillOrigin;

    public float FillAmount;

    public bool FillClockwise;

    public bool FillCenter;

    public string? Text;

    /// <summary>Font size in canvas units; on screen it is <see cref="FontSize"/> × <see cref="PixelScale"/> pixels.</summary>
    public int FontSize;

    public FontStyle FontStyle;

    public TextAnchor Alignment;

    public bool Wrap;

    public float LineSpacing;

    public string? Font;

    /// <summary>The label's <see cref="UI.Text.Version"/>: re-shape the text only when it (or the width) changes.</summary>
    public int TextVersion;
}
