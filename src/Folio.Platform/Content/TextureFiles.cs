using Folio.Platform.Rendering;
using StbImageSharp;

namespace Folio.Platform.Content;

/// <summary>Reads image files into textures.</summary>
internal static class TextureFiles
{
    public static Texture2D Read(AssetFile file)
    {
        ImageResult image;
        using (var stream = file.OpenRead())
        {
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }
        FlipRows(image.Data, image.Width * 4, image.Height);
        return new Texture2D(image.Width, image.Height, image.Data, file.ContentPath);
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
