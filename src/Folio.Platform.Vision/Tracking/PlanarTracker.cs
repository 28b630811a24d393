using System.Runtime.InteropServices;
using Folio.Platform.Vision.Targets;
using OpenCvSharp;

namespace Folio.Platform.Vision.Tracking;

/// <summary>
/// Finds and follows one printed page at a time among several known pages.
/// Detection: ORB features, ratio test and cross-check, RANSAC homography, then alignment by
/// pyramidal Lucas–Kanade flow from the reference (warped by the rough homography) to the frame,
/// which brings the corners to sub-pixel accuracy. Tracking: the same alignment seeded by the
/// previous frame's homography and a constant-velocity prediction, which cannot drift because it
/// always compares against the reference. Every accepted page passes geometric checks and an
/// appearance check (normalised cross-correlation of the rectified page against the reference in
/// cells), which is what rejects look-alike pages. Not thread-safe; one instance per thread.
/// </summary>
public sealed unsafe class PlanarTracker : IDisposable
{
    private const int MaxFlowPoints = 512;
    private const int CorrectionInterval = 5;
    private const double ExposureFraction = 0.5;
    private const double FastMotionPx = 10;

    // Limits of the appearance check (see AppearanceCheck and docs/tracking.md for the measured
    // distributions they sit between). Coarse grid: a page small on screen, fine grid: 288 px or more.
    private const double DetectUnexplainedCoarse = 0.05;
    private const double DetectConflictCoarse = 0.1;
    private const double DetectUnexplainedFine = 0.065;
    private const double DetectConflictFine = 0.5;
    private const double FollowedUnexplained = 0.15;

    private readonly TrackerOptions options;
    private readonly CameraIntrinsics camera;
    private readonly TargetModel[] models;
    private readonly ORB frameOrb;
    private readonly HammingMatcher matcher;
    private readonly int[] trainTarget;
    private readonly int[] trainIndex;
    private readonly List<Candidate>[] candidates;

    private Mat grey = new();
    private Mat prevGrey = new();
    private readonly Mat[] greyPyramid = [new(), new(), new()];
    private readonly Mat frameDescriptors = new();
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
    private readonly Mat matchRef = new();
    private readonly Mat matchFrame = new();
    private readonly AppearanceCheck appearance = new();
    private readonly Point2f[] flowRef = new Point2f[MaxFlowPoints];

    private int active = -1;
    private Matrix3d last;
    private Matrix3d beforeLast;
    private bool hasVelocity;
    private int sinceCorrection;
    private int alignedInliers;
    private int pyramidBuilt;

    private static readonly Comparison<Candidate> ByDistance = (a, b) => a.Distance.CompareTo(b.Distance);

    public PlanarTracker(TargetDatabase database, CameraIntrinsics camera, TrackerOptions? options = null)
        : this(database.Targets, camera, options)
    {
    }

    public PlanarTracker(IReadOnlyList<TargetDefinition> targets, CameraIntrinsics camera, TrackerOptions? options = null)
    {
        if (targets.Count == 0)
        {
            throw new ArgumentException("At least one target is needed.", nameof(targets));
        }
        this.options = options ?? new TrackerOptions();
        this.camera = camera;
        frameOrb = ORB.Create(this.options.FrameFeatures, 1.25f, 4, 19, 0, 2, ORBScoreType.Harris, 31, 12);
        using (var refOrb = ORB.Create(this.options.ReferenceFeatures, 1.25f, 11, 19, 0, 2, ORBScoreType.Harris, 31, 12))
        {
            models = targets.Select(t => new TargetModel(t, this.options, refOrb)).ToArray();
        }
        Targets = models.Select(m => m.Definition).ToArray();
        using var allDescriptors = new Mat();
        Cv2.VConcat(models.Select(m => m.Descriptors).ToArray(), allDescriptors);
        var trainRows = allDescriptors.Rows;
        var groupStart = new List<int>();
        var groupOwner = new List<int>();
        var offset = 0;
        for (var t = 0; t < models.Length; t++)
        {
            foreach (var v in models[t].ViewStarts)
            {
                groupStart.Add(offset + v);
                groupOwner.Add(t);
            }
            offset += models[t].Descriptors.Rows;
        }
        matcher = new HammingMatcher(allDescriptors.AsSpan<byte>(), trainRows, [.. groupStart], [.. groupOwner]);
        trainTarget = new int[trainRows];
        trainIndex = new int[trainRows];
        var row = 0;
        for (var t = 0; t < models.Length; t++)
        {
            var rows = models[t].Descriptors.Rows;
            for (var i = 0; i < rows; i++, row++)
            {
                trainTarget[row] = t;
                trainIndex[row] = i;
            }
        }
        candidates = models.Select(_ => new List<Candidate>(256)).ToArray();
    }

