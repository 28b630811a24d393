using System.Runtime.InteropServices;
using Folio.Platform.Rendering;
using Folio.Platform.Vision.Video;
using OpenCvSharp;

namespace Folio.Platform.Vision.Feed;

/// <summary>
/// The camera image as the engine draws it: each new frame's BGR pixels turned upside down (the engine's
/// rows run bottom to top) and to RGBA, written into one texture whose pinned buffer serves frame after
/// frame. After the first frame of a size nothing is allocated.
/// </summary>
internal sealed class CameraImageBuffer : IDisposable
{
    private readonly Mat frame = new();
    private readonly Mat flipped = new();
    private readonly ReusedArray frameInput;
    private readonly ReusedArray flippedOutput;
    private readonly ReusedArray flippedInput;
    private Mat? textureView;
    private ReusedArray? textureOutput;
    private IntPtr address;

    public CameraImageBuffer()
    {
        frameInput = ReusedArray.Input(this.frame);
        flippedOutput = ReusedArray.Output(flipped);
        flippedInput = ReusedArray.Input(flipped);
    }

    /// <summary>The texture holding the last uploaded frame; null before the first.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Writes <paramref name="bgr"/> into <see cref="Texture"/>; false (and nothing written) for a frame that is not 8-bit BGR.</summary>
    public bool Upload(Mat bgr)
    {
        if (bgr.Empty() || bgr.Type() != MatType.CV_8UC3)
        {
            return false;
        }
        // A copy of our own: the snapshot's picture belongs to the tracking worker's buffers.
        bgr.CopyTo(this.frame);
        if (Texture is null || Texture.Width != this.frame.Width || Texture.Height != this.frame.Height)
        {
            Allocate(this.frame.Width, this.frame.Height);
        }
        // Flipping the three-byte picture first moves less memory than flipping the four-byte one.
        ReusedArray.FlipRows(frameInput, flippedOutput);
        ReusedArray.Convert(flippedInput, textureOutput!, ColorConversionCodes.BGR2RGBA);
        if (textureView!.Data != address)
        {
            throw new InvalidOperationException("the converted camera image left the texture's buffer");
        }
        Texture!.Apply();
        return true;
    }

    public void Dispose()
    {
        textureOutput?.Dispose();
        textureView?.Dispose();
        flippedInput.Dispose();
        flippedOutput.Dispose();
        frameInput.Dispose();
        flipped.Dispose();
        this.frame.Dispose();
    }

    private void Allocate(int width, int height)
    {
        textureOutput?.Dispose();
        textureView?.Dispose();
        var pixels = GC.AllocateArray<byte>(width * height * 4, pinned: true);
        address = Marshal.UnsafeAddrOfPinnedArrayElement(pixels, 0);
        textureView = Mat.FromPixelData(height, width, MatType.CV_8UC4, address);
        textureOutput = ReusedArray.Output(textureView);
        Texture = new Texture2D(width, height, pixels, "camera image");
    }
}
