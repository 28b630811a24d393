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
/// the pixels; <see cref="Apply"/> bumps <see cref="Version"/> so the backend uploads them again. A
/// texture read from a picture file knows its size at once and decodes its pixels when they are first
/// touched (or <see cref="Decode"/>d ahead), so a picture nobody shows yet costs nothing.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly Lock gate = new();
    private Func<byte[]>? decode;
    private byte[]? pixels;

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

    /// <summary>
    /// A texture of a known size whose RGBA pixels (rows bottom to top) <paramref name="decode"/> makes when
    /// first needed; it throws <see cref="InvalidDataException"/> or <see cref="IOException"/> for a damaged
    /// or vanished file.
    /// </summary>
    internal Texture2D(int width, int height, Func<byte[]> decode, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
        this.decode = decode;
    }

    public override int Width { get; }

    public override int Height { get; }

    /// <summary>Grows at every <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The RGBA bytes, rows bottom to top.</summary>
    public Span<byte> Pixels => Own;

    public ReadOnlySpan<byte> ReadPixels => Own;

    /// <summary>False while a picture file's pixels are still to be decoded.</summary>
    public bool IsDecoded => Volatile.Read(ref pixels) is not null;

    /// <summary>Why the picture file could not be decoded (the texture then stays clear); null when it could.</summary>
    public string? Problem { get; private set; }

    private byte[] Own => Volatile.Read(ref pixels) ?? Decoded();

    /// <summary>Decodes a picture file's pixels now, if that is still to be done (readying what a screen shows first).</summary>
    public void Decode() => _ = Own;

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        var p = Own;
        var i = ((y * Width) + x) * 4;
        p[i] = r;
        p[i + 1] = g;
        p[i + 2] = b;
        p[i + 3] = a;
    }

    /// <summary>Writes a pixel from a colour whose channels are clamped to [0, 1].</summary>
    public void SetPixel(int x, int y, Color color) =>
        SetPixel(x, y, ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        var p = Own;
        var i = ((y * Width) + x) * 4;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>Marks the pixel writes done so the backend uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>A damaged picture is named where it is found (<see cref="Problem"/>) and draws clear rather than failing whoever draws it.</summary>
    private byte[] Decoded()
    {
        lock (gate)
        {
            if (pixels is { } done)
            {
                return done;
            }
            byte[] decoded;
            try
            {
                decoded = decode!();
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Problem = e.Message;
                decoded = new byte[Width * Height * 4];
            }
            decode = null;
            Volatile.Write(ref pixels, decoded);
            return decoded;
        }
    }

    private static byte ToByte(float c) => (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
}
