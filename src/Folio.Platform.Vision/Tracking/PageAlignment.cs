using OpenCvSharp;

namespace Folio.Platform.Vision.Tracking;

/// <summary>
/// The frame pictures of the tracker (grey, the previous grey and a pyramid built on demand) and
/// the alignment of a page to them by pyramidal Lucas–Kanade flow: from the reference warped by a
/// guess (detection's refinement and the tracker's corrections), or from the previous frame (most
/// followed frames). Buffers are kept between frames, and nothing managed is allocated per frame.
/// Not thread-safe.
/// </summary>
internal sealed unsafe class PageAlignment : IDisposable
{
    private const int MaxFlowPoints = 512;

    /// <summary>Frame pixels per reference pixel beyond which a page is aligned on the half-size frame (the same bound picks the reference level of a smaller page).</summary>
    private const double MagnifiedScale = 1.4;

    private readonly TrackerOptions options;
    private readonly CameraIntrinsics camera;
    private Mat grey = new();
    private Mat prevGrey = new();
    private readonly Mat[] greyPyramid = [new(), new(), new()];
    private readonly Mat warped = new();
    private readonly Mat smearKernel = new();
    private readonly Mat h = new(3, 3, MatType.CV_64FC1);
    private readonly Mat prevPts = new(MaxFlowPoints, 1, MatType.CV_32FC2);
    private readonly Mat nextPts = new(MaxFlowPoints, 1, MatType.CV_32FC2);
    private readonly Mat status = new(MaxFlowPoints, 1, MatType.CV_8UC1);
    private readonly Mat err = new(MaxFlowPoints, 1, MatType.CV_32FC1);
    private readonly Mat fitRef = new(MaxFlowPoints, 1, MatType.CV_32FC2);
    private readonly Mat fitFrame = new(MaxFlowPoints, 1, MatType.CV_32FC2);
    private readonly Mat fitMask = new();
    private readonly Point2f[] flowRef = new Point2f[MaxFlowPoints];
    private int pyramidBuilt;

    public PageAlignment(TrackerOptions options, CameraIntrinsics camera)
    {
        this.options = options;
        this.camera = camera;
    }

    /// <summary>The frame's grey picture.</summary>
    public Mat Grey => this.grey;

    /// <summary>Levels of the frame pyramid beyond the full-size picture.</summary>
    public int PyramidLevels => greyPyramid.Length;

    /// <summary>Takes the next frame (8-bit BGR or grey); the current one becomes the previous.</summary>
    public void NextFrame(Mat frame)
    {
        (this.grey, prevGrey) = (prevGrey, this.grey);
        if (frame.Channels() == 3)
        {
            NativeCv.CvtColor(frame.CvPtr, this.grey.CvPtr, ColorConversionCodes.BGR2GRAY);
            GC.KeepAlive(frame);
        }
        else
        {
            frame.CopyTo(this.grey);
        }
        pyramidBuilt = 0;
    }

    public void Dispose()
    {
        this.grey.Dispose();
        prevGrey.Dispose();
        foreach (var m in greyPyramid)
        {
            m.Dispose();
        }
        this.warped.Dispose();
        smearKernel.Dispose();
        this.h.Dispose();
        prevPts.Dispose();
        nextPts.Dispose();
        this.status.Dispose();
        this.err.Dispose();
        fitRef.Dispose();
        fitFrame.Dispose();
        fitMask.Dispose();
    }

    /// <summary>Points a homography fit kept, of the first <paramref name="count"/> of its <paramref name="mask"/>.</summary>
    public static int CountInliers(Mat mask, int count)
    {
        var kept = mask.AsSpan<byte>()[..count];
        var inliers = 0;
        foreach (var b in kept)
        {
            inliers += b != 0 ? 1 : 0;
        }
        return inliers;
    }

    /// <summary>Geometric sanity: a convex, unmirrored quad of sensible size and shape, in front of the camera.</summary>
    public bool Plausible(TargetModel m, Matrix3d h, double frameArea = 0)
    {
        double w = m.Width, hh = m.Height;
        if (h.W(0, 0) <= 0 || h.W(w, 0) <= 0 || h.W(w, hh) <= 0 || h.W(0, hh) <= 0)
        {
            return false;
        }
        var q = Quad.FromHomography(h, w, hh);
        if (!q.IsConvexClockwise)
        {
            return false;
        }
        frameArea = frameArea > 0 ? frameArea : (double)this.camera.Width * this.camera.Height;
        var area = q.Area;
        if (area < 0.002 * frameArea || area > 12 * frameArea)
        {
            return false;
        }
        double top = Dist(q.TopLeft, q.TopRight), bottom = Dist(q.BottomLeft, q.BottomRight);
        double left = Dist(q.TopLeft, q.BottomLeft), right = Dist(q.TopRight, q.BottomRight);
        if (Ratio(top, bottom) > 8 || Ratio(left, right) > 8)
        {
            return false;
        }
        var aspect = (top + bottom) / Math.Max(1e-6, left + right);
        var expected = w / hh;
        return aspect / expected is > 0.12 and < 8;
    }

