using System.Runtime.InteropServices;
using Folio.Platform.Vision.Targets;
using OpenCvSharp;

namespace Folio.Platform.Vision.Tracking;

/// <summary>
/// Finds and follows one printed page at a time among several known pages.
/// Detection: ORB features, ratio test and cross-check, RANSAC homography, then alignment by
/// pyramidal Lucas–Kanade flow from the reference (warped by the rough homography) to the frame,
/// which brings the corners to sub-pixel accuracy (<see cref="PageAlignment"/>). Tracking: flow from
/// the previous frame, started at a constant-velocity prediction, and every few frames the
/// alignment against the reference, which removes drift. Every accepted page passes geometric
/// checks and an appearance check (<see cref="AppearanceCheck"/>), which is what rejects look-alike
/// pages. A followed frame allocates nothing. Not thread-safe; one instance per thread.
/// </summary>
public sealed class PlanarTracker : IDisposable
{
    private const int CorrectionInterval = 5;
    private const double ExposureFraction = 0.5;
    private const double FastMotionPx = 10;

    /// <summary>A page found covering at least this share of the frame is next searched for in the half-size frame first.</summary>
    private const double HalfScalePageShare = 0.25;

    /// <summary>
    /// ORB features of the half-size frame: a page covering a quarter of the frame or more is well
    /// covered by fewer than the full frame's, and each one costs its description and matching.
    /// </summary>
    private const int HalfScaleFeatures = 400;

    /// <summary>Searches of the half-size frame that may fail in a row before the full frame goes first again.</summary>
    private const int HalfScaleMissesAllowed = 5;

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
    private readonly ORB halfFrameOrb;
    private readonly HammingMatcher matcher;
    private readonly int[] trainTarget;
    private readonly int[] trainIndex;
    private readonly List<Candidate>[] candidates;

    private readonly PageAlignment alignment;
    private readonly Mat frameDescriptors = new();
    private readonly Mat matchRef = new();
    private readonly Mat matchFrame = new();
    private readonly Mat matchMask = new();
    private readonly AppearanceCheck appearance = new();

    private int active = -1;
    private Matrix3d last;
    private Matrix3d beforeLast;
    private bool hasVelocity;
    private int sinceCorrection;
    private int alignedInliers;
    private bool halfScaleFirst;
    private int halfScaleMisses;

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
        alignment = new PageAlignment(this.options, camera);
        frameOrb = ORB.Create(this.options.FrameFeatures, 1.25f, 4, 19, 0, 2, ORBScoreType.Harris, 31, 12);
        halfFrameOrb = ORB.Create(HalfScaleFeatures, 1.25f, 4, 19, 0, 2, ORBScoreType.Harris, 31, 12);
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

    /// <summary>
    /// Forgets the tracked page, so the next frame is detected from scratch (the size of the last
    /// page found still picks whether the half-size frame is searched first).
    /// </summary>
    public void Reset()
    {
        active = -1;
        hasVelocity = false;
    }

    /// <summary>Processes one frame (8-bit BGR or grey).</summary>
    public TrackingResult Process(Mat frame)
    {
        alignment.NextFrame(frame);
        return active >= 0 ? Track() : Detect();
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
        var flowed = alignment.TryFlowFromPrevious(m, this.last, predicted, out var h, out var inliers) && inliers >= 0.35 * this.alignedInliers;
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
        if (alignment.TryAlign(m, start, flowed ? 2 : 3, out var corrected, out var alignedInliers, smear: smear) && (fast || Accept(m, corrected, out appearance, followed: true)))
        {
            sinceCorrection = 0;
            this.alignedInliers = alignedInliers;
            return Publish(active, corrected, alignedInliers, appearance, TrackingMode.Tracked);
        }
        if (flowed && fast)
        {
            return Publish(active, h, inliers, double.NaN, TrackingMode.Tracked);
        }
        if (hasVelocity && alignment.TryAlign(m, this.last, 3, out h, out inliers) && Accept(m, h, out appearance, followed: true))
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
        halfFrameOrb.Dispose();
        alignment.Dispose();
        frameDescriptors.Dispose();
        this.appearance.Dispose();
        matchRef.Dispose();
        matchFrame.Dispose();
        matchMask.Dispose();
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
        // A page large on screen is found as well in the frame reduced to half, where ORB costs a
        // quarter; a page found that way is refined at full scale all the same. The last page found
        // tells which scale to try first; a small or far page needs the full frame.
        if (halfScaleFirst)
        {
            var half = DetectAt(1);
            if (half.Found)
            {
                return half;
            }
            if (++halfScaleMisses >= HalfScaleMissesAllowed)
            {
                halfScaleFirst = false;
            }
        }
        return DetectAt(0);
    }

