/*
 * Gives page drawings a colour set and a surface measured in millimetres. Canvas methods convert
 * positions with P and lengths with T, then draw with OpenCV straight into Image, so later calls
 * cover earlier ones. Where a shape can be filled, a negative line width asks for it. Random
 * choices made through R and Pick share the seeded Rng, so the same seed repeats them only while
 * the order of draws stays the same.
 */
using OpenCvSharp;

namespace Folio.TargetArt;

/// <summary>Okabe–Ito colours as OpenCV BGR scalars, plus light tints used for fills.</summary>
internal static class Palette
{
    public static readonly Scalar Black = Bgr(0x000000);
    public static readonly Scalar Orange = Bgr(0xE69F00);
    public static readonly Scalar SkyBlue = Bgr(0x56B4E9);
    public static readonly Scalar Green = Bgr(0x009E73);
    public static readonly Scalar Yellow = Bgr(0xF0E442);
    public static readonly Scalar Blue = Bgr(0x0072B2);
    public static readonly Scalar Vermillion = Bgr(0xD55E00);
    public static readonly Scalar Purple = Bgr(0xCC79A7);
    public static readonly Scalar White = new(255, 255, 255);

    /// <summary>
    /// Must stay below the colours it lists: static fields are set in textual order, and a colour
    /// not yet set would go in as all zeros. Yellow and White are left out.
    /// </summary>
    public static readonly Scalar[] Strong = [Black, Orange, SkyBlue, Green, Blue, Vermillion, Purple];

    /// <summary>
    /// Moves each channel towards 255: amount 0 keeps the colour, 1 gives white, and 0.75 turns a
    /// channel of 0 into 191.25.
    /// </summary>
    public static Scalar Tint(Scalar c, double amount) =>
        new(c.Val0 + ((255 - c.Val0) * amount), c.Val1 + ((255 - c.Val1) * amount), c.Val2 + ((255 - c.Val2) * amount));

    /// <summary>
    /// Takes 0xRRGGBB and puts blue first, so 0xE69F00 becomes (0, 159, 230).
    /// </summary>
    private static Scalar Bgr(int rgb) => new(rgb & 0xFF, (rgb >> 8) & 0xFF, (rgb >> 16) & 0xFF);
}

/// <summary>
/// Drawing surface addressed in millimetres from the page's top-left corner (y down), so page layouts
/// read like the printed page and stay independent of the output resolution.
/// </summary>
internal sealed class Canvas : IDisposable
{
    public Canvas(double widthMm, double heightMm, double pxPerMm, int seed)
    {
        WidthMm = widthMm;
        HeightMm = heightMm;
        PxPerMm = pxPerMm;
        Rng = new Random(seed);
        // Mat takes rows before columns: 210 × 297 mm at 10 pixels per mm gives 2970 rows of 2100
        // pixels.
        Image = new Mat((int)Math.Round(heightMm * pxPerMm), (int)Math.Round(widthMm * pxPerMm), MatType.CV_8UC3, Palette.White);
    }

    public Mat Image { get; }

    public double WidthMm { get; }

    public double HeightMm { get; }

    public double PxPerMm { get; }

    public Random Rng { get; }

    public void Dispose() => Image.Dispose();

    public Point P(double x, double y) => new((int)Math.Round(x * PxPerMm), (int)Math.Round(y * PxPerMm));

    /// <summary>
    /// At least one pixel, so thin lines don't vanish. Negative widths would also become 1, which
    /// is why the fill test comes before this call.
    /// </summary>
    public int T(double mm) => Math.Max(1, (int)Math.Round(mm * PxPerMm));

    public double R(double lo, double hi) => lo + (Rng.NextDouble() * (hi - lo));

    /// <summary>
    /// An empty list throws, as there is no item 0.
    /// </summary>
    public T Pick<T>(IReadOnlyList<T> items) => items[Rng.Next(items.Count)];

    public void Line(double x1, double y1, double x2, double y2, Scalar c, double wMm) =>
        Cv2.Line(Image, P(x1, y1), P(x2, y2), c, T(wMm), LineTypes.AntiAlias);

    public void Circle(double x, double y, double r, Scalar c, double wMm) =>
        Cv2.Circle(Image, P(x, y), T(r), c, wMm < 0 ? -1 : T(wMm), LineTypes.AntiAlias);

