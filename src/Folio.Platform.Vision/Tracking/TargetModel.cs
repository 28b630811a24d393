using Folio.Platform.Vision.Targets;
using OpenCvSharp;

namespace Folio.Platform.Vision.Tracking;

/// <summary>
/// Everything the tracker precomputes for one page: grey reference pyramid, ORB descriptors, the
/// well-spread corner points used for flow alignment at each pyramid level, and the small blurred
/// reference used to check appearance.
/// </summary>
internal sealed class TargetModel : IDisposable
{
    /// <summary>
    /// Appearance-check resolutions and their cell grids: a page small on screen is judged in
    /// 12 × 8 cells, one of 288 px or more in 24 × 16, whose finer map of what differs tells a
    /// compact covering from a page that differs all over much better. Cells stay 8–18 px wide.
    /// </summary>
    private static readonly (int Width, int CellsX, int CellsY)[] CheckGrids = [(96, 12, 8), (144, 12, 8), (216, 12, 8), (288, 24, 16), (432, 24, 16)];

    /// <summary>The most cells any check level has.</summary>
    public const int MaxCells = 24 * 16;
    private static readonly (double X, double Y)[] TiltViews = [(1, 0.45), (0.45, 1)];

    private const int FlowGridX = 16;
    private const int FlowGridY = 12;
    private const int DenseGridX = 24;
    private const int DenseGridY = 18;

    public TargetModel(TargetDefinition definition, TrackerOptions options, ORB orb)
    {
        Definition = definition;
        using var source = Cv2.ImRead(definition.ImagePath, ImreadModes.Grayscale);
        if (source.Empty())
        {
            throw new TargetDatabaseException(definition.ImagePath, "image could not be read");
        }
        var scale = Math.Min(1.0, options.MaxReferenceSide / (double)Math.Max(source.Width, source.Height));
        var grey = new Mat();
        if (scale < 1)
        {
            Cv2.Resize(source, grey, new Size(), scale, scale, InterpolationFlags.Area);
        }
        else
        {
            source.CopyTo(grey);
        }
        ImageScale = source.Width / (double)grey.Width;
        Width = grey.Width;
        Height = grey.Height;

        var levels = new List<Mat> { grey };
        for (var w = grey.Width; w > 100; w /= 2)
        {
            var next = new Mat();
            Cv2.PyrDown(levels[^1], next);
            levels.Add(next);
        }
        Pyramid = [.. levels];

        // Besides the page seen square-on, keep features of the page as seen steeply tilted
        // (foreshortened to 45 % along either axis): ORB is not affine invariant, so this is what
        // lets a page be found at 60–70° of tilt.
        Descriptors = new Mat();
        orb.DetectAndCompute(grey, null, out var kps, Descriptors);
        var positions = kps.Select(k => k.Pt).ToList();
        var parts = new List<Mat> { Descriptors };
        foreach (var (sx, sy) in TiltViews)
        {
            using var view = new Mat();
            Cv2.Resize(grey, view, new Size(), sx, sy, InterpolationFlags.Area);
            var d = new Mat();
            orb.DetectAndCompute(view, null, out var vk, d);
            var keep = Math.Min(vk.Length, options.TiltViewFeatures);
            var order = Enumerable.Range(0, vk.Length).OrderByDescending(i => vk[i].Response).Take(keep).ToArray();
            var cols = d.Cols;
            var kept = new Mat(keep, cols, d.Type());
            var src = d.AsSpan<byte>();
            var dst = kept.AsSpan<byte>();
            for (var i = 0; i < keep; i++)
            {
                src.Slice(order[i] * cols, cols).CopyTo(dst.Slice(i * cols, cols));
                positions.Add(new Point2f((float)(((vk[order[i]].Pt.X + 0.5) / sx) - 0.5), (float)(((vk[order[i]].Pt.Y + 0.5) / sy) - 0.5)));
            }
            d.Dispose();
            parts.Add(kept);
        }
        ViewStarts = new int[parts.Count];
        for (var i = 1; i < parts.Count; i++)
        {
            ViewStarts[i] = ViewStarts[i - 1] + parts[i - 1].Rows;
        }
        if (parts.Count > 1)
        {
            var all = new Mat();
            Cv2.VConcat(parts.ToArray(), all);
            foreach (var p in parts)
            {
                p.Dispose();
            }
            Descriptors = all;
        }
        KeypointPositions = [.. positions];

        FlowPoints = new Point2f[Pyramid.Length][];
        DensePoints = new Point2f[Pyramid.Length][];
        for (var l = 0; l < Pyramid.Length; l++)
        {
            FlowPoints[l] = SpreadCorners(Pyramid[l], l, FlowGridX, FlowGridY);
            DensePoints[l] = SpreadCorners(Pyramid[l], l, DenseGridX, DenseGridY);
        }

        CheckLevels = CheckGrids.Select(g =>
        {
            var w = g.Width;
            var h = (int)Math.Round(w * Height / (double)Width);
            using var small = new Mat();
            Cv2.Resize(grey, small, new Size(w, h), 0, 0, InterpolationFlags.Area);
            var fine = new Mat();
            var coarse = new Mat();
            using var scratch = new Mat();
            BandPass(small, fine, coarse, scratch);
            return new CheckLevel(w, h, g.CellsX, g.CellsY, fine, coarse);
        }).ToArray();
    }