    private TrackingResult DetectAt(int frameLevel)
    {
        (frameLevel == 0 ? frameOrb : halfFrameOrb).DetectAndCompute(alignment.GreyLevel(frameLevel), null, out var keypoints, frameDescriptors);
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
        // pyrDown centres level pixel x on full-size pixel 2x.
        var toFrame = 1 << frameLevel;
        for (var q = 0; q < keypoints.Length; q++)
        {
            var train = best[q];
            if (train < 0 || bestD[q] >= this.options.RatioTest * secondD[q] || !matcher.IsMutual(descriptors, keypoints.Length, q, train, bestD[q]))
            {
                continue;
            }
            var t = trainTarget[train];
            var pt = keypoints[q].Pt;
            candidates[t].Add(new Candidate(models[t].KeypointPositions[trainIndex[train]], new Point2f(pt.X * toFrame, pt.Y * toFrame), bestD[q]));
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
            if (!TryRansac(c, toFrame, out var rough, out var inliers) || inliers < this.options.MinInliers || inliers < this.options.MinInlierRatio * c.Count)
            {
                continue;
            }
            if (!alignment.Plausible(models[t], rough))
            {
                continue;
            }
            if (!TryRefine(models[t], rough, out var refined, out var flowInliers))
            {
                continue;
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
        var area = Quad.FromHomography(bestH, models[bestTarget].Width, models[bestTarget].Height).Area;
        halfScaleFirst = area >= HalfScalePageShare * alignment.Grey.Width * alignment.Grey.Height;
        halfScaleMisses = 0;
        active = -1;
        sinceCorrection = 0;
        this.alignedInliers = bestInliers;
        return Publish(bestTarget, bestH, bestInliers, bestAppearance, TrackingMode.Detected);
    }

    /// <summary>
    /// Brings a rough homography to sub-pixel accuracy: a first pass pulls it in from a few pixels
    /// (on the half-size frame for a large page), a second polishes at full size.
    /// </summary>
    private bool TryRefine(TargetModel m, Matrix3d rough, out Matrix3d refined, out int flowInliers)
    {
        flowInliers = 0;
        var coarse = Quad.FromHomography(rough, m.Width, m.Height).Area > 40000 ? 1 : 0;
        if (!alignment.TryAlign(m, rough, 2, out refined, out _, coarse, dense: true))
        {
            return false;
        }
        var polish = PageAlignment.MagnifiedLevel(m, refined);
        if (!alignment.TryAlign(m, refined, 1, out refined, out flowInliers, polish, dense: true))
        {
            return false;
        }
        // A partly covered page is fitted from a part of it, so residual error grows towards
        // the far corners; one more pass from the better start pulls them in.
        if (flowInliers < 0.6 * m.DensePoints[0].Length
            && alignment.TryAlign(m, refined, 1, out var again, out var againInliers, polish, dense: true))
        {
            refined = again;
            flowInliers = againInliers;
        }
        return true;
    }

    private bool TryRansac(List<Candidate> c, int pixelSize, out Matrix3d h, out int inliers)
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
        inliers = 0;
        if (!NativeCv.FindHomography(matchRef.CvPtr, matchFrame.CvPtr, HomographyMethods.Rho, 4.0 * pixelSize, matchMask.CvPtr, 2000, 0.995, out h))
        {
            return false;
        }
        h = h.Normalized();
        inliers = PageAlignment.CountInliers(matchMask, c.Count);
        // RHO leaves its model unpolished; a least-squares fit over its inliers does what RANSAC's
        // own refinement would.
        var mask = matchMask.AsSpan<byte>();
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
            using var refRows = MatView.Rows(matchRef, 0, k);
            using var frameRows = MatView.Rows(matchFrame, 0, k);
            if (NativeCv.FindHomography(refRows.Handle, frameRows.Handle, HomographyMethods.None, 3, IntPtr.Zero, 2000, 0.995, out var polished))
            {
                h = polished.Normalized();
            }
        }
        return true;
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
        while (level < alignment.PyramidLevels && pageWidthPx / (1 << level) > 2.2 * check.Width)
        {
            level++;
        }
        this.appearance.Measure(m, check, h, alignment.GreyLevel(level), 1 << level, alignment.Grey.Width, alignment.Grey.Height);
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
        alignment.NextFrame(frame);
        var m = models[target];
        return CheckAppearance(m, (imageHomography * Matrix3d.Scale(m.ImageScale, m.ImageScale)).Normalized(), followed: false);
    }
}

/// <summary>A ratio-tested, cross-checked match: reference point, frame point and descriptor distance.</summary>
internal readonly record struct Candidate(Point2f Ref, Point2f Frame, int Distance);
