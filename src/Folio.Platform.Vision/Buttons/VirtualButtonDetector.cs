using Folio.Platform.Vision.Targets;
using OpenCvSharp;

namespace Folio.Platform.Vision.Buttons;

/// <summary>A button was pressed (covered) or released (visible again).</summary>
public readonly record struct VirtualButtonEvent(string Target, string Button, bool Pressed, long Frame);

/// <summary>Tuning of <see cref="VirtualButtonDetector"/>.</summary>
public sealed record VirtualButtonOptions
{
    /// <summary>Cell correlation below which a cell counts as covered.</summary>
    public double CoveredCorrelation { get; init; } = 0.35;

    /// <summary>
    /// Shift of a cell's chromaticity (normalised r, g) that counts as covered: a fingertip changes
    /// the colour of what it hides, a shadow only darkens it.
    /// </summary>
    public double CoveredChroma { get; init; } = 0.035;

    /// <summary>Fraction of covered cells that presses the button.</summary>
    public double PressCoverage { get; init; } = 0.1;

    /// <summary>Fraction of covered cells at or below which a pressed button is released.</summary>
    public double ReleaseCoverage { get; init; } = 0.03;

    /// <summary>Consecutive frames of evidence needed to press or release.</summary>
    public int FramesToChange { get; init; } = 2;

    /// <summary>Smallest on-screen button width (pixels) that is judged at all.</summary>
    public double MinButtonPixels { get; init; } = 24;
}

/// <summary>
/// Decides, for each virtual button of one page, whether it is covered. The button's area is
/// rectified from the frame with the page homography and compared with the reference cell by
/// cell after a slight blur (which absorbs a small pose error): by normalised cross-correlation,
/// which ignores global light and a soft shadow (both change only gain and offset within a cell),
/// and by chromaticity, which a shadow keeps and a fingertip changes (at camera resolution fine
/// print detail is often gone, and skin over it differs mostly in colour). Hysteresis on the
/// covered fraction and on frame counts turns that into press and release events. Not thread-safe.
/// </summary>
public sealed unsafe class VirtualButtonDetector : IDisposable
{
    private const int Cells = 6;
    private const int CellPx = 8;
    private const int PatchPx = Cells * CellPx;

    private readonly TargetDefinition target;
    private readonly VirtualButtonOptions options;
    private readonly ButtonState[] buttons;
    private readonly Mat[] pyramid = [new(), new(), new()];
    private readonly Mat patch = new();
    private readonly Mat patchColour = new();
    private readonly Mat h = new(3, 3, MatType.CV_64FC1);
    private Mat? colour;
    private int built;
    private long frame;

