using Folio.Platform.Rendering;
using StbImageSharp;

namespace Folio.Platform.Content;

/// <summary>
/// Reads image files into textures. The header is read at once, so a file of the wrong kind or too large
/// a picture fails where it is loaded; the pixels are decoded from the file when first needed, so a
/// picture the first screen does not show costs nothing before it.
/// </summary>
internal static class TextureFiles
{
    /// <summary>The widest and tallest texture read: what every GPU the app runs on takes, and a bound on what one file can cost.</summary>
    public const int MaxSide = 8192;

    public static Texture2D Read(AssetFile file)
    {
        ImageInfo info;
        using (var stream = file.OpenRead())
        {
            // The header alone says how large the picture is: a forged one must not cost gigabytes.
            if (ImageInfo.FromStream(stream) is not { Width: > 0, Height: > 0 } header)
            {
                throw new InvalidDataException($"its header can't be read: not a PNG, JPEG, BMP or TGA image, cut short, or larger than a texture may be ({MaxSide}×{MaxSide})");
            }
            info = header;
        }
        if (info.Width > MaxSide || info.Height > MaxSide)
        {
            throw new InvalidDataException($"the image is {info.Width}×{info.Height}; a texture may be at most {MaxSide}×{MaxSide}");
        }
        var path = file.FullPath;
        return new Texture2D(info.Width, info.Height, () => Decode(path, info.Width, info.Height), file.ContentPath);
    }

    /// <summary>The picture's RGBA pixels, bottom row first.</summary>
    private static byte[] Decode(string path, int width, int height)
    {
        ImageResult image;
        using (var stream = File.OpenRead(path))
        {
            try
            {
                image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            }
            catch (InvalidOperationException e)
            {
                throw new InvalidDataException($"the image is damaged or cut short{Printable(e.Message)}", e);
            }
        }
        if (image.Width != width || image.Height != height)
        {
            throw new InvalidDataException($"the image decodes to {image.Width}×{image.Height}, not the {width}×{height} its header says");
        }
        FlipRows(image.Data, image.Width * 4, image.Height);
        return image.Data;
    }

    /// <summary>" (the decoder's words)" without the control characters (NUL bytes where a chunk name should be) they can carry; "" when nothing is left.</summary>
    private static string Printable(string message)
    {
        var text = new string([.. message.Where(c => !char.IsControl(c))]).Trim();
        return text.Length > 0 ? $" ({text})" : "";
    }

    /// <summary>Images are stored top row first; textures keep the bottom row first.</summary>
    private static void FlipRows(byte[] pixels, int rowLength, int rows)
    {
        var spare = new byte[rowLength];
        for (int top = 0, bottom = rows - 1; top < bottom; top++, bottom--)
        {
            var a = pixels.AsSpan(top * rowLength, rowLength);
            var b = pixels.AsSpan(bottom * rowLength, rowLength);
            a.CopyTo(spare);
            b.CopyTo(a);
            spare.CopyTo(b);
        }
    }
}
