/*
 * Draws synthetic camera frames for a known pose. Render works on a frame twice the camera's size:
 * it warps the desk into it, then the page, lays whatever covers the page on top, shrinks the
 * result to the camera's size and finally degrades it with blur, light and noise. The homographies
 * that place the page also give the returned truth. The pyramids are built once in the
 * constructor, while the working Mats are overwritten from one Render to the next. FastGaussian,
 * seeded from the shot, supplies the noise, so the order of random draws is part of what makes a
 * shot repeatable.
 */
using Folio.Platform.Vision.Targets;
using OpenCvSharp;

namespace Folio.Platform.Vision.Rendering;

/// <summary>Surface the page lies on.</summary>
public enum DeskSurface
{
    Wood,
    Paper,
}

/// <summary>
/// Renders a printed page lying on a desk as a pinhole camera sees it, with blur, lighting, noise and
/// things in front of the page, and reports where the page really is. Used by tests, benchmarks and
/// the app's built-in camera. Deterministic: the same shot renders the same pixels.
/// Not thread-safe: use one renderer per thread.
/// </summary>
public sealed class DeskRenderer : IDisposable
{
    private const int Supersample = 2;
    private const double DeskWidthM = 1.6;
    private const double DeskHeightM = 1.2;
    /// <summary>
    /// One desk texture pixel is one millimetre, so the full-size texture is 1600 × 1200 pixels.
    /// </summary>
    private const double DeskPxPerM = 1000;

    /// <summary>
    /// Index 0 is the full-size picture and each further level has half the width and height of the
    /// one before; PyramidLevel picks the index.
    /// </summary>
    private readonly Mat[] pagePyramid;
    private readonly Mat[] deskPyramid;
    /// <summary>
    /// The supersampled frame under construction. The Draw methods and Darken paint onto what it
    /// already holds, so the order of their calls decides what covers what.
    /// </summary>
    private readonly Mat big = new();
    private readonly Mat pageWarp = new();
    private readonly Mat mask = new();
    private readonly Mat shade = new();
    private readonly Mat shadeBlur = new();

    /// <param name="pageBgr">The page as printed (8-bit BGR); the renderer keeps its own copy.</param>
    /// <param name="pageWidthM">Printed width.</param>
    /// <param name="pageHeightM">Printed height.</param>
    /// <param name="deskSeed">Seed of the procedural desk texture.</param>
    /// <param name="surface">What the desk looks like.</param>
    public DeskRenderer(Mat pageBgr, double pageWidthM, double pageHeightM, int deskSeed = 1, DeskSurface surface = DeskSurface.Wood)
    {
        if (pageBgr.Empty() || pageBgr.Type() != MatType.CV_8UC3)
        {
            throw new ArgumentException("The page must be a non-empty 8-bit BGR image.", nameof(pageBgr));
        }
        PageWidthM = pageWidthM;
        PageHeightM = pageHeightM;
        ReferenceWidthPx = pageBgr.Width;
        ReferenceHeightPx = pageBgr.Height;
        var levels = new List<Mat> { pageBgr.Clone() };
        // Halves until the last level is about 160 pixels wide or less: a page 1000 pixels wide
        // gets levels of 1000, 500, 250 and 125. A page of 160 or less keeps its single level.
        for (var w = pageBgr.Width; w > 160; w /= 2)
        {
            var next = new Mat();
            Cv2.PyrDown(levels[^1], next);
            levels.Add(next);
        }
        pagePyramid = [.. levels];
        var desk = new List<Mat> { DeskTexture.Make(surface, (int)(DeskWidthM * DeskPxPerM), (int)(DeskHeightM * DeskPxPerM), deskSeed) };
        for (var i = 0; i < 4; i++)
        {
            var next = new Mat();
            Cv2.PyrDown(desk[^1], next);
            desk.Add(next);
        }
        deskPyramid = [.. desk];
    }

    public double PageWidthM { get; }

    public double PageHeightM { get; }

    public int ReferenceWidthPx { get; }

    public int ReferenceHeightPx { get; }