    public IReadOnlyList<TargetDefinition> Targets { get; }

    public CameraIntrinsics Camera => camera;

    /// <summary>Forgets the tracked page, so the next frame is detected from scratch.</summary>
    public void Reset()
    {
        active = -1;
        hasVelocity = false;
    }

    /// <summary>Processes one frame (8-bit BGR or grey).</summary>
    public TrackingResult Process(Mat frame)
    {
        (this.grey, prevGrey) = (prevGrey, this.grey);
        ToGrey(frame);
        return active >= 0 ? Track() : Detect();
    }

    private void ToGrey(Mat frame)
    {
        if (frame.Channels() == 3)
        {
            Cv2.CvtColor(frame, this.grey, ColorConversionCodes.BGR2GRAY);
        }
        else
        {
            frame.CopyTo(this.grey);
        }
        pyramidBuilt = 0;
    }

    /// <summary>
    /// Follows the page from the previous frame. Most frames use flow between consecutive frames
    /// (cheap); every few frames, or whenever that flow disagrees, the page is re-aligned against the
    /// reference and its appearance checked, which bounds drift and notices covering.
    /// </summary>
    private TrackingResult Track()
    {
        var m = models[active];
        var predicted = hasVelocity ? (this.last * beforeLast.Inverse() * this.last).Normalized() : this.last;
        sinceCorrection++;
        var flowed = TryFlowFromPrevious(m, predicted, out var h, out var inliers) && inliers >= 0.35 * this.alignedInliers;
        if (flowed && sinceCorrection < CorrectionInterval)
        {
            return Publish(active, h, inliers, double.NaN, TrackingMode.Tracked);
        }
        // Correct from where the flow put the page (the prediction is far off when the motion turns).
        var start = flowed ? h : predicted;
        var a = Quad.FromHomography(start, m.Width, m.Height);
        var b = Quad.FromHomography(this.last, m.Width, m.Height);
        var velocity = new Point2d(
            ((a.TopLeft.X + a.TopRight.X + a.BottomRight.X + a.BottomLeft.X) - (b.TopLeft.X + b.TopRight.X + b.BottomRight.X + b.BottomLeft.X)) / 4,
            ((a.TopLeft.Y + a.TopRight.Y + a.BottomRight.Y + a.BottomLeft.Y) - (b.TopLeft.Y + b.TopRight.Y + b.BottomRight.Y + b.BottomLeft.Y)) / 4);
        // A camera exposes for about half the frame time, so the streak is about half the motion.
        var smear = new Point2d(velocity.X * ExposureFraction, velocity.Y * ExposureFraction);
        // Streaks wash out the detail the appearance check looks at; while the page moves fast,
        // agreement of the flow with the reference has to do, and the check waits until it slows.
        var fast = Math.Sqrt((velocity.X * velocity.X) + (velocity.Y * velocity.Y)) > FastMotionPx;
        var appearance = double.NaN;
        if (TryAlign(m, start, flowed ? 2 : 3, out var corrected, out var alignedInliers, smear: smear) && (fast || Accept(m, corrected, out appearance, followed: true)))
        {
            sinceCorrection = 0;
            this.alignedInliers = alignedInliers;
            return Publish(active, corrected, alignedInliers, appearance, TrackingMode.Tracked);
        }
        if (flowed && fast)
        {
            return Publish(active, h, inliers, double.NaN, TrackingMode.Tracked);
        }
        if (hasVelocity && TryAlign(m, this.last, 3, out h, out inliers) && Accept(m, h, out appearance, followed: true))
        {
            sinceCorrection = 0;
            this.alignedInliers = inliers;
            return Publish(active, h, inliers, appearance, TrackingMode.Tracked);
        }
        Reset();
        return Detect();
    }

