using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Rendering;
using Folio.Platform.UI;

namespace Folio.Platform.Desktop.Interface;

/// <summary>
/// What of a sprite shows, in texture pixels: how far its opaque part lies inside the sprite's rectangle
/// on each side (left, bottom, right, top) and the radius of its rounded corners; a round button has a
/// radius of half its width.
/// </summary>
public readonly record struct SpriteShape(Vector4 Inset, float Radius)
{
    /// <summary>Alpha from which a pixel counts as showing.</summary>
    public const byte Opaque = 128;

    /// <summary>The shape of what shows of <paramref name="sprite"/>; a sprite with nothing opaque is its whole rectangle.</summary>
    public static SpriteShape Measure(Sprite sprite)
    {
        var texture = sprite.Texture;
        var x0 = Math.Clamp((int)sprite.Rect.X, 0, texture.Width);
        var y0 = Math.Clamp((int)sprite.Rect.Y, 0, texture.Height);
        var x1 = Math.Clamp((int)MathF.Ceiling(sprite.Rect.XMax), x0, texture.Width);
        var y1 = Math.Clamp((int)MathF.Ceiling(sprite.Rect.YMax), y0, texture.Height);
        int left = x1, right = x0 - 1, bottom = y1, top = y0 - 1;
        var pixels = texture.ReadPixels;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (pixels[(((y * texture.Width) + x) * 4) + 3] >= Opaque)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    bottom = Math.Min(bottom, y);
                    top = Math.Max(top, y);
                }
            }
        }
        if (right < left)
        {
            return default;
        }
        var inset = new Vector4(left - x0, bottom - y0, x1 - 1 - right, y1 - 1 - top);
        // A rounded corner of radius r meets the box's diagonal r(1 - 1/√2) in from the corner: walk each
        // corner's diagonal to the first pixel that shows, and take the corners' mean.
        var reach = Math.Min(right - left, top - bottom) / 2;
        var steps = Diagonal(texture, left, bottom, 1, 1, reach)
            + Diagonal(texture, right, bottom, -1, 1, reach)
            + Diagonal(texture, left, top, 1, -1, reach)
            + Diagonal(texture, right, top, -1, -1, reach);
        var radius = steps / 4f / (1f - (1f / MathF.Sqrt(2f)));
        // Pixel steps make the estimate a little short: a shape nearly round at its ends is round (a circle, a pill).
        var half = (Math.Min(right - left, top - bottom) + 1) / 2f;
        return new SpriteShape(inset, radius >= 0.85f * half ? half : radius);
    }

    private static int Diagonal(Texture2D texture, int x, int y, int dx, int dy, int reach)
    {
        var pixels = texture.ReadPixels;
        for (var t = 0; t < reach; t++)
        {
            if (pixels[((((y + (t * dy)) * texture.Width) + x + (t * dx)) * 4) + 3] >= Opaque)
            {
                return t;
            }
        }
        return reach;
    }
}

/// <summary>
/// The outline a focus ring follows around a control's graphic: the screen rectangle of what shows of it,
/// with its corners' radius, so the ring is round on a round button and follows a rounded card.
/// </summary>
public readonly record struct FocusOutline(PixelRect Rect, float Radius)
{
    /// <summary>Points along each rounded corner of a ring.</summary>
    public const int CornerSegments = 12;

    /// <summary>Points around a ring: each corner's arc, ends included, joined by straight sides.</summary>
    public const int Points = 4 * (CornerSegments + 1);

    /// <summary>The outline of a drawn graphic; <paramref name="shape"/> is its sprite's, where it has one that stretches or slices.</summary>
    public static FocusOutline Of(in InterfaceDrawItem item, SpriteShape? shape)
    {
        var bounds = item.Bounds;
        if (shape is not { } s || item.Sprite is not { } sprite || !item.Quad.IsAxisAligned || sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0)
        {
            return new FocusOutline(bounds, 0);
        }
        float scaleX, scaleY;
        if (item.ImageType == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            // The sprite's edges keep their size on screen (shrunk when the rectangle is smaller than its borders).
            var toScreen = Sprite.ReferencePixelsPerUnit / sprite.PixelsPerUnit * item.PixelScale;
            var border = sprite.Border * toScreen;
            scaleX = toScreen * (border.X + border.Z > bounds.Width ? bounds.Width / (border.X + border.Z) : 1f);
            scaleY = toScreen * (border.Y + border.W > bounds.Height ? bounds.Height / (border.Y + border.W) : 1f);
        }
        else if (item.ImageType == ImageType.Tiled)
        {
            return new FocusOutline(bounds, 0);
        }
        else
        {
            scaleX = bounds.Width / sprite.Rect.Width;
            scaleY = bounds.Height / sprite.Rect.Height;
        }
        var x = bounds.X + (s.Inset.X * scaleX);
        var y = bounds.Y + (s.Inset.Y * scaleY);
        var width = MathF.Max(0, bounds.XMax - (s.Inset.Z * scaleX) - x);
        var height = MathF.Max(0, bounds.YMax - (s.Inset.W * scaleY) - y);
        var radius = MathF.Min(s.Radius * MathF.Min(scaleX, scaleY), MathF.Min(width, height) / 2);
        return new FocusOutline(new PixelRect(x, y, width, height), radius);
    }

    /// <summary>
    /// Point <paramref name="index"/> (0 to <see cref="Points"/> − 1, counter-clockwise from the bottom-left
    /// corner) of the outline grown by <paramref name="grow"/> pixels all round.
    /// </summary>
    public Vector2 Point(int index, float grow)
    {
        var corner = index / (CornerSegments + 1);
        var step = index % (CornerSegments + 1);
        var r = Radius;
        var centre = corner switch
        {
            0 => new Vector2(Rect.X + r, Rect.Y + r),
            1 => new Vector2(Rect.XMax - r, Rect.Y + r),
            2 => new Vector2(Rect.XMax - r, Rect.YMax - r),
            _ => new Vector2(Rect.X + r, Rect.YMax - r),
        };
        var angle = (MathF.PI * (corner + 2) / 2) + (MathF.PI / 2 * step / CornerSegments);
        return centre + ((r + grow) * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
    }
}
