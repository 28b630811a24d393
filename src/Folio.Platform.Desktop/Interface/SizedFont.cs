using Raylib_cs;

namespace Folio.Platform.Desktop.Interface;

/// <summary>A face at one pixel size: the glyphs rasterised for it and the exact advance of every character.</summary>
public sealed class SizedFont : IGlyphAdvances
{
    private readonly FontMetrics metrics;
    private readonly Dictionary<int, SizedFont> scaled;

    internal SizedFont(Font font, int rasterSize, FontMetrics metrics)
    {
        Font = font;
        RasterSize = rasterSize;
        DrawSize = rasterSize;
        this.metrics = metrics;
        scaled = [];
    }

    private SizedFont(SizedFont raster, int drawSize)
    {
        Font = raster.Font;
        RasterSize = raster.RasterSize;
        DrawSize = drawSize;
        metrics = raster.metrics;
        scaled = raster.scaled;
    }

    public Font Font { get; }

    /// <summary>The size the glyphs were rasterised at.</summary>
    public int RasterSize { get; }

    /// <summary>The size text is drawn at, in pixels.</summary>
    public float DrawSize { get; }

    public FontMetrics Metrics => metrics;

    public float Advance(int codepoint) => metrics.Advance(codepoint) * DrawSize;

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