    public void Dispose()
    {
        foreach (var m in models)
        {
            m.Dispose();
        }
        frameOrb.Dispose();
        this.grey.Dispose();
        prevGrey.Dispose();
        foreach (var m in greyPyramid)
        {
            m.Dispose();
        }
        frameDescriptors.Dispose();
        this.warped.Dispose();
        smearKernel.Dispose();
        this.h.Dispose();
        this.appearance.Dispose();
        prevPts.Dispose();
        nextPts.Dispose();
        this.status.Dispose();
        this.err.Dispose();
        fitRef.Dispose();
        fitFrame.Dispose();
        fitMask.Dispose();
        matchRef.Dispose();
        matchFrame.Dispose();
    }

    private TrackingResult Publish(int target, Matrix3d h, int inliers, double appearance, TrackingMode mode)
    {
        if (active == target)
        {
            beforeLast = this.last;
            hasVelocity = true;
        }
        else
        {
            hasVelocity = false;
        }
        active = target;
        this.last = h;
        var m = models[target];
        var toModel = Matrix3d.Scale(1 / m.ImageScale, 1 / m.ImageScale);
        var imageH = (h * toModel).Normalized();
        return new TrackingResult
        {
            Found = true,
            TargetIndex = target,
            TargetName = m.Definition.Name,
            Mode = mode,
            Corners = Quad.FromHomography(h, m.Width, m.Height),
            Homography = imageH,
            Pose = PoseEstimator.FromHomography(imageH, m.Definition, this.camera),
            Inliers = inliers,
            Appearance = appearance,
        };
    }

    private TrackingResult Detect()
    {
        frameOrb.DetectAndCompute(this.grey, null, out var keypoints, frameDescriptors);
        if (keypoints.Length < this.options.MinInliers)
        {
            return TrackingResult.NotFound;
        }
        matcher.Match(frameDescriptors.AsSpan<byte>(), keypoints.Length);
        foreach (var list in candidates)
        {
            list.Clear();
        }
        var best = matcher.Best;
        var bestD = matcher.BestDistance;
        var secondD = matcher.SecondDistance;
        var descriptors = frameDescriptors.AsSpan<byte>();
        for (var q = 0; q < keypoints.Length; q++)
        {
            var train = best[q];
            if (train < 0 || bestD[q] >= this.options.RatioTest * secondD[q] || !matcher.IsMutual(descriptors, keypoints.Length, q, train, bestD[q]))
            {
                continue;
            }
            var t = trainTarget[train];
            candidates[t].Add(new Candidate(models[t].KeypointPositions[trainIndex[train]], keypoints[q].Pt, bestD[q]));
        }

        int bestTarget = -1, bestInliers = 0;
        double bestAppearance = 0;
        Matrix3d bestH = default;
        for (var t = 0; t < models.Length; t++)
        {
            var c = candidates[t];
            if (c.Count < this.options.MinInliers)
            {
                continue;
            }
            if (!TryRansac(c, out var rough, out var inliers) || inliers < this.options.MinInliers || inliers < this.options.MinInlierRatio * c.Count)
            {
                continue;
            }
            if (!Plausible(models[t], rough))
            {
                continue;
            }
            // Two passes: the first pulls a rough ORB homography in from a few pixels, the second polishes.
            var coarse = Quad.FromHomography(rough, models[t].Width, models[t].Height).Area > 40000 ? 1 : 0;
            if (!TryAlign(models[t], rough, 2, out var refined, out _, coarse, dense: true) || !TryAlign(models[t], refined, 1, out refined, out var flowInliers, dense: true))
            {
                continue;
            }
            // A partly covered page is fitted from a part of it, so residual error grows towards
            // the far corners; one more pass from the better start pulls them in.
            if (flowInliers < 0.6 * models[t].DensePoints[0].Length && TryAlign(models[t], refined, 1, out var again, out var againInliers, dense: true))
            {
                refined = again;
                flowInliers = againInliers;
            }
            if (Accept(models[t], refined, out var appearance) && appearance > bestAppearance)
            {
                bestTarget = t;
                bestH = refined;
                bestInliers = flowInliers;
                bestAppearance = appearance;
            }
        }
        if (bestTarget < 0)
        {
            return TrackingResult.NotFound;
        }
        active = -1;
        sinceCorrection = 0;
        this.alignedInliers = bestInliers;
        return Publish(bestTarget, bestH, bestInliers, bestAppearance, TrackingMode.Detected);
    }

