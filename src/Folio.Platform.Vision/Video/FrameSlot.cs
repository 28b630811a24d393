using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Folio.Platform.Vision.Video;

/// <summary>
/// One reusable decoded picture: RGBA bytes on the pinned heap, rows bottom to top, with an OpenCV
/// header over them so conversions write straight into the array.
/// </summary>
internal sealed class FrameSlot : IDisposable
{
    public FrameSlot(int width, int height)
    {
        Pixels = GC.AllocateUninitializedArray<byte>(width * height * 4, pinned: true);
        Address = Marshal.UnsafeAddrOfPinnedArrayElement(Pixels, 0);
        Picture = Mat.FromPixelData(height, width, MatType.CV_8UC4, Address);
        Output = ReusedArray.Output(Picture);
    }

    public byte[] Pixels { get; }

    public IntPtr Address { get; }

    public Mat Picture { get; }

    /// <summary>The picture as a conversion target, made once so writing a frame allocates nothing.</summary>
    public ReusedArray Output { get; }

    /// <summary>Where the frame lies in playback (see <see cref="Platform.Video.IVideoDecoder"/>).</summary>
    public long Position { get; set; }

    /// <summary>The restart the frame was decoded for; frames of an earlier restart are dropped.</summary>
    public int Epoch { get; set; }

    public void Dispose()
    {
        Output.Dispose();
        Picture.Dispose();
    }
}
