using Raylib_cs;

namespace Folio.Platform.Desktop.Interface;

/// <summary>A face's glyphs rasterised at one size, and the size to draw them at (larger only above the largest raster).</summary>
public sealed class SizedFont
{
    private readonly Dictionary<int, SizedFont> scaled;

    internal SizedFont(Font font, int rasterSize)
    {
        Font = font;
        RasterSize = rasterSize;
        DrawSize = rasterSize;
        scaled = [];
    }

    private SizedFont(SizedFont raster, int drawSize)
    {
        Font = raster.Font;
        RasterSize = raster.RasterSize;
        DrawSize = drawSize;
        scaled = raster.scaled;
    }

    public Font Font { get; }

    /// <summary>The size the glyphs were rasterised at, as raylib counts sizes: the height from descent to ascent, in pixels.</summary>
    public int RasterSize { get; }

    /// <summary>The size to draw at, in the same measure.</summary>
    public float DrawSize { get; }

    internal SizedFont ScaledTo(int drawSize)
    {
        if (!scaled.TryGetValue(drawSize, out var font))
        {
            font = new SizedFont(this, drawSize);
            scaled[drawSize] = font;
        }
        return font;
    }
}
