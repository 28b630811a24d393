using OpenCvSharp;
using OpenCvSharp.Internal;

namespace Folio.Platform.Vision.Tracking;

/// <summary>
/// A native OpenCV matrix header made for one call: a region or a row range of a picture the
/// tracker owns. Unlike the wrapper's sub-matrix objects it allocates nothing managed.
/// </summary>
internal readonly struct MatView : IDisposable
{
    private MatView(IntPtr handle) => Handle = handle;

    public IntPtr Handle { get; }

    public static MatView Region(Mat picture, Rect region)
    {
        NativeMethods.HandleException(NativeMethods.core_Mat_new7(picture.CvPtr, region, out var handle));
        GC.KeepAlive(picture);
        return new MatView(handle);
    }

    public static MatView Rows(Mat picture, int start, int end)
    {
        NativeMethods.HandleException(NativeMethods.core_Mat_rowRange(picture.CvPtr, start, end, out var handle));
        GC.KeepAlive(picture);
        return new MatView(handle);
    }

    public static MatView Whole(Mat picture) => Region(picture, new Rect(0, 0, picture.Width, picture.Height));

    public unsafe byte* Data
    {
        get
        {
            NativeMethods.HandleException(NativeMethods.core_Mat_data(Handle, out var data));
            return data;
        }
    }

    /// <summary>Bytes from one row to the next.</summary>
    public long Step
    {
        get
        {
            NativeMethods.HandleException(NativeMethods.core_Mat_step(Handle, out var step));
            return (long)step;
        }
    }

    public void Dispose() => NativeMethods.HandleException(NativeMethods.core_Mat_delete(Handle));
}

/// <summary>
/// The OpenCV calls of the tracker's per-frame path, straight to the native library. The wrapper's
/// own calls make single-use input and output array objects (and matrix objects for results) on
/// every call; a followed frame makes dozens, so these make the arrays natively and delete them.
/// Every picture is a native matrix handle (<see cref="Mat.CvPtr"/> or a <see cref="MatView"/>),
/// kept alive by its owner for the call.
/// </summary>
internal static class NativeCv
{
    private const int BorderDefault = (int)BorderTypes.Reflect101;

    public static void CvtColor(IntPtr src, IntPtr dst, ColorConversionCodes code)
    {
        using var i = In(src);
        using var o = Out(dst);
        NativeMethods.HandleException(NativeMethods.imgproc_cvtColor(i.Handle, o.Handle, (int)code, 0));
    }

    public static void PyrDown(IntPtr src, IntPtr dst)
    {
        using var i = In(src);
        using var o = Out(dst);
        NativeMethods.HandleException(NativeMethods.imgproc_pyrDown(i.Handle, o.Handle, default, BorderDefault));
    }

    public static void WarpPerspective(IntPtr src, IntPtr dst, IntPtr matrix, Size size, InterpolationFlags flags, BorderTypes border)
    {
        using var i = In(src);
        using var o = Out(dst);
        using var m = In(matrix);
        NativeMethods.HandleException(NativeMethods.imgproc_warpPerspective_MisInputArray(i.Handle, o.Handle, m.Handle, size, (int)flags, (int)border, default));
    }

    public static void ConvertTo(IntPtr src, IntPtr dst, MatType type, double alpha = 1, double beta = 0)
    {
        using var o = Out(dst);
        NativeMethods.HandleException(NativeMethods.core_Mat_convertTo(src, o.Handle, type, alpha, beta));
    }

    public static void GaussianBlur(IntPtr src, IntPtr dst, Size size, double sigma)
    {
        using var i = In(src);
        using var o = Out(dst);
        NativeMethods.HandleException(NativeMethods.imgproc_GaussianBlur(i.Handle, o.Handle, size, sigma, 0, BorderTypes.Reflect101));
    }

    public static void Blur(IntPtr src, IntPtr dst, Size size, BorderTypes border)
    {
        using var i = In(src);
        using var o = Out(dst);
        NativeMethods.HandleException(NativeMethods.imgproc_blur(i.Handle, o.Handle, size, new Point(-1, -1), (int)border));
    }

