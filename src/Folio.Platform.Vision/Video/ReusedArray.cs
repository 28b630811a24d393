using OpenCvSharp;
using OpenCvSharp.Internal;

namespace Folio.Platform.Vision.Video;

/// <summary>
/// An OpenCV input or output array over a picture, made once and passed to the native calls frame after
/// frame. The array objects the wrapper's own calls take are single-use (an output array is spent by the
/// call it is passed to), so going through them would allocate on every frame.
/// </summary>
internal sealed class ReusedArray : IDisposable
{
    private readonly Mat picture;
    private readonly bool isOutput;
    private IntPtr handle;

    private ReusedArray(Mat picture, bool isOutput)
    {
        this.picture = picture;
        this.isOutput = isOutput;
        NativeMethods.HandleException(isOutput
            ? NativeMethods.core_OutputArray_new_byMat(picture.CvPtr, out handle)
            : NativeMethods.core_InputArray_new_byMat(picture.CvPtr, out handle));
    }

    /// <summary>The native array; valid while this object and its picture live.</summary>
    public IntPtr Handle => handle;

    public static ReusedArray Input(Mat picture) => new(picture, isOutput: false);

    public static ReusedArray Output(Mat picture) => new(picture, isOutput: true);

    /// <summary>Flips <paramref name="source"/> upside down into <paramref name="target"/>.</summary>
    public static void FlipRows(ReusedArray source, ReusedArray target) =>
        NativeMethods.HandleException(NativeMethods.core_flip(source.Handle, target.Handle, (int)FlipMode.X));

    public static void Convert(ReusedArray source, ReusedArray target, ColorConversionCodes code) =>
        NativeMethods.HandleException(NativeMethods.imgproc_cvtColor(source.Handle, target.Handle, (int)code, 0));

    public void Dispose()
    {
        if (handle == IntPtr.Zero)
        {
            return;
        }
        NativeMethods.HandleException(isOutput ? NativeMethods.core_OutputArray_delete(handle) : NativeMethods.core_InputArray_delete(handle));
        handle = IntPtr.Zero;
        GC.KeepAlive(picture);
    }
}