    private static double Dist(Point2d a, Point2d b) => Math.Sqrt(((a.X - b.X) * (a.X - b.X)) + ((a.Y - b.Y) * (a.Y - b.Y)));

    private static double Ratio(double a, double b) => Math.Max(a, b) / Math.Max(1e-6, Math.Min(a, b));

    /// <summary>
    /// Aligns the reference to the frame: warps the reference level closest in scale by the guess,
    /// follows well-spread corners with pyramidal Lucas–Kanade into the frame and refits the homography.
    /// </summary>
    public bool TryAlign(TargetModel m, Matrix3d guess, int maxLevel, out Matrix3d result, out int inliers, int frameLevel = 0, Point2d smear = default, bool dense = false)
    {
        result = guess;
        inliers = 0;
        if (!Plausible(m, guess))
        {
            return false;
        }
        // Work on a frame pyramid level: a coarse first pass over a large page costs a quarter.
        double f = 1 << frameLevel;
        var toLevel = Matrix3d.Scale(1 / f, 1 / f);
        var levelGuess = toLevel * guess;
        var src = GreyLevel(frameLevel);
        var level = FlowLevel(m, levelGuess);
        var quad = Quad.FromHomography(levelGuess, m.Width, m.Height);
        var pad = 24 >> frameLevel;
        var b = quad.Bounds();
        var roi = new Rect(b.X - pad, b.Y - pad, b.Width + (2 * pad), b.Height + (2 * pad)).Intersect(new Rect(0, 0, src.Width, src.Height));
        if (roi.Width < 32 || roi.Height < 32)
        {
            return false;
        }

        var warp = Matrix3d.Translation(-roi.X, -roi.Y) * levelGuess * TargetModel.LevelToBase(level);
        warp.CopyTo(this.h);
        NativeCv.WarpPerspective(m.Pyramid[level].CvPtr, this.warped.CvPtr, this.h.CvPtr, new Size(roi.Width, roi.Height), InterpolationFlags.Linear, BorderTypes.Replicate);
        Smear(this.warped, smear.X / f, smear.Y / f);
        using var warpedView = MatView.Whole(this.warped);
        using var frameRoi = MatView.Region(src, roi);
        if (!FlowAndFit(m, (dense ? m.DensePoints : m.FlowPoints)[level], warpedView, frameRoi, roi, levelGuess, levelGuess, maxLevel, matchGain: true, out result, out inliers, src.Width, src.Height))
        {
            return false;
        }
        result = (Matrix3d.Scale(f, f) * result).Normalized();
        return true;
    }

    /// <summary>
    /// Smears the warped reference like a moving page smears in the camera, so flow compares like
    /// with like (a sharp reference against a streaked frame settles pixels off).
    /// </summary>
    private void Smear(Mat img, double dx, double dy)
    {
        var len = Math.Sqrt((dx * dx) + (dy * dy));
        if (len < 2)
        {
            return;
        }
        var size = Math.Min(63, (int)Math.Ceiling(len) | 1);
        smearKernel.Create(size, size, MatType.CV_32FC1);
        var kernel = smearKernel.AsSpan<float>();
        kernel.Clear();
        double c = (size - 1) / 2.0, hx = dx / 2, hy = dy / 2;
        NativeCv.Line(smearKernel.CvPtr, new Point((int)Math.Round((c - hx) * 16), (int)Math.Round((c - hy) * 16)), new Point((int)Math.Round((c + hx) * 16), (int)Math.Round((c + hy) * 16)), Scalar.All(1), LineTypes.AntiAlias, 4);
        double sum = 0;
        foreach (var v in kernel)
        {
            sum += v;
        }
        if (sum <= 0)
        {
            return;
        }
        for (var i = 0; i < kernel.Length; i++)
        {
            kernel[i] = (float)(kernel[i] / sum);
        }
        NativeCv.Filter2D(img.CvPtr, img.CvPtr, smearKernel.CvPtr, BorderTypes.Replicate);
    }