    /// <summary>The reference at one appearance-check resolution, band-passed, and the cell grid it is judged in.</summary>
    public sealed record CheckLevel(int Width, int Height, int CellsX, int CellsY, Mat Fine, Mat Coarse);

    public CheckLevel[] CheckLevels { get; }

    /// <summary>The largest check resolution not finer than the page appears on screen.</summary>
    public CheckLevel CheckLevelFor(double pageWidthPx)
    {
        var best = CheckLevels[0];
        foreach (var c in CheckLevels)
        {
            if (c.Width <= pageWidthPx)
            {
                best = c;
            }
        }
        return best;
    }

    /// <summary>Fine band (detail, about 1–4 px) and coarse band (about 4–12 px) of an 8-bit image, as floats. Box filters keep it cheap; it runs on every check, so it allocates nothing.</summary>
    public static void BandPass(Mat src, Mat fine, Mat coarse, Mat scratch)
    {
        NativeCv.ConvertTo(src.CvPtr, scratch.CvPtr, MatType.CV_32FC1);
        NativeCv.GaussianBlur(scratch.CvPtr, fine.CvPtr, new Size(3, 3), 0.7);
        NativeCv.Blur(scratch.CvPtr, coarse.CvPtr, new Size(5, 5), BorderTypes.Replicate);
        NativeCv.Subtract(fine.CvPtr, coarse.CvPtr, fine.CvPtr);
        NativeCv.Blur(scratch.CvPtr, scratch.CvPtr, new Size(15, 15), BorderTypes.Replicate);
        NativeCv.Subtract(coarse.CvPtr, scratch.CvPtr, coarse.CvPtr);
        GC.KeepAlive(src);
    }

    public TargetDefinition Definition { get; }

    /// <summary>Original image pixels per internal reference pixel.</summary>
    public double ImageScale { get; }

    public int Width { get; }

    public int Height { get; }

    public Mat[] Pyramid { get; }

    public Mat Descriptors { get; }

    public Point2f[] KeypointPositions { get; }

    /// <summary>First descriptor of each view (square-on first, then the tilted views).</summary>
    public int[] ViewStarts { get; }

    /// <summary>Flow points per pyramid level, in level-0 reference pixels.</summary>
    public Point2f[][] FlowPoints { get; }

    /// <summary>
    /// More flow points per level (a finer grid), for the last polish of a detection: pages with
    /// large plain areas have few corners, and at a steep tilt the far corners need every one.
    /// </summary>
    public Point2f[][] DensePoints { get; }

    public void Dispose()
    {
        foreach (var m in Pyramid)
        {
            m.Dispose();
        }
        Descriptors.Dispose();
        foreach (var c in CheckLevels)
        {
            c.Fine.Dispose();
            c.Coarse.Dispose();
        }
    }

    /// <summary>Level pixels to level-0 pixels (pyrDown centres level pixel x on level-0 pixel 2x).</summary>
    public static Matrix3d LevelToBase(int level) => Matrix3d.Scale(1 << level, 1 << level);

    /// <summary>The strongest corner in each cell of a grid, so the flow fit is constrained over the whole page.</summary>
    private static Point2f[] SpreadCorners(Mat img, int level, int gridX, int gridY)
    {
        var margin = 10;
        var corners = Cv2.GoodFeaturesToTrack(img, 4000, 0.005, 2, null!, 5, false, 0.04);
        double cw = (img.Width - (2.0 * margin)) / gridX, ch = (img.Height - (2.0 * margin)) / gridY;
        var best = new Point2f?[gridX * gridY];
        var order = corners.Select((p, i) => (p, i)).ToArray();
        // GoodFeaturesToTrack returns strongest first, so the first corner in a cell wins.
        foreach (var (p, _) in order)
        {
            if (p.X < margin || p.Y < margin || p.X >= img.Width - margin || p.Y >= img.Height - margin)
            {
                continue;
            }
            var gx = Math.Min(gridX - 1, (int)((p.X - margin) / cw));
            var gy = Math.Min(gridY - 1, (int)((p.Y - margin) / ch));
            best[(gy * gridX) + gx] ??= p;
        }
        var toBase = LevelToBase(level);
        return best.Where(p => p.HasValue).Select(p =>
        {
            var q = toBase.Apply(p!.Value.X, p.Value.Y);
            return new Point2f((float)q.X, (float)q.Y);
        }).ToArray();
    }
}
