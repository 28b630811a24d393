using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.UI;

namespace Folio.Platform.Desktop.Host;

/// <summary>
/// Finds room on the screen for a box drawn over the interface: the lowest place, leftmost first, that no
/// interface graphic covers, so a hint stays clear of captions, titles and buttons. Graphics covering a
/// large part of the screen (backgrounds, a camera's picture) are what the box may lie over.
/// </summary>
public static class FreePlace
{
    /// <summary>Graphics covering more than this share of the screen are backdrops, not controls.</summary>
    public const float BackdropShare = 0.25f;

    /// <summary>Step of the search, in pixels.</summary>
    public const float Step = 8f;

    /// <summary>Least room kept between the box and a control, in pixels.</summary>
    public const float Clearance = 6f;

    /// <summary>Whether <paramref name="box"/> lies on the screen and clear of every control the interface drew.</summary>
    public static bool IsFree(in PixelRect box, ReadOnlySpan<InterfaceDrawItem> shown, int width, int height)
    {
        if (box.X < 0 || box.Y < 0 || box.XMax > width || box.YMax > height)
        {
            return false;
        }
        var backdrop = BackdropShare * width * height;
        foreach (ref readonly var item in shown)
        {
            var bounds = item.IsClipped ? Intersect(item.Bounds, item.ClipRect) : item.Bounds;
            if (bounds.Width * bounds.Height <= backdrop && Overlaps(box, bounds))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The lowest free place for a box of <paramref name="size"/>, <paramref name="margin"/> from the screen's
    /// edges, leftmost first; the bottom centre when there is none.
    /// </summary>
    public static PixelRect Find(Vector2 size, ReadOnlySpan<InterfaceDrawItem> shown, int width, int height, float margin)
    {
        for (var y = margin; y + size.Y <= height - margin; y += Step)
        {
            for (var x = margin; x + size.X <= width - margin; x += Step)
            {
                var box = new PixelRect(x, y, size.X, size.Y);
                if (IsFree(box, shown, width, height))
                {
                    return box;
                }
            }
        }
        return new PixelRect((width - size.X) * 0.5f, margin, size.X, size.Y);
    }

    private static bool Overlaps(in PixelRect a, in PixelRect b) =>
        b.Width > 0 && b.Height > 0
        && a.X < b.XMax + Clearance && b.X - Clearance < a.XMax && a.Y < b.YMax + Clearance && b.Y - Clearance < a.YMax;

    private static PixelRect Intersect(in PixelRect a, in PixelRect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new PixelRect(x, y, MathF.Max(0, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0, MathF.Min(a.YMax, b.YMax) - y));
    }
}