    /// <summary>Flow between consecutive frames, seeded at the previous frame's homography <paramref name="last"/> and started at the prediction.</summary>
    public bool TryFlowFromPrevious(TargetModel m, Matrix3d last, Matrix3d predicted, out Matrix3d result, out int inliers)
    {
        result = predicted;
        inliers = 0;
        if (!Plausible(m, predicted))
        {
            return false;
        }
        var level = FlowLevel(m, last);
        const int pad = 24;
        var a = Quad.FromHomography(last, m.Width, m.Height).Bounds();
        var b = Quad.FromHomography(predicted, m.Width, m.Height).Bounds();
        var u = a.Union(b);
        var roi = new Rect(u.X - pad, u.Y - pad, u.Width + (2 * pad), u.Height + (2 * pad)).Intersect(new Rect(0, 0, this.grey.Width, this.grey.Height));
        if (roi.Width < 32 || roi.Height < 32)
        {
            return false;
        }
        using var prevRoi = MatView.Region(prevGrey, roi);
        using var nextRoi = MatView.Region(this.grey, roi);
        return FlowAndFit(m, m.FlowPoints[level], prevRoi, nextRoi, roi, last, predicted, 3, matchGain: false, out result, out inliers, this.grey.Width, this.grey.Height, stride: 2);
    }

    /// <summary>
    /// The frame pyramid level to align a page on: the half-size frame where the page shows
    /// magnified beyond its reference's resolution (the warped reference then holds no finer detail
    /// than the half-size frame, so aligning there loses little and costs a quarter), else the full frame.
    /// </summary>
    public static int MagnifiedLevel(TargetModel m, Matrix3d h) => PageScale(m, h) > MagnifiedScale ? 1 : 0;

    private static int FlowLevel(TargetModel m, Matrix3d h)
    {
        var scale = PageScale(m, h);
        var level = 0;
        while (level + 1 < m.Pyramid.Length && scale * (1 << (level + 1)) <= MagnifiedScale)
        {
            level++;
        }
        return level;
    }

    /// <summary>Frame pixels per reference pixel at the middle of the page.</summary>
    private static double PageScale(TargetModel m, Matrix3d h) => h.LocalScale(m.Width / 2.0, m.Height / 2.0);

    /// <summary>
    /// Follows reference points from <paramref name="prevImg"/> (where they sit at <paramref name="hPrev"/>)
    /// into <paramref name="nextImg"/> (starting at <paramref name="hStart"/>) and fits a homography with RANSAC.
    /// Both images are the same <paramref name="roi"/> of the frame.
    /// </summary>
    private bool FlowAndFit(TargetModel m, Point2f[] points, MatView prevImg, MatView nextImg, Rect roi, Matrix3d hPrev, Matrix3d hStart, int maxLevel, bool matchGain, out Matrix3d result, out int inliers, int imageWidth, int imageHeight, int stride = 1, double minInlierRatio = 0.15)
    {
        result = hStart;
        inliers = 0;
        var prev = prevPts.AsSpan<Point2f>();
        var start = nextPts.AsSpan<Point2f>();
        var n = 0;
        const float edge = 4;
        for (var i = 0; i < points.Length && n < MaxFlowPoints; i += stride)
        {
            var p = hPrev.Apply(points[i].X, points[i].Y);
            var s0 = hStart.Apply(points[i].X, points[i].Y);
            float x = (float)(p.X - roi.X), y = (float)(p.Y - roi.Y);
            float sx = (float)(s0.X - roi.X), sy = (float)(s0.Y - roi.Y);
            if (x < edge || y < edge || x >= roi.Width - edge || y >= roi.Height - edge
                || sx < edge || sy < edge || sx >= roi.Width - edge || sy >= roi.Height - edge
                || p.X < edge || p.Y < edge || p.X >= imageWidth - edge || p.Y >= imageHeight - edge)
            {
                continue;
            }
            flowRef[n] = points[i];
            prev[n] = new Point2f(x, y);
            start[n] = new Point2f(sx, sy);
            n++;
        }
        if (n < this.options.MinFlowInliers)
        {
            return false;
        }
        if (matchGain)
        {
            MatchGain(prevImg, nextImg, roi.Width, roi.Height, prev[..n]);
        }
        // Coarse pyramid levels of a small region hold too few pixels for the window and lose points.
        while (maxLevel > 0 && Math.Min(roi.Width, roi.Height) >> maxLevel < 48)
        {
            maxLevel--;
        }

        using (var prevN = MatView.Rows(prevPts, 0, n))
        using (var nextN = MatView.Rows(nextPts, 0, n))
        using (var statusN = MatView.Rows(this.status, 0, n))
        using (var errN = MatView.Rows(this.err, 0, n))
        {
            NativeCv.CalcOpticalFlowPyrLK(prevImg.Handle, nextImg.Handle, prevN.Handle, nextN.Handle, statusN.Handle, errN.Handle, new Size(17, 17), maxLevel, new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.02), OpticalFlowFlags.UseInitialFlow, 1e-4);
        }

