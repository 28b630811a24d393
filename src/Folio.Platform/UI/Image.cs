using System.Numerics;
using Folio.Platform.Scenes;

namespace Folio.Platform.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's border stays unstretched, the middle stretches.</summary>
    Sliced,

    /// <summary>The sprite repeated at its native size.</summary>
    Tiled,

    /// <summary>Only a fraction of the sprite shows, cut by <see cref="FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A sprite (or a plain colour when it has none) drawn over the element's rectangle.</summary>
public sealed class Image : Graphic
{
    [Serialized]
    private float fillAmount = 1f;

    /// <summary>The picture; null draws a rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite;

    public ImageType Type;

    public FillMethod FillMethod = FillMethod.Radial360;

    /// <summary>
    /// Where a filled image starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial
    /// 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin;

    public bool FillClockwise = true;

    /// <summary>A sliced image draws its middle (false: only the border).</summary>
    public bool FillCenter = true;

    /// <summary>A simple or filled image keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>The fraction of a filled image that shows, kept within 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    internal override InterfaceDrawKind Kind => InterfaceDrawKind.Image;

    /// <summary>Sizes the rectangle to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null || RectTransform is not { } rt)
        {
            return;
        }
        var size = Sprite.NativeSize;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
    }

    internal override void Describe(ref InterfaceDrawItem item)
    {
        item.Sprite = Sprite;
        item.Texture = Sprite?.Texture;
        item.Uv = Sprite?.Uv ?? new Vector4(0, 0, 1, 1);
        item.ImageType = Type;
        item.FillMethod = FillMethod;
        item.FillOrigin = FillOrigin;
        item.FillAmount = fillAmount;
        item.FillClockwise = FillClockwise;
        item.FillCenter = FillCenter;
        if (PreserveAspect && Sprite is { } sprite && Type is ImageType.Simple or ImageType.Filled && sprite.Rect.Height > 0)
        {
            item.Quad = FitAspect(item.Quad, sprite.Rect.Width / sprite.Rect.Height);
            item.Bounds = item.Quad.Bounds;
        }
    }

    internal override bool TryGetPreferredSize(InterfaceSystem system, float width, out Vector2 size)
    {
        size = Sprite is not null && Type is ImageType.Simple or ImageType.Filled ? Sprite.NativeSize : default;
        return Sprite is not null;
    }

    /// <summary>Shrinks the quad along one side so that it has the given width-to-height ratio, centred.</summary>
    private static ScreenQuad FitAspect(in ScreenQuad quad, float aspect)
    {
        var width = quad.Width;
        var height = quad.Height;
        if (width <= 0 || height <= 0)
        {
            return quad;
        }
        var across = (quad.BottomRight - quad.BottomLeft) / width;
        var up = (quad.TopLeft - quad.BottomLeft) / height;
        var fittedWidth = MathF.Min(width, height * aspect);
        var fittedHeight = MathF.Min(height, width / aspect);
        var origin = quad.BottomLeft + (across * ((width - fittedWidth) * 0.5f)) + (up * ((height - fittedHeight) * 0.5f));
        return new ScreenQuad(
            origin,
            origin + (up * fittedHeight),
            origin + (up * fittedHeight) + (across * fittedWidth),
            origin + (across * fittedWidth));
    }
}