    private bool TryRansac(List<Candidate> c, out Matrix3d h, out int inliers)
    {
        // RHO samples the best matches first, so they go first.
        CollectionsMarshal.AsSpan(c).Sort(ByDistance);
        matchRef.Create(c.Count, 1, MatType.CV_32FC2);
        matchFrame.Create(c.Count, 1, MatType.CV_32FC2);
        var rs = matchRef.AsSpan<Point2f>();
        var fs = matchFrame.AsSpan<Point2f>();
        for (var i = 0; i < c.Count; i++)
        {
            rs[i] = c[i].Ref;
            fs[i] = c[i].Frame;
        }
        // RHO (progressive sampling) rather than plain RANSAC: on a frame without the page, RANSAC
        // runs all its iterations over hundreds of chance matches, which took most of a detection.
        using var hm = Cv2.FindHomography(matchRef, matchFrame, HomographyMethods.Rho, 4.0, fitMask, 2000, 0.995);
        if (hm.Empty())
        {
            h = default;
            inliers = 0;
            return false;
        }
        h = Matrix3d.FromMat(hm).Normalized();
        inliers = Cv2.CountNonZero(fitMask);
        // RHO leaves its model unpolished; a least-squares fit over its inliers does what RANSAC's
        // own refinement would.
        var mask = fitMask.AsSpan<byte>();
        var k = 0;
        for (var i = 0; i < c.Count; i++)
        {
            if (mask[i] != 0)
            {
                rs[k] = rs[i];
                fs[k] = fs[i];
                k++;
            }
        }
        if (k >= 8)
        {
            using var refRows = matchRef.RowRange(0, k);
            using var frameRows = matchFrame.RowRange(0, k);
            using var polished = Cv2.FindHomography(refRows, frameRows, HomographyMethods.None);
            if (!polished.Empty())
            {
                h = Matrix3d.FromMat(polished).Normalized();
            }
        }
        return true;
    }