        var next = nextPts.AsSpan<Point2f>();
        var status = this.status.AsSpan<byte>();
        var err = this.err.AsSpan<float>();
        var fr = fitRef.AsSpan<Point2f>();
        var ff = fitFrame.AsSpan<Point2f>();
        // Points whose window straddles a covering hand or object match worse than the rest and
        // pull the fit; drop those well above the typical matching error.
        Span<float> sorted = stackalloc float[n];
        var good = 0;
        for (var i = 0; i < n; i++)
        {
            if (status[i] != 0)
            {
                sorted[good++] = err[i];
            }
        }
        if (good < this.options.MinFlowInliers)
        {
            return false;
        }
        sorted[..good].Sort();
        var maxErr = Math.Min(60, Math.Max(4, 2.5f * sorted[good / 2]));
        var k = 0;
        for (var i = 0; i < n; i++)
        {
            if (status[i] == 0 || err[i] > maxErr)
            {
                continue;
            }
            fr[k] = flowRef[i];
            ff[k] = new Point2f(next[i].X + roi.X, next[i].Y + roi.Y);
            k++;
        }
        if (k < this.options.MinFlowInliers)
        {
            return false;
        }
        using var fitRefK = MatView.Rows(fitRef, 0, k);
        using var fitFrameK = MatView.Rows(fitFrame, 0, k);
        if (!NativeCv.FindHomography(fitRefK.Handle, fitFrameK.Handle, HomographyMethods.Ransac, 1.5, fitMask.CvPtr, 500, 0.995, out var fitted))
        {
            return false;
        }
        inliers = CountInliers(fitMask, k);
        if (inliers < this.options.MinFlowInliers || inliers < minInlierRatio * n)
        {
            return false;
        }
        result = fitted.Normalized();
        return Plausible(m, result, imageWidth * imageHeight);
    }

    /// <summary>
    /// Matches the warped reference's contrast and brightness to the frame's so flow sees the same
    /// intensities. Estimated per flow point and pooled robustly: points under a hand or an object
    /// have lost their contrast, so the gain is taken from the upper quartile of the local ratios and
    /// the offset from the points that kept theirs. Both pictures are <paramref name="w"/> × <paramref name="h"/>.
    /// </summary>
    private static void MatchGain(MatView warped, MatView frameRoi, int w, int h, ReadOnlySpan<Point2f> pts)
    {
        byte* pw = warped.Data, pf = frameRoi.Data;
        long stw = warped.Step, stf = frameRoi.Step;
        Span<float> ratio = stackalloc float[pts.Length];
        Span<float> meanW = stackalloc float[pts.Length];
        Span<float> meanF = stackalloc float[pts.Length];
        var n = 0;
        for (var i = 0; i < pts.Length; i++)
        {
            int x = (int)pts[i].X, y = (int)pts[i].Y;
            double sw = 0, sw2 = 0, sf = 0, sf2 = 0;
            for (var dy = -3; dy <= 3; dy += 3)
            {
                for (var dx = -3; dx <= 3; dx += 3)
                {
                    int xx = Math.Clamp(x + dx, 0, w - 1), yy = Math.Clamp(y + dy, 0, h - 1);
                    double a = pw[(yy * stw) + xx], b = pf[(yy * stf) + xx];
                    sw += a;
                    sw2 += a * a;
                    sf += b;
                    sf2 += b * b;
                }
            }
            double mw = sw / 9, mf = sf / 9;
            double vw = (sw2 / 9) - (mw * mw), vf = Math.Max(0, (sf2 / 9) - (mf * mf));
            if (vw < 9)
            {
                continue;
            }
            ratio[n] = (float)Math.Sqrt(vf / vw);
            meanW[n] = (float)mw;
            meanF[n] = (float)mf;
            n++;
        }
        if (n < 12)
        {
            return;
        }
        Span<float> sorted = stackalloc float[n];
        ratio[..n].CopyTo(sorted);
        sorted.Sort();
        var alpha = Math.Clamp(sorted[(3 * n) / 4], 0.2, 3);
        var median = sorted[n / 2];
        Span<float> offsets = stackalloc float[n];
        var m = 0;
        for (var i = 0; i < n; i++)
        {
            if (ratio[i] >= median)
            {
                offsets[m++] = (float)(meanF[i] - (alpha * meanW[i]));
            }
        }
        offsets[..m].Sort();
        NativeCv.ConvertTo(warped.Handle, warped.Handle, MatType.CV_8UC1, alpha, offsets[m / 2]);
    }

    /// <summary>The frame's grey picture at pyramid level <paramref name="level"/> (0: full size), built when first asked for.</summary>
    public Mat GreyLevel(int level)
    {
        if (level == 0)
        {
            return this.grey;
        }
        while (pyramidBuilt < level)
        {
            var src = pyramidBuilt == 0 ? this.grey : greyPyramid[pyramidBuilt - 1];
            NativeCv.PyrDown(src.CvPtr, greyPyramid[pyramidBuilt].CvPtr);
            pyramidBuilt++;
        }
        return greyPyramid[level - 1];
    }
}