    /// <summary>Loads a target's image and makes a renderer for it.</summary>
    public static DeskRenderer ForTarget(TargetDefinition target, int deskSeed = 1, DeskSurface surface = DeskSurface.Wood)
    {
        // May be disposed on return because the constructor clones the picture.
        using var img = Cv2.ImRead(target.ImagePath, ImreadModes.Color);
        if (img.Empty())
        {
            throw new TargetDatabaseException(target.ImagePath, "image could not be read");
        }
        return new DeskRenderer(img, target.WidthMetres, target.HeightMetres, deskSeed, surface);
    }

    /// <summary>Renders one frame into <paramref name="output"/> (8-bit BGR, the camera's size).</summary>
    public DeskTruth Render(DeskShot shot, Mat output)
    {
        var k = shot.Camera;
        int bw = k.Width * Supersample, bh = k.Height * Supersample;
        // Centres of big pixels and camera pixels do not coincide: camera pixel 0 covers big
        // pixels 0 and 1, whose middle is 0.5. So camera x maps to 2x + 0.5, and without the half
        // the truth would be off by a quarter of a camera pixel.
        const double half = (Supersample - 1) / 2.0;
        var toBig = new Matrix3d(Supersample, 0, half, 0, Supersample, half, 0, 0, 1);
        var metric = toBig * shot.Pose.MetricHomography(k);

        // Desk texture pixels to page metres, with y turned up: pixel (0, 0) becomes (-0.8, 0.6)
        // and pixel (800, 600) becomes the origin, so the page centre lies on the middle of the
        // desk.
        var deskToMetric = new Matrix3d(1 / DeskPxPerM, 0, -DeskWidthM / 2, 0, -1 / DeskPxPerM, DeskHeightM / 2, 0, 0, 1);
        var deskH = metric * deskToMetric;
        // The scale at the middle of the desk picks one level for the whole surface, near and far
        // parts alike.
        var deskLevel = PyramidLevel(deskH.LocalScale(deskPyramid[0].Width / 2.0, deskPyramid[0].Height / 2.0), deskPyramid.Length);
        // Reflecting the texture fills the view beyond the desk's edges, and the warp overwrites
        // the whole of the previous frame.
        Warp(deskPyramid[deskLevel], big, LevelHomography(deskH, deskLevel), new Size(bw, bh), BorderTypes.Reflect);

        var pageH = (metric * PageGeometry.ReferenceToMetric(PageWidthM, PageHeightM, ReferenceWidthPx, ReferenceHeightPx)).Normalized();
        var inFront = InFront(pageH, 0, 0) && InFront(pageH, ReferenceWidthPx, 0) && InFront(pageH, ReferenceWidthPx, ReferenceHeightPx) && InFront(pageH, 0, ReferenceHeightPx);
        // Taken from the width but used for both axes, so things given in millimetres land
        // correctly only when the reference image has the printed page's proportions.
        var mmToRef = ReferenceWidthPx / (PageWidthM * 1000);
        // Occluders, shadow and finger are positioned in page millimetres, so they appear only
        // together with the page. Each is painted over the earlier ones, which leaves the finger
        // on top and lets the shadow fall on occluders too.
        if (shot.ShowPage && inFront)
        {
            DrawPage(pageH, bw, bh);
            foreach (var o in shot.Occluders)
            {
                DrawOccluder(pageH, mmToRef, o, shot.Seed);
            }
            if (shot.Shadow is { } s)
            {
                Darken(CirclePoly(pageH, mmToRef, s.XMm, s.YMm, s.RadiusMm), s.RadiusMm * 0.35 * mmToRef * pageH.LocalScale(s.XMm * mmToRef, s.YMm * mmToRef), s.Darkness);
            }
            if (shot.Finger is { } f)
            {
                DrawFinger(pageH, mmToRef, f);
            }
        }
        // Area averaging turns each 2 × 2 block into one camera pixel, which smooths the hard
        // edges left by the page mask. Degrade has to follow: noise added before this step would
        // be averaged away in part.
        Cv2.Resize(big, output, new Size(k.Width, k.Height), 0, 0, InterpolationFlags.Area);
        Degrade(shot, output);

        // Undoes the supersampling, so the truth maps reference pixels to pixels of the output
        // image.
        var truth = (toBig.Inverse() * pageH).Normalized();
        // Tells that the page was drawn, not that it lies inside the image or is free of
        // occluders.
        var visible = shot.ShowPage && inFront;
        return new DeskTruth(truth, Quad.FromHomography(truth, ReferenceWidthPx, ReferenceHeightPx), visible);
    }