    public void Ellipse(double x, double y, double rx, double ry, double angle, Scalar c, double wMm) =>
        Cv2.Ellipse(Image, P(x, y), new Size(T(rx), T(ry)), angle, 0, 360, c, wMm < 0 ? -1 : T(wMm), LineTypes.AntiAlias);

    /// <summary>
    /// Has no fill case: a negative width draws a line one pixel wide. Angles are in degrees and
    /// run clockwise, since y points down.
    /// </summary>
    public void Arc(double x, double y, double rx, double ry, double angle, double a0, double a1, Scalar c, double wMm) =>
        Cv2.Ellipse(Image, P(x, y), new Size(T(rx), T(ry)), angle, a0, a1, c, T(wMm), LineTypes.AntiAlias);

    /// <summary>
    /// The far corner is rounded from x + w rather than adding a rounded width, so rectangles that
    /// share an edge meet on the same pixel.
    /// </summary>
    public void Rect(double x, double y, double w, double h, Scalar c, double wMm) =>
        Cv2.Rectangle(Image, P(x, y), P(x + w, y + h), c, wMm < 0 ? -1 : T(wMm), LineTypes.AntiAlias);

    public void Poly(IEnumerable<(double X, double Y)> pts, Scalar c, double wMm, bool closed = true)
    {
        var p = pts.Select(q => P(q.X, q.Y)).ToArray();
        if (wMm < 0)
        {
            Cv2.FillPoly(Image, [p], c, LineTypes.AntiAlias);
        }
        else
        {
            Cv2.Polylines(Image, [p], closed, c, T(wMm), LineTypes.AntiAlias);
        }
    }

    /// <summary>
    /// The point (x, y) is the left end of the baseline, so the letters rise above y. A height of 4
    /// mm at 10 pixels per mm gives scale 40 / 22, about 1.82.
    /// </summary>
    public void Text(string s, double x, double y, double heightMm, Scalar c, double wMm, HersheyFonts font = HersheyFonts.HersheySimplex)
    {
        // Hershey glyphs are about 22 units tall at scale 1.
        var scale = heightMm * PxPerMm / 22.0;
        Cv2.PutText(Image, s, P(x, y), font, scale, c, T(wMm), LineTypes.AntiAlias);
    }

    public double TextWidthMm(string s, double heightMm, double wMm, HersheyFonts font = HersheyFonts.HersheySimplex)
    {
        // Must match the scale in Text, or boxes sized from this width, as in Motifs.Label, won't
        // fit their text.
        var scale = heightMm * PxPerMm / 22.0;
        var size = Cv2.GetTextSize(s, font, scale, T(wMm), out _);
        return size.Width / PxPerMm;
    }

    /// <summary>Filled polygon with a black outline: the "bold line drawing" look of the pages.</summary>
    public void Shape(IEnumerable<(double X, double Y)> pts, Scalar fill, double outlineMm)
    {
        // The points are listed once because both draws need the same ones: a Blob sequence draws
        // new random phases each time it is enumerated, so the outline would miss the fill.
        var list = pts.ToList();
        Poly(list, fill, -1);
        Poly(list, Palette.Black, outlineMm);
    }

    /// <summary>
    /// Yields 2n corners, alternating between r1 and r2 and starting with r1 at angle rot
    /// (radians). For n = 5 that is ten corners, 36° apart.
    /// </summary>
    public static IEnumerable<(double X, double Y)> Star(double cx, double cy, double r1, double r2, int n, double rot)
    {
        for (var i = 0; i < n * 2; i++)
        {
            var a = rot + (i * Math.PI / n);
            var r = (i % 2 == 0) ? r1 : r2;
            yield return (cx + (r * Math.Cos(a)), cy + (r * Math.Sin(a)));
        }
    }

    public static IEnumerable<(double X, double Y)> Blob(Random rng, double cx, double cy, double rx, double ry, double wobble, int n = 24)
    {
        var phase1 = rng.NextDouble() * 6.28;
        var phase2 = rng.NextDouble() * 6.28;
        for (var i = 0; i < n; i++)
        {
            var a = i * 2 * Math.PI / n;
            // Whole waves per turn, 3 and 5, make the end meet the start. The weights add up to 1,
            // so k stays within 1 ± wobble.
            var k = 1 + (wobble * ((0.6 * Math.Sin((3 * a) + phase1)) + (0.4 * Math.Sin((5 * a) + phase2))));
            yield return (cx + (rx * k * Math.Cos(a)), cy + (ry * k * Math.Sin(a)));
        }
    }
}