    /// <summary>Geometric sanity: a convex, unmirrored quad of sensible size and shape, in front of the camera.</summary>
    private bool Plausible(TargetModel m, Matrix3d h, double frameArea = 0)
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
    private bool TryAlign(TargetModel m, Matrix3d guess, int maxLevel, out Matrix3d result, out int inliers, int frameLevel = 0, Point2d smear = default, bool dense = false)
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
        Cv2.WarpPerspective(m.Pyramid[level], this.warped, this.h, new Size(roi.Width, roi.Height), InterpolationFlags.Linear, BorderTypes.Replicate);
        Smear(this.warped, smear.X / f, smear.Y / f);
        using var frameRoi = src[roi];
        if (!FlowAndFit(m, (dense ? m.DensePoints : m.FlowPoints)[level], this.warped, frameRoi, roi, levelGuess, levelGuess, maxLevel, matchGain: true, out result, out inliers, src.Width, src.Height))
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
        smearKernel.SetTo(Scalar.All(0));
        double c = (size - 1) / 2.0, hx = dx / 2, hy = dy / 2;
        Cv2.Line(smearKernel, new Point((int)Math.Round((c - hx) * 16), (int)Math.Round((c - hy) * 16)), new Point((int)Math.Round((c + hx) * 16), (int)Math.Round((c + hy) * 16)), Scalar.All(1), 1, LineTypes.AntiAlias, 4);
        var sum = Cv2.Sum(smearKernel).Val0;
        if (sum <= 0)
        {
            return;
        }
        Cv2.Divide(smearKernel, Scalar.All(sum), smearKernel);
        Cv2.Filter2D(img, img, -1, smearKernel, borderType: BorderTypes.Replicate);
    }

    /// <summary>Flow between consecutive frames, seeded at the last homography and started at the prediction.</summary>
    private bool TryFlowFromPrevious(TargetModel m, Matrix3d predicted, out Matrix3d result, out int inliers)
    {
        result = predicted;
        inliers = 0;
        if (!Plausible(m, predicted))
        {
            return false;
        }
        var level = FlowLevel(m, this.last);
        const int pad = 24;
        var a = Quad.FromHomography(this.last, m.Width, m.Height).Bounds();
        var b = Quad.FromHomography(predicted, m.Width, m.Height).Bounds();
        var u = a.Union(b);
        var roi = new Rect(u.X - pad, u.Y - pad, u.Width + (2 * pad), u.Height + (2 * pad)).Intersect(new Rect(0, 0, this.grey.Width, this.grey.Height));
        if (roi.Width < 32 || roi.Height < 32)
        {
            return false;
        }
        using var prevRoi = prevGrey[roi];
        using var nextRoi = this.grey[roi];
        return FlowAndFit(m, m.FlowPoints[level], prevRoi, nextRoi, roi, this.last, predicted, 3, matchGain: false, out result, out inliers, this.grey.Width, this.grey.Height, stride: 2);
    }

    private static int FlowLevel(TargetModel m, Matrix3d h)
    {
        var scale = h.LocalScale(m.Width / 2.0, m.Height / 2.0);
        var level = 0;
        while (level + 1 < m.Pyramid.Length && scale * (1 << (level + 1)) <= 1.4)
        {
            level++;
        }
        return level;
    }

    /// <summary>
    /// Follows reference points from <paramref name="prevImg"/> (where they sit at <paramref name="hPrev"/>)
    /// into <paramref name="nextImg"/> (starting at <paramref name="hStart"/>) and fits a homography with RANSAC.
    /// Both images are the same <paramref name="roi"/> of the frame.
    /// </summary>
    private bool FlowAndFit(TargetModel m, Point2f[] points, Mat prevImg, Mat nextImg, Rect roi, Matrix3d hPrev, Matrix3d hStart, int maxLevel, bool matchGain, out Matrix3d result, out int inliers, int imageWidth, int imageHeight, int stride = 1, double minInlierRatio = 0.15)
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
            MatchGain(prevImg, nextImg, prev[..n]);
        }
        // Coarse pyramid levels of a small region hold too few pixels for the window and lose points.
        while (maxLevel > 0 && Math.Min(roi.Width, roi.Height) >> maxLevel < 48)
        {
            maxLevel--;
        }

        using var prevN = prevPts.RowRange(0, n);
        using var nextN = nextPts.RowRange(0, n);
        using var statusN = this.status.RowRange(0, n);
        using var errN = this.err.RowRange(0, n);
        Cv2.CalcOpticalFlowPyrLK(prevImg, nextImg, prevN, nextN, statusN, errN, new Size(17, 17), maxLevel, new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.02), OpticalFlowFlags.UseInitialFlow, 1e-4);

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
        using var fitRefK = fitRef.RowRange(0, k);
        using var fitFrameK = fitFrame.RowRange(0, k);
        using var hm = Cv2.FindHomography(fitRefK, fitFrameK, HomographyMethods.Ransac, 1.5, fitMask, 500, 0.995);
        if (hm.Empty())
        {
            return false;
        }
        inliers = Cv2.CountNonZero(fitMask);
        if (inliers < this.options.MinFlowInliers || inliers < minInlierRatio * n)
        {
            return false;
        }
        result = Matrix3d.FromMat(hm).Normalized();
        return Plausible(m, result, imageWidth * imageHeight);
    }

    /// <summary>
    /// Matches the warped reference's contrast and brightness to the frame's so flow sees the same
    /// intensities. Estimated per flow point and pooled robustly: points under a hand or an object
    /// have lost their contrast, so the gain is taken from the upper quartile of the local ratios and
    /// the offset from the points that kept theirs.
    /// </summary>
    private static void MatchGain(Mat warped, Mat frameRoi, ReadOnlySpan<Point2f> pts)
    {
        int w = warped.Width, h = warped.Height;
        byte* pw = (byte*)warped.Data, pf = (byte*)frameRoi.Data;
        long stw = warped.Step(), stf = frameRoi.Step();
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
        warped.ConvertTo(warped, -1, alpha, offsets[m / 2]);
    }

    private Mat GreyLevel(int level)
    {
        if (level == 0)
        {
            return this.grey;
        }
        while (pyramidBuilt < level)
        {
            var src = pyramidBuilt == 0 ? this.grey : greyPyramid[pyramidBuilt - 1];
            Cv2.PyrDown(src, greyPyramid[pyramidBuilt]);
            pyramidBuilt++;
        }
        return greyPyramid[level - 1];
    }

    /// <summary>
    /// Appearance check: rectifies the page from the frame at about its on-screen resolution and
    /// compares it with the reference cell by cell (<see cref="AppearanceCheck"/>). Fine detail is
    /// what tells a page from a look-alike with the same layout.
    /// </summary>
    private bool Accept(TargetModel m, Matrix3d h, out double matchedFraction, bool followed = false)
    {
        var v = CheckAppearance(m, h, followed);
        matchedFraction = v.MatchedShare;
        return v.Accepted;
    }

    private AppearanceVerdict CheckAppearance(TargetModel m, Matrix3d h, bool followed)
    {
        var pageWidthPx = h.LocalScale(m.Width / 2.0, m.Height / 2.0) * m.Width;
        var check = m.CheckLevelFor(pageWidthPx);
        var level = 0;
        while (level < greyPyramid.Length && pageWidthPx / (1 << level) > 2.2 * check.Width)
        {
            level++;
        }
        this.appearance.Measure(m, check, h, GreyLevel(level), 1 << level, this.grey.Width, this.grey.Height);
        // A page found from scratch must show little that a covering cannot explain, and not much
        // covered by texture either (a look-alike differs in a sixth to a third of its cells). A page
        // already followed has proved what it is; it only has to keep showing enough of itself, so an
        // object lying on it does not drop it.
        var limits = followed
            ? new AppearanceLimits(this.options.MinMatchedCells, FollowedUnexplained, 1, FollowedUnexplained, 1)
            : new AppearanceLimits(this.options.MinMatchedCells, DetectUnexplainedCoarse, DetectConflictCoarse, DetectUnexplainedFine, DetectConflictFine);
        return this.appearance.Decide(limits);
    }

    /// <summary>
    /// Runs the appearance check of page <paramref name="target"/> at a given homography (target image
    /// pixels to frame pixels), for diagnosis; forgets any page being followed.
    /// </summary>
    internal AppearanceVerdict InspectAppearance(Mat frame, int target, Matrix3d imageHomography)
    {
        Reset();
        ToGrey(frame);
        var m = models[target];
        return CheckAppearance(m, (imageHomography * Matrix3d.Scale(m.ImageScale, m.ImageScale)).Normalized(), followed: false);
    }
}

/// <summary>A ratio-tested, cross-checked match: reference point, frame point and descriptor distance.</summary>
internal readonly record struct Candidate(Point2f Ref, Point2f Frame, int Distance);