    public void Dispose()
    {
        foreach (var m in pagePyramid)
        {
            m.Dispose();
        }
        foreach (var m in deskPyramid)
        {
            m.Dispose();
        }
        big.Dispose();
        pageWarp.Dispose();
        mask.Dispose();
        shade.Dispose();
        shadeBlur.Dispose();
    }

    private static bool InFront(Matrix3d h, double x, double y) => h.W(x, y) > 1e-6;

    /// <summary>
    /// The homography runs from source to destination pixels; OpenCV inverts it itself to look up
    /// each destination pixel.
    /// </summary>
    private static void Warp(Mat src, Mat dst, Matrix3d h, Size size, BorderTypes border)
    {
        using var hm = new Mat(3, 3, MatType.CV_64FC1);
        h.CopyTo(hm);
        Cv2.WarpPerspective(src, dst, hm, size, InterpolationFlags.Linear, border);
    }

    private void DrawPage(Matrix3d pageH, int bw, int bh)
    {
        // Sample from the pyramid level nearest to the on-screen scale so that far pages do not alias.
        var level = PyramidLevel(pageH.LocalScale(ReferenceWidthPx / 2.0, ReferenceHeightPx / 2.0), pagePyramid.Length);
        Warp(pagePyramid[level], pageWarp, LevelHomography(pageH, level), new Size(bw, bh), BorderTypes.Constant);
        mask.Create(bh, bw, MatType.CV_8UC1);
        // Create keeps the old buffer when size and type are unchanged, so the previous page's
        // outline has to be cleared.
        mask.SetTo(Scalar.All(0));
        var q = Quad.FromHomography(pageH, ReferenceWidthPx, ReferenceHeightPx);
        Cv2.FillConvexPoly(mask, [ToPoint(q.TopLeft), ToPoint(q.TopRight), ToPoint(q.BottomRight), ToPoint(q.BottomLeft)], Scalar.All(255), LineTypes.Link8);
        // Outside the page the warped picture is only black border; the mask keeps that from
        // wiping out the desk.
        pageWarp.CopyTo(big, mask);
    }

    /// <summary>
    /// Goes down while the chosen level would still be shrunk to less than half. For a scale of 0.2
    /// the levels would be drawn at 0.2, 0.4 and 0.8, so level 2 is taken. Scales of 0.5 and above
    /// use level 0, and the last level serves anything smaller.
    /// </summary>
    private static int PyramidLevel(double scale, int levels)
    {
        var level = 0;
        while (level + 1 < levels && scale * (1 << level) < 0.5)
        {
            level++;
        }
        return level;
    }

    /// <summary>Maps pyramid-level pixels through a level-0 homography (pyrDown centres level pixel x on level-0 pixel 2x).</summary>
    private static Matrix3d LevelHomography(Matrix3d h, int level) => h * Matrix3d.Scale(1 << level, 1 << level);

    /// <summary>
    /// A point near the horizon can project enormously far away; the clamp keeps the cast to int in
    /// range.
    /// </summary>
    private static Point ToPoint(Point2d p) => new((int)Math.Round(Math.Clamp(p.X, -1e6, 1e6)), (int)Math.Round(Math.Clamp(p.Y, -1e6, 1e6)));

    /// <summary>
    /// Page millimetres here start at the page's top-left corner with y down, like reference
    /// pixels; the result is in pixels of the supersampled frame.
    /// </summary>
    private static Point[] MmPoly(Matrix3d pageH, double mmToRef, IEnumerable<(double X, double Y)> mm) =>
        mm.Select(p => ToPoint(pageH.Apply(p.X * mmToRef, p.Y * mmToRef))).ToArray();

    /// <summary>
    /// The 48 points, 7.5° apart, form a circle on the page, so perspective turns it into the right
    /// ellipse in the image.
    /// </summary>
    private static Point[] CirclePoly(Matrix3d pageH, double mmToRef, double x, double y, double r) =>
        MmPoly(pageH, mmToRef, Enumerable.Range(0, 48).Select(i => (x + (r * Math.Cos(i * Math.PI / 24)), y + (r * Math.Sin(i * Math.PI / 24)))));

