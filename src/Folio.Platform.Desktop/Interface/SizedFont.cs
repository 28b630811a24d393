namespace Folio.Platform.Desktop.Interface;

/// <summary>Glyphs to draw with and the size to draw them at (larger than the raster only above the largest raster).</summary>
public readonly record struct SizedFont(GlyphRaster Raster, float DrawSize);
