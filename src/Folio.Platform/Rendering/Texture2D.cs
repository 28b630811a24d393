namespace Folio.Platform.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
    Trilinear,
}

public enum TextureWrap
{
    Clamp,
    Repeat,
}

/// <summary>Something a material can sample: pixels on the CPU or a target the renderer draws into.</summary>
public abstract class Texture
{
    public string Name { get; set; } = "";

    public abstract int Width { get; }

    public abstract int Height { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;

    public override string ToString() => $"{Name} ({Width}×{Height})";
}

/// <summary>
/// A texture whose pixels live on the CPU (RGBA, 8 bits a channel, rows bottom to top). Writes change
/// the pixels; <see cref="Apply"/> bumps <see cref="Version"/> so the backend uploads them again.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly byte[] pixels;

    public Texture2D(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
        pixels = new byte[width * height * 4];
    }

    /// <summary>Wraps RGBA pixel data, rows bottom to top; the array becomes the texture's own.</summary>
    public Texture2D(int width, int height, byte[] rgba, string name = "")
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"texture '{name}' is {width}×{height} but has {rgba.Length} bytes", nameof(rgba));
        }
        Width = width;
        Height = height;
        Name = name;
        pixels = rgba;
    }

    public override int Width { get; }

    public override int Height { get; }

    /// <summary>Grows at every <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The RGBA bytes, rows bottom to top.</summary>
    public Span<byte> Pixels => pixels;

    public ReadOnlySpan<byte> ReadPixels => pixels;

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        var i = ((y * Width) + x) * 4;
        pixels[i] = r;
        pixels[i + 1] = g;
        pixels[i + 2] = b;
        pixels[i + 3] = a;
    }

    /// <summary>Writes a pixel from a colour whose channels are clamped to [0, 1].</summary>
    public void SetPixel(int x, int y, Color color) =>
        SetPixel(x, y, ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Marks the pixel writes done so the backend uploads them.</summary>
    public void Apply() => Version++;

    private static byte ToByte(float c) => (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
}