    private void DrawOccluder(Matrix3d pageH, double mmToRef, Occluder o, int seed)
    {
        var poly = MmPoly(pageH, mmToRef, [(o.XMm, o.YMm), (o.XMm + o.WidthMm, o.YMm), (o.XMm + o.WidthMm, o.YMm + o.HeightMm), (o.XMm, o.YMm + o.HeightMm)]);
        // Seeding from the shot and the occluder's own position makes its look independent of its
        // place in the list. Adding or reordering draws from this generator changes the rendered
        // pixels.
        var rng = new Random(seed ^ (int)(o.XMm * 131) ^ (int)(o.YMm * 977));
        var colour = new Scalar(rng.Next(60, 140), rng.Next(60, 140), rng.Next(60, 140));
        Cv2.FillConvexPoly(big, poly, colour, LineTypes.Link8);
        if (!o.Textured)
        {
            return;
        }
        // One dot for every 12 square millimetres: an occluder of 60 × 40 mm gets 200. Centres
        // stay inside it, though a dot may overhang the edge by its radius of 0.8 to 2.5 mm.
        var dots = (int)(o.WidthMm * o.HeightMm / 12);
        for (var i = 0; i < dots; i++)
        {
            double x = o.XMm + (rng.NextDouble() * o.WidthMm), y = o.YMm + (rng.NextDouble() * o.HeightMm);
            var dot = CirclePoly(pageH, mmToRef, x, y, 0.8 + (1.7 * rng.NextDouble()));
            var g = rng.Next(2) == 0 ? rng.Next(0, 50) : rng.Next(200, 255);
            Cv2.FillConvexPoly(big, dot, new Scalar(g, g, g), LineTypes.AntiAlias);
        }
    }

    private void DrawFinger(Matrix3d pageH, double mmToRef, Fingertip f)
    {
        double a = f.DirectionDeg * Math.PI / 180, r = f.RadiusMm;
        // (dx, dy) points from the tip towards the hand and (nx, ny) across the finger. With y
        // down the page, a direction of 90° gives (0, 1), a finger coming from the page's bottom
        // edge.
        double dx = Math.Cos(a), dy = Math.Sin(a), nx = -dy, ny = dx;
        const double stem = 140;
        var outline = new List<(double X, double Y)>();
        for (var i = 0; i <= 24; i++)
        {
            var t = (Math.PI / 2) + (i * Math.PI / 24);
            double cx = (Math.Cos(t) * dx) - (Math.Sin(t) * dy), cy = (Math.Cos(t) * dy) + (Math.Sin(t) * dx);
            outline.Add((f.XMm - (r * cx), f.YMm - (r * cy)));
        }
        outline.Add((f.XMm + (dx * stem) + (nx * r * 1.1), f.YMm + (dy * stem) + (ny * r * 1.1)));
        outline.Add((f.XMm + (dx * stem) - (nx * r * 1.1), f.YMm + (dy * stem) - (ny * r * 1.1)));
        // Frame pixels per page millimetre at the tip, which turns the shadow's softness from
        // millimetres into pixels.
        var localScale = pageH.LocalScale(f.XMm * mmToRef, f.YMm * mmToRef) * mmToRef;
        // The finger hovers a little above the page, so its shadow falls offset and soft.
        var shadow = MmPoly(pageH, mmToRef, outline.Select(p => (p.X + (0.25 * r), p.Y + (0.3 * r))));
        // Darkened before the finger is filled in, so only the part of the shadow that sticks out
        // from under it remains visible.
        Darken(shadow, 0.3 * r * localScale, 0.5);
        var poly = MmPoly(pageH, mmToRef, outline);
        Cv2.FillPoly(big, [poly], new Scalar(125, 160, 215), LineTypes.AntiAlias);
        var tip = MmPoly(pageH, mmToRef, Enumerable.Range(0, 32).Select(i => (f.XMm - (dx * r * 0.15) + (0.55 * r * Math.Cos(i * Math.PI / 16)), f.YMm - (dy * r * 0.15) + (0.45 * r * Math.Sin(i * Math.PI / 16)))));
        Cv2.FillPoly(big, [tip], new Scalar(150, 185, 235), LineTypes.AntiAlias);
    }

