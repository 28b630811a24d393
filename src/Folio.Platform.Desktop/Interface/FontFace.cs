using Raylib_cs;

namespace Folio.Platform.Desktop.Interface;

/// <summary>
/// One TrueType face, rasterised at each pixel size the interface asks for the first time it asks, so
/// 14 px and 48 px text are both drawn from glyphs made for their size. Sizes above
/// <see cref="LargestRaster"/> are drawn scaled from that one.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    /// <summary>The largest size rasterised; bigger text scales it up.</summary>
    public const int LargestRaster = 160;

    /// <summary>The smallest size rasterised.</summary>
    public const int SmallestRaster = 6;

    private readonly byte[] data;
    private readonly Dictionary<int, SizedFont> sizes = [];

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

    /// <summary>Sizes rasterised so far.</summary>
    public int LoadedSizes => sizes.Count;

    /// <summary>The face at <paramref name="pixelSize"/> pixels (rounded to a whole pixel), rasterised on first use.</summary>
    public SizedFont At(float pixelSize)
    {
        var wanted = Math.Max(SmallestRaster, (int)MathF.Round(pixelSize));
        var raster = Math.Min(wanted, LargestRaster);
        if (!sizes.TryGetValue(raster, out var sized))
        {
            sized = Load(raster);
            sizes[raster] = sized;
        }
        return wanted == raster ? sized : sized.ScaledTo(wanted);
    }

    private SizedFont Load(int size)
    {
        var codepoints = Codepoints.All;
        Font font;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        fixed (byte* type = ".ttf\0"u8)
        {
            font = Raylib.LoadFontFromMemory((sbyte*)type, bytes, data.Length, size, points, codepoints.Length);
        }
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            throw new InvalidDataException($"{Path}: not a usable TrueType font");
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new SizedFont(font, size, Metrics);
    }

    public void Dispose()
    {
        foreach (var sized in sizes.Values)
        {
            Raylib.UnloadFont(sized.Font);
        }
        sizes.Clear();
    }
}