    public VirtualButtonDetector(TargetDefinition target, VirtualButtonOptions? options = null)
    {
        this.target = target;
        this.options = options ?? new VirtualButtonOptions();
        using var reference = Cv2.ImRead(target.ImagePath, ImreadModes.Color);
        if (reference.Empty())
        {
            throw new TargetDatabaseException(target.ImagePath, "image could not be read");
        }
        var pxPerMm = reference.Width / target.WidthMm;
        this.buttons = target.Buttons.Select(b =>
        {
            var (x, y, w, h) = b.PageRectMm(target.WidthMm, target.HeightMm);
            var rect = new Rect2d(x * pxPerMm, y * pxPerMm, w * pxPerMm, h * pxPerMm);
            using var colour = new Mat();
            using (var crop = reference[new Rect((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height)])
            {
                Cv2.Resize(crop, colour, new Size(PatchPx, PatchPx), 0, 0, InterpolationFlags.Area);
            }
            Cv2.GaussianBlur(colour, colour, new Size(0, 0), 1.2);
            var patch = new Mat();
            Cv2.CvtColor(colour, patch, ColorConversionCodes.BGR2GRAY);
            var chroma = new (float R, float G)[Cells * Cells];
            for (var cy = 0; cy < Cells; cy++)
            {
                for (var cx = 0; cx < Cells; cx++)
                {
                    chroma[(cy * Cells) + cx] = Chroma(colour, cx * CellPx, cy * CellPx);
                }
            }
            return new ButtonState(b.Name, rect, patch, chroma);
        }).ToArray();
    }

    public string TargetName => target.Name;

    public int Count => buttons.Length;

    public string Name(int button) => this.buttons[button].Name;

    public bool IsPressed(int button) => this.buttons[button].Pressed;

    /// <summary>Covered fraction seen in the last frame where the button was judged.</summary>
    public double Coverage(int button) => this.buttons[button].Coverage;

    /// <summary>
    /// Judges one frame (8-bit BGR). <paramref name="imageToFrame"/> maps the target image's pixels
    /// to the frame, null when the page is not found (pressed buttons are then released). Events go
    /// to <paramref name="events"/>; returns how many were written.
    /// </summary>
    public int Update(Mat frameBgr, Matrix3d? imageToFrame, Span<VirtualButtonEvent> events)
    {
        if (frameBgr.Type() != MatType.CV_8UC3)
        {
            throw new ArgumentException("Buttons are judged on 8-bit BGR frames.", nameof(frameBgr));
        }
        this.frame++;
        this.colour = frameBgr;
        built = 0;
        var written = 0;
        for (var i = 0; i < this.buttons.Length; i++)
        {
            var b = this.buttons[i];
            bool? covered = null;
            if (imageToFrame is { } h)
            {
                var coverage = Judge(b, h, frameBgr.Width, frameBgr.Height);
                if (coverage >= 0)
                {
                    b.Coverage = coverage;
                    covered = b.Pressed ? coverage > this.options.ReleaseCoverage : coverage >= this.options.PressCoverage;
                }
            }
            else if (b.Pressed)
            {
                covered = false;
                b.Streak = this.options.FramesToChange;
            }
            if (covered is { } c)
            {
                b.Streak = c != b.Pressed ? b.Streak + 1 : 0;
                if (b.Streak >= this.options.FramesToChange)
                {
                    b.Pressed = c;
                    b.Streak = 0;
                    if (written < events.Length)
                    {
                        events[written++] = new VirtualButtonEvent(this.target.Name, b.Name, c, this.frame);
                    }
                }
            }
        }
        return written;
    }

    public void Dispose()
    {
        foreach (var b in this.buttons)
        {
            b.Reference.Dispose();
        }
        foreach (var m in this.pyramid)
        {
            m.Dispose();
        }
        this.patch.Dispose();
        patchColour.Dispose();
        this.h.Dispose();
    }

    /// <summary>Covered fraction of the button's cells, or -1 when the button is not fully and clearly in view.</summary>
    private double Judge(ButtonState b, Matrix3d imageToFrame, int width, int height)
    {
        var r = b.RectPx;
        var q = new Quad(imageToFrame.Apply(r.X, r.Y), imageToFrame.Apply(r.X + r.Width, r.Y), imageToFrame.Apply(r.X + r.Width, r.Y + r.Height), imageToFrame.Apply(r.X, r.Y + r.Height));
        for (var i = 0; i < 4; i++)
        {
            if (q[i].X < 1 || q[i].Y < 1 || q[i].X > width - 2 || q[i].Y > height - 2)
            {
                return -1;
            }
        }
        var size = Math.Sqrt(Math.Abs(q.Area));
        if (size < this.options.MinButtonPixels)
        {
            return -1;
        }
        // Rectify from the pyramid level where the button is at most about twice the patch size, so sampling does not alias.
        var level = 0;
        while (level < this.pyramid.Length && size / (1 << level) > 2 * PatchPx)
        {
            level++;
        }
        var src = Level(level);
        double f = 1 << level, kx = r.Width / PatchPx, ky = r.Height / PatchPx;
        var patchToImage = new Matrix3d(kx, 0, r.X + ((kx - 1) / 2), 0, ky, r.Y + ((ky - 1) / 2), 0, 0, 1);
        (Matrix3d.Scale(1 / f, 1 / f) * imageToFrame * patchToImage).CopyTo(this.h);
        Cv2.WarpPerspective(src, patchColour, this.h, new Size(PatchPx, PatchPx), InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Replicate);
        Cv2.GaussianBlur(patchColour, patchColour, new Size(0, 0), 1.2);
        Cv2.CvtColor(patchColour, this.patch, ColorConversionCodes.BGR2GRAY);
        var covered = 0;
        for (var cy = 0; cy < Cells; cy++)
        {
            for (var cx = 0; cx < Cells; cx++)
            {
                var (ncc, stdFrame, stdRef) = Ncc(this.patch, b.Reference, cx * CellPx, cy * CellPx);
                var (fr, fg) = Chroma(patchColour, cx * CellPx, cy * CellPx);
                var (rr, rg) = b.Chroma[(cy * Cells) + cx];
                var shift = Math.Sqrt(((fr - rr) * (fr - rr)) + ((fg - rg) * (fg - rg)));
                // Covered when the printed detail no longer correlates or has all but vanished (a
                // shadow darkens detail but keeps a good part of its contrast), or its colour changed.
                if (ncc < this.options.CoveredCorrelation || stdFrame < 0.3 * stdRef || shift > this.options.CoveredChroma)
                {
                    covered++;
                }
            }
        }
        return covered / (double)(Cells * Cells);
    }

    private Mat Level(int level)
    {
        if (level == 0)
        {
            return this.colour!;
        }
        while (built < level)
        {
            Cv2.PyrDown(built == 0 ? this.colour! : this.pyramid[built - 1], this.pyramid[built]);
            built++;
        }
        return this.pyramid[level - 1];
    }

    private static (double Ncc, double StdA, double StdB) Ncc(Mat a, Mat b, int x0, int y0)
    {
        double sa = 0, sb = 0, saa = 0, sbb = 0, sab = 0;
        byte* pa = (byte*)a.Data, pb = (byte*)b.Data;
        long sta = a.Step(), stb = b.Step();
        for (var y = y0; y < y0 + CellPx; y++)
        {
            var ra = pa + (y * sta) + x0;
            var rb = pb + (y * stb) + x0;
            for (var x = 0; x < CellPx; x++)
            {
                double va = ra[x], vb = rb[x];
                sa += va;
                sb += vb;
                saa += va * va;
                sbb += vb * vb;
                sab += va * vb;
            }
        }
        const double n = CellPx * CellPx;
        var cov = (sab / n) - (sa * sb / (n * n));
        var va2 = (saa / n) - (sa * sa / (n * n));
        var vb2 = (sbb / n) - (sb * sb / (n * n));
        // A flat cell (a fingertip) has next to no variance: it cannot correlate.
        var ncc = va2 < 4 || vb2 < 4 ? 0 : cov / Math.Sqrt(va2 * vb2);
        return (ncc, Math.Sqrt(Math.Max(0, va2)), Math.Sqrt(Math.Max(0, vb2)));
    }

    /// <summary>Mean normalised red and green of a cell of an 8-bit BGR image (brightness divided out).</summary>
    private static (float R, float G) Chroma(Mat bgr, int x0, int y0)
    {
        double sb = 0, sg = 0, sr = 0;
        var p = (byte*)bgr.Data;
        var step = bgr.Step();
        for (var y = y0; y < y0 + CellPx; y++)
        {
            var row = p + (y * step) + (x0 * 3);
            for (var x = 0; x < CellPx; x++)
            {
                sb += row[x * 3];
                sg += row[(x * 3) + 1];
                sr += row[(x * 3) + 2];
            }
        }
        var sum = Math.Max(1, sb + sg + sr);
        return ((float)(sr / sum), (float)(sg / sum));
    }

    private sealed class ButtonState(string name, Rect2d rectPx, Mat reference, (float R, float G)[] chroma)
    {
        public string Name { get; } = name;

        public Rect2d RectPx { get; } = rectPx;

        public Mat Reference { get; } = reference;

        public (float R, float G)[] Chroma { get; } = chroma;

        public bool Pressed { get; set; }

        public int Streak { get; set; }

        public double Coverage { get; set; }
    }
}
