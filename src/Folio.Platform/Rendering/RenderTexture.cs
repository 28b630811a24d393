namespace Folio.Platform.Rendering;

public enum RenderTextureFormat
{
    /// <summary>8 bits a channel.</summary>
    Rgba8,

    /// <summary>16-bit floats a channel.</summary>
    RgbaHalf,
}

/// <summary>
/// A texture the renderer draws into (a camera's target, a command buffer's target) and materials can
/// sample. The backend makes its GPU storage on first use and remakes it when <see cref="Version"/> changes.
/// </summary>
public sealed class RenderTexture : Texture
{
    private int width;
    private int height;

    public RenderTexture(int width, int height, RenderTextureFormat format = RenderTextureFormat.Rgba8, bool depth = true, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
        Format = format;
        HasDepth = depth;
        Name = name;
    }

    public override int Width => width;

    public override int Height => height;

    public RenderTextureFormat Format { get; }

    /// <summary>Whether the target keeps a depth buffer of its own.</summary>
    public bool HasDepth { get; }

    /// <summary>Grows when the size changes, so the backend remakes the storage.</summary>
    public int Version { get; private set; }

    public void Resize(int newWidth, int newHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(newWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(newHeight);
        if (newWidth == width && newHeight == height)
        {
            return;
        }
        width = newWidth;
        height = newHeight;
        Version++;
    }
}