    public static void Subtract(IntPtr a, IntPtr b, IntPtr dst)
    {
        using var ia = In(a);
        using var ib = In(b);
        using var o = Out(dst);
        NativeMethods.HandleException(NativeMethods.core_subtract_InputArray2(ia.Handle, ib.Handle, o.Handle, IntPtr.Zero, -1));
    }

    public static void Filter2D(IntPtr src, IntPtr dst, IntPtr kernel, BorderTypes border)
    {
        using var i = In(src);
        using var o = Out(dst);
        using var k = In(kernel);
        NativeMethods.HandleException(NativeMethods.imgproc_filter2D(i.Handle, o.Handle, -1, k.Handle, new Point(-1, -1), 0, (int)border));
    }

    public static void Line(IntPtr img, Point a, Point b, Scalar colour, LineTypes type, int shift)
    {
        using var o = Out(img);
        NativeMethods.HandleException(NativeMethods.imgproc_line(o.Handle, a, b, colour, 1, (int)type, shift));
    }

    public static void CalcOpticalFlowPyrLK(IntPtr prev, IntPtr next, IntPtr prevPts, IntPtr nextPts, IntPtr status, IntPtr err, Size window, int maxLevel, TermCriteria criteria, OpticalFlowFlags flags, double minEigThreshold)
    {
        using var ip = In(prev);
        using var inx = In(next);
        using var ipp = In(prevPts);
        using var onp = Out(nextPts);
        using var os = Out(status);
        using var oe = Out(err);
        NativeMethods.HandleException(NativeMethods.video_calcOpticalFlowPyrLK_InputArray(ip.Handle, inx.Handle, ipp.Handle, onp.Handle, os.Handle, oe.Handle, window, maxLevel, criteria, (int)flags, minEigThreshold));
    }

    /// <summary>The homography from <paramref name="src"/> to <paramref name="dst"/> points (Nx1 CV_32FC2), or false when none was found; <paramref name="mask"/> (may be zero) receives the inliers.</summary>
    public static unsafe bool FindHomography(IntPtr src, IntPtr dst, HomographyMethods method, double threshold, IntPtr mask, int maxIterations, double confidence, out Matrix3d h)
    {
        h = default;
        using var i = In(src);
        using var o = In(dst);
        IntPtr result;
        if (mask == IntPtr.Zero)
        {
            NativeMethods.HandleException(NativeMethods.calib3d_findHomography_InputArray(i.Handle, o.Handle, (int)method, threshold, IntPtr.Zero, maxIterations, confidence, out result));
        }
        else
        {
            using var m = Out(mask);
            NativeMethods.HandleException(NativeMethods.calib3d_findHomography_InputArray(i.Handle, o.Handle, (int)method, threshold, m.Handle, maxIterations, confidence, out result));
        }
        try
        {
            NativeMethods.HandleException(NativeMethods.core_Mat_empty(result, out var empty));
            if (empty != 0)
            {
                return false;
            }
            NativeMethods.HandleException(NativeMethods.core_Mat_data(result, out var data));
            var d = (double*)data;
            h = new Matrix3d(d[0], d[1], d[2], d[3], d[4], d[5], d[6], d[7], d[8]);
            return true;
        }
        finally
        {
            NativeMethods.HandleException(NativeMethods.core_Mat_delete(result));
        }
    }

    private static NativeArray In(IntPtr mat)
    {
        NativeMethods.HandleException(NativeMethods.core_InputArray_new_byMat(mat, out var handle));
        return new NativeArray(handle, output: false);
    }

    private static NativeArray Out(IntPtr mat)
    {
        NativeMethods.HandleException(NativeMethods.core_OutputArray_new_byMat(mat, out var handle));
        return new NativeArray(handle, output: true);
    }

    /// <summary>A native input or output array over a matrix, for one call.</summary>
    private readonly struct NativeArray(IntPtr handle, bool output) : IDisposable
    {
        public IntPtr Handle => handle;

        public void Dispose() => NativeMethods.HandleException(output ? NativeMethods.core_OutputArray_delete(handle) : NativeMethods.core_InputArray_delete(handle));
    }
}
