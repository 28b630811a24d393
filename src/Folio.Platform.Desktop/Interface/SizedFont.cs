using Raylib_cs;

namespace Folio.Platform.Desktop.Interface;

/// <summary>A face at one pixel size: the raylib font to draw with and the advance of every character.</summary>
public sealed unsafe class SizedFont : IGlyphAdvances
{
    private readonly float[] advances;
    private readonly Dictionary<int, SizedFont> scaled;

    internal SizedFont(Font font, int rasterSize)
    {
        Font = font;
        RasterSize = rasterSize;
        DrawSize = rasterSize;
        advances = new float[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var advance = font.Glyphs[i].AdvanceX;
            advances[i] = advance != 0 ? advance : font.Recs[i].Width;
        }
        scaled = [];
    }

    private SizedFont(SizedFont raster, int drawSize)
    {
        Font = raster.Font;
        RasterSize = raster.RasterSize;
        DrawSize = drawSize;
        advances = raster.advances;
        scaled = raster.scaled;
    }

    public Font Font { get; }

    /// <summary>The size the glyphs were rasterised at.</summary>
    public int RasterSize { get; }

    /// <summary>The size text is drawn at, in pixels.</summary>
    public float DrawSize { get; }

    public float Advance(int codepoint) => advances[Codepoints.GlyphIndex(codepoint)] * (DrawSize / RasterSize);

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
