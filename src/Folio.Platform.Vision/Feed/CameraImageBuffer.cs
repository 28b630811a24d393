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
    private readonly Mat _frame = new();
    private readonly Mat _flipped = new();
    private readonly ReusedArray _frameInput;
    private readonly ReusedArray _flippedOutput;
    private readonly ReusedArray _flippedInput;
    private Mat? _textureView;
    private ReusedArray? _textureOutput;
    private IntPtr _address;

    public CameraImageBuffer()
    {
        _frameInput = ReusedArray.Input(_frame);
        _flippedOutput = ReusedArray.Output(_flipped);
        _flippedInput = ReusedArray.Input(_flipped);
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
        bgr.CopyTo(_frame);
        if (Texture is null || Texture.Width != _frame.Width || Texture.Height != _frame.Height)
        {
            Allocate(_frame.Width, _frame.Height);
        }
        // Flipping the three-byte picture first moves less memory than flipping the four-byte one.
        ReusedArray.FlipRows(_frameInput, _flippedOutput);
        ReusedArray.Convert(_flippedInput, _textureOutput!, ColorConversionCodes.BGR2RGBA);
        if (_textureView!.Data != _address)
        {
            throw new InvalidOperationException("the converted camera image left the texture's buffer");
        }
        Texture!.Apply();
        return true;
    }

    public void Dispose()
    {
        _textureOutput?.Dispose();
        _textureView?.Dispose();
        _flippedInput.Dispose();
        _flippedOutput.Dispose();
        _frameInput.Dispose();
        _flipped.Dispose();
        _frame.Dispose();
    }

    private void Allocate(int width, int height)
    {
        _textureOutput?.Dispose();
        _textureView?.Dispose();
        var pixels = GC.AllocateArray<byte>(width * height * 4, pinned: true);
        _address = Marshal.UnsafeAddrOfPinnedArrayElement(pixels, 0);
        _textureView = Mat.FromPixelData(height, width, MatType.CV_8UC4, _address);
        _textureOutput = ReusedArray.Output(_textureView);
        Texture = new Texture2D(width, height, pixels, "camera image");
    }
}
