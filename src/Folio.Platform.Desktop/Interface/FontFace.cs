using Raylib_cs;

namespace Folio.Platform.Desktop.Interface;

/// <summary>
/// One TrueType face, rasterised at each pixel size the interface asks for, with the characters it
/// asks for, so 14 px and 48 px text are both drawn from glyphs made for their size. Sizes above
/// <see cref="LargestRaster"/> are drawn scaled from that one.
/// </summary>
public sealed class FontFace : IDisposable
{
    /// <summary>The largest size rasterised (descent to ascent, pixels); bigger text scales it up.</summary>
    public const int LargestRaster = 200;

    /// <summary>The smallest size rasterised.</summary>
    public const int SmallestRaster = 6;

    private readonly byte[] data;
    private readonly Dictionary<int, GlyphRaster> sizes = [];
    private readonly List<GlyphRaster> rasters = [];

    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file is not a TrueType font.</exception>
    public FontFace(string path)
    {
        Path = path;
        data = File.ReadAllBytes(path);
        Metrics = FontMetrics.Read(data, path);
    }

    public string Path { get; }

    /// <summary>Exact advances and line metrics, the same at every size.</summary>
    public FontMetrics Metrics { get; }

    /// <summary>Sizes asked for so far.</summary>
    public int LoadedSizes => sizes.Count;

    /// <summary>
    /// Glyphs for text whose em is <paramref name="emPixels"/> pixels. The rasteriser sizes a face by its
    /// height from descent to ascent, so that height is rounded to whole pixels.
    /// </summary>
    public SizedFont At(float emPixels)
    {
        var height = emPixels * (Metrics.Ascent + Metrics.Descent);
        var wanted = Math.Max(SmallestRaster, (int)MathF.Round(height));
        var size = Math.Min(wanted, LargestRaster);
        if (!sizes.TryGetValue(size, out var raster))
        {
            raster = new GlyphRaster(data, size, Path);
            sizes[size] = raster;
            rasters.Add(raster);
        }
        return new SizedFont(raster, wanted);
    }

    /// <summary>Makes the glyphs asked for since the last call, at every size that needs new ones.</summary>
    public void Rasterise()
    {
        for (var i = 0; i < rasters.Count; i++)
        {
            rasters[i].Rasterise();
        }
    }

    public void Dispose()
    {
        foreach (var raster in rasters)
        {
            raster.Dispose();
        }
        sizes.Clear();
        rasters.Clear();
    }
}