    /// <summary>Multiplies the image by a soft-edged shadow of a polygon.</summary>
    private void Darken(Point[] poly, double softnessPx, double darkness)
    {
        // Three sigmas of margin let the blurred shadow fade out within the region instead of
        // ending at a visible edge. A softness of 10 gives 32 pixels.
        var pad = (int)Math.Ceiling(3 * Math.Max(1, softnessPx)) + 2;
        var roi = Cv2.BoundingRect(poly);
        roi = new Rect(roi.X - pad, roi.Y - pad, roi.Width + (2 * pad), roi.Height + (2 * pad)).Intersect(new Rect(0, 0, big.Width, big.Height));
        if (roi.Width <= 0 || roi.Height <= 0)
        {
            return;
        }
        shade.Create(roi.Height, roi.Width, MatType.CV_32FC1);
        shade.SetTo(Scalar.All(0));
        var shifted = poly.Select(p => new Point(p.X - roi.X, p.Y - roi.Y)).ToArray();
        Cv2.FillPoly(shade, [shifted], Scalar.All(darkness), LineTypes.Link8);
        var sigma = Math.Max(0.8, softnessPx);
        Cv2.GaussianBlur(shade, shadeBlur, new Size(0, 0), sigma);
        // The blurred darkness becomes a gain: a darkness of 0.5 multiplies the shadow's core by
        // 0.5, and untouched pixels by 1.
        Cv2.Subtract(Scalar.All(1.0), shadeBlur, shadeBlur);
        using var region = big[roi];
        using var f = new Mat();
        region.ConvertTo(f, MatType.CV_32FC3);
        using var gain3 = new Mat();
        Cv2.Merge([shadeBlur, shadeBlur, shadeBlur], gain3);
        Cv2.Multiply(f, gain3, f);
        // The region is a view into the big frame with this very size and type, so the conversion
        // writes straight into the frame.
        f.ConvertTo(region, MatType.CV_8UC3);
    }

    private unsafe void Degrade(DeskShot shot, Mat img)
    {
        if (shot.BlurSigma > 0.05)
        {
            Cv2.GaussianBlur(img, img, new Size(0, 0), shot.BlurSigma);
        }
        if (shot.MotionBlurPx >= 1)
        {
            // Setting the lowest bit makes the length odd, so the kernel has a centre pixel and
            // the blur does not shift the image: 6 becomes 7.
            var len = (int)Math.Ceiling(shot.MotionBlurPx) | 1;
            using var kernel = new Mat(len, len, MatType.CV_32FC1, Scalar.All(0));
            double a = shot.MotionBlurAngleDeg * Math.PI / 180, h = shot.MotionBlurPx / 2, c = (len - 1) / 2.0;
            var shift = 4;
            // Line takes its end points in sixteenths of a pixel (four fractional bits), which
            // keeps short or slanted streaks accurate. A blur of 6 at 0° runs from x = 0 to x =
            // 96, that is pixel 6.
            var p0 = new Point((int)Math.Round((c - (h * Math.Cos(a))) * 16), (int)Math.Round((c - (h * Math.Sin(a))) * 16));
            var p1 = new Point((int)Math.Round((c + (h * Math.Cos(a))) * 16), (int)Math.Round((c + (h * Math.Sin(a))) * 16));
            Cv2.Line(kernel, p0, p1, Scalar.All(1), 1, LineTypes.AntiAlias, shift);
            var sum = Cv2.Sum(kernel).Val0;
            // Weights that sum to one leave the overall brightness unchanged.
            Cv2.Divide(kernel, Scalar.All(sum), kernel);
            Cv2.Filter2D(img, img, -1, kernel, borderType: BorderTypes.Reflect);
        }
        // Multiplying by an odd constant keeps different seeds on different states, and the added
        // number moves seed 0 away from a zero state.
        var rng = new FastGaussian((ulong)(uint)shot.Seed * 0x9E3779B97F4A7C15UL + 12345);
        var la = shot.LightAngleDeg * Math.PI / 180;
        // The gain changes by LightGradient over the full width or height. At 0° with 0.4 it runs
        // from 0.8 at the left edge to 1.2 at the right.
        double gx = Math.Cos(la) * shot.LightGradient / img.Width, gy = Math.Sin(la) * shot.LightGradient / img.Height;
        double cx = img.Width / 2.0, cy = img.Height / 2.0, diag2 = (cx * cx) + (cy * cy);
        double contrast = shot.Contrast, bright = shot.Brightness, sigma = shot.NoiseSigma;
        int w = img.Width, hgt = img.Height;
        // Noise is drawn in row, pixel and channel order from a single sequence, so running rows
        // in parallel or in another order would change the picture.
        for (var y = 0; y < hgt; y++)
        {
            var row = (byte*)img.Ptr(y);
            for (var x = 0; x < w; x++)
            {
                double dx = x - cx, dy = y - cy;
                // Light falls off with the squared distance from the centre, down to 0.82 in the
                // corners.
                var gain = bright * (1 + (gx * dx) + (gy * dy)) * (1 - (0.18 * ((dx * dx) + (dy * dy)) / diag2));
                for (var ch = 0; ch < 3; ch++)
                {
                    double v = row[(x * 3) + ch];
                    // Contrast pivots on 128: at 0.5 a value of 200 becomes 164. Noise comes after
                    // the gain, so dark areas get as much of it as bright ones.
                    v = 128 + ((v - 128) * contrast);
                    v = (v * gain) + (sigma * rng.Next());
                    row[(x * 3) + ch] = (byte)Math.Clamp((int)Math.Round(v), 0, 255);
                }
            }
        }
    }
}

