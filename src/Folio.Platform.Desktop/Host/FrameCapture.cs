using Raylib_cs;
using StbImageWriteSharp;

namespace Folio.Platform.Desktop.Host;

/// <summary>Writes what the window shows as a PNG, read back from the framebuffer before it is presented.</summary>
internal static unsafe class FrameCapture
{
    /// <summary>Writes the current frame to <paramref name="path"/>; must run between drawing and presenting.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    public static (int Width, int Height) WritePng(string path)
    {
        // Draws still queued in the batch are not in the framebuffer yet.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            }
            var pixels = new Span<byte>(image.Data, image.Width * image.Height * 4);
            // The window is opaque whatever alpha the drawing left in the framebuffer.
            for (var i = 3; i < pixels.Length; i += 4)
            {
                pixels[i] = 255;
            }
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (directory is not null)
            {
                Directory.CreateDirectory(directory);
            }
            using var file = File.Create(path);
            new ImageWriter().WritePng(image.Data, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, file);
            return (image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