/// <summary>Fast deterministic standard-normal samples from a table (sensor noise needs speed, not exact tails).</summary>
internal struct FastGaussian
{
    private static readonly float[] Table = BuildTable();
    /// <summary>
    /// Advanced by each Next, so a copy of the struct repeats the samples of the one it was copied
    /// from.
    /// </summary>
    private ulong state;

    public FastGaussian(ulong seed)
    {
        // Zero would stay zero through the shifts and give the same sample for ever.
        state = seed == 0 ? 0x1234567UL : seed;
    }

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        // The top 12 bits give an index from 0 to 4095, which must match the table's length.
        return Table[(int)(state >> 52)];
    }

    private static float[] BuildTable()
    {
        // Inverse normal CDF sampled at 4096 evenly spaced probabilities.
        var t = new float[4096];
        for (var i = 0; i < t.Length; i++)
        {
            // The half step keeps p strictly between 0 and 1, where the logarithms are finite. The
            // first entry has p of about 0.00012, so samples end near ±3.7.
            var p = (i + 0.5) / t.Length;
            t[i] = (float)InverseNormal(p);
        }
        return t;
    }

    private static double InverseNormal(double p)
    {
        // Acklam's rational approximation.
        double[] a = [-3.969683028665376e+01, 2.209460984245205e+02, -2.759285104469687e+02, 1.383577518672690e+02, -3.066479806614716e+01, 2.506628277459239e+00];
        double[] b = [-5.447609879822406e+01, 1.615858368580409e+02, -1.556989798598866e+02, 6.680131188771972e+01, -1.328068155288572e+01];
        double[] c = [-7.784894002430293e-03, -3.223964580411365e-01, -2.400758277161838e+00, -2.549732539343734e+00, 4.374664141464968e+00, 2.938163982698783e+00];
        double[] d = [7.784695709041462e-03, 3.224671290700398e-01, 2.445134137142996e+00, 3.754408661907416e+00];
        const double lo = 0.02425;
        // The tails need their own formula in the square root of a logarithm; 99 table entries at
        // each end take it. The upper tail mirrors the lower one with 1 - p and the sign reversed.
        if (p < lo)
        {
            var q = Math.Sqrt(-2 * Math.Log(p));
            return (((((((((c[0] * q) + c[1]) * q) + c[2]) * q) + c[3]) * q) + c[4]) * q + c[5]) / ((((((((d[0] * q) + d[1]) * q) + d[2]) * q) + d[3]) * q) + 1);
        }
        if (p > 1 - lo)
        {
            var q = Math.Sqrt(-2 * Math.Log(1 - p));
            return -(((((((((c[0] * q) + c[1]) * q) + c[2]) * q) + c[3]) * q) + c[4]) * q + c[5]) / ((((((((d[0] * q) + d[1]) * q) + d[2]) * q) + d[3]) * q) + 1);
        }
        double u = p - 0.5, r = u * u;
        return (((((((((a[0] * r) + a[1]) * r) + a[2]) * r) + a[3]) * r) + a[4]) * r + a[5]) * u / ((((((((((b[0] * r) + b[1]) * r) + b[2]) * r) + b[3]) * r) + b[4]) * r) + 1);
    }
}
