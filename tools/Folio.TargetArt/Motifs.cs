using OpenCvSharp;

namespace Folio.TargetArt;

/// <summary>
/// Small drawing motifs shared by the pages. Everything is placed at random positions, sizes and
/// angles so no two patches of a page look alike: repeated tiles would give the tracker ambiguous
/// matches.
/// </summary>
internal static class Motifs
{
    private static readonly string[] Glyphs = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "A", "K", "R", "Z", "+", "%", "?"];

    public enum Icon
    {
        Leaf,
        Bubble,
        Digit,
        Arrow,
        Triangle,
        Square,
        Star,
        Cross,
        Drop,
        Zig,
    }

    public static void DrawIcon(Canvas c, Icon kind, double x, double y, double s, Scalar col, double rotDeg)
    {
        var a = rotDeg * Math.PI / 180;
        (double X, double Y) Rot(double dx, double dy) =>
            (x + (dx * Math.Cos(a)) - (dy * Math.Sin(a)), y + (dx * Math.Sin(a)) + (dy * Math.Cos(a)));
        var w = Math.Max(0.25, s * 0.12);
        switch (kind)
        {
            case Icon.Leaf:
                c.Ellipse(x, y, s * 0.5, s * 0.22, rotDeg, col, -1);
                c.Line(Rot(-s * 0.6, 0).X, Rot(-s * 0.6, 0).Y, Rot(s * 0.5, 0).X, Rot(s * 0.5, 0).Y, Palette.Black, w * 0.7);
                break;
            case Icon.Bubble:
                c.Circle(x, y, s * 0.45, col, w);
                c.Circle(x - (s * 0.15), y - (s * 0.15), s * 0.1, col, -1);
                break;
            case Icon.Digit:
                c.Text(Glyphs[(int)(Math.Abs(x * 7 + y * 13) % Glyphs.Length)], x - (s * 0.35), y + (s * 0.4), s * 0.9, col, w);
                break;
            case Icon.Arrow:
                c.Poly([Rot(-s * 0.5, -s * 0.12), Rot(s * 0.1, -s * 0.12), Rot(s * 0.1, -s * 0.35), Rot(s * 0.55, 0), Rot(s * 0.1, s * 0.35), Rot(s * 0.1, s * 0.12), Rot(-s * 0.5, s * 0.12)], col, -1);
                break;
            case Icon.Triangle:
                c.Shape([Rot(0, -s * 0.5), Rot(s * 0.45, s * 0.35), Rot(-s * 0.45, s * 0.35)], col, w * 0.6);
                break;
            case Icon.Square:
                c.Poly([Rot(-s * 0.4, -s * 0.4), Rot(s * 0.4, -s * 0.4), Rot(s * 0.4, s * 0.4), Rot(-s * 0.4, s * 0.4)], col, w);
                break;
            case Icon.Star:
                c.Poly(Canvas.Star(x, y, s * 0.5, s * 0.2, 5, a), col, -1);
                break;
            case Icon.Cross:
                c.Line(Rot(-s * 0.4, -s * 0.4).X, Rot(-s * 0.4, -s * 0.4).Y, Rot(s * 0.4, s * 0.4).X, Rot(s * 0.4, s * 0.4).Y, col, w * 1.3);
                c.Line(Rot(-s * 0.4, s * 0.4).X, Rot(-s * 0.4, s * 0.4).Y, Rot(s * 0.4, -s * 0.4).X, Rot(s * 0.4, -s * 0.4).Y, col, w * 1.3);
                break;
            case Icon.Drop:
                c.Circle(x, y + (s * 0.12), s * 0.3, col, -1);
                c.Poly([Rot(-s * 0.28, s * 0.05), Rot(0, -s * 0.5), Rot(s * 0.28, s * 0.05)], col, -1);
                break;
            case Icon.Zig:
                c.Poly([Rot(-s * 0.5, 0), Rot(-s * 0.25, -s * 0.3), Rot(0, 0), Rot(s * 0.25, -s * 0.3), Rot(s * 0.5, 0)], col, w, closed: false);
                break;
        }
    }

    /// <summary>Scatters random icons over a rectangle; density is icons per square centimetre.</summary>
    public static void Scatter(Canvas c, double x, double y, double w, double h, double perCm2, double sMin, double sMax, IReadOnlyList<Scalar> colours, IReadOnlyList<Icon>? kinds = null)
    {
        var all = kinds ?? Enum.GetValues<Icon>();
        var n = (int)(w * h / 100 * perCm2);
        for (var i = 0; i < n; i++)
        {
            DrawIcon(c, c.Pick(all), c.R(x, x + w), c.R(y, y + h), c.R(sMin, sMax), c.Pick(colours), c.R(0, 360));
        }
    }

    /// <summary>Random dots (stipple) over a rectangle.</summary>
    public static void Stipple(Canvas c, double x, double y, double w, double h, double perCm2, double rMin, double rMax, IReadOnlyList<Scalar> colours)
    {
        var n = (int)(w * h / 100 * perCm2);
        for (var i = 0; i < n; i++)
        {
            c.Circle(c.R(x, x + w), c.R(y, y + h), c.R(rMin, rMax), c.Pick(colours), -1);
        }
    }

    /// <summary>Runs drawing calls clipped to a polygon (draw on a copy, copy back through a mask).</summary>
    public static void Clipped(Canvas c, IEnumerable<(double X, double Y)> polygon, Action draw)
    {
        // The drawing may spill anywhere, so keep the whole image and restore outside the polygon.
        var pts = polygon.Select(p => c.P(p.X, p.Y)).ToArray();
        using var before = c.Image.Clone();
        using var outside = new Mat(c.Image.Size(), MatType.CV_8UC1, Scalar.All(255));
        Cv2.FillPoly(outside, [pts], Scalar.All(0), LineTypes.Link8);
        draw();
        before.CopyTo(c.Image, outside);
    }

    /// <summary>
    /// Fills the pure-white pixels of a rectangle with dense dots: the inside of an icon outline
    /// must carry strong detail too, or a fingertip resting on it would only change the brightness,
    /// which a button must ignore (shadows do the same).
    /// </summary>
    public static void TextureWhite(Canvas c, double x, double y, double w, double h, IReadOnlyList<Scalar> colours)
    {
        var roi = new Rect(c.P(x, y), new Size(c.T(w), c.T(h))).Intersect(new Rect(0, 0, c.Image.Width, c.Image.Height));
        using var region = c.Image[roi];
        using var white = new Mat();
        Cv2.InRange(region, new Scalar(250, 250, 250), new Scalar(255, 255, 255), white);
        using var before = region.Clone();
        Stipple(c, x, y, w, h, 110, 0.35, 1.0, colours);
        using var keep = new Mat();
        Cv2.BitwiseNot(white, keep);
        before.CopyTo(region, keep);
    }

    /// <summary>Parallel hatching lines at an angle, clipped to a polygon.</summary>
    public static void Hatch(Canvas c, IReadOnlyList<(double X, double Y)> polygon, double spacing, double angleDeg, Scalar col, double wMm)
    {
        double minX = polygon.Min(p => p.X), maxX = polygon.Max(p => p.X), minY = polygon.Min(p => p.Y), maxY = polygon.Max(p => p.Y);
        double cx = (minX + maxX) / 2, cy = (minY + maxY) / 2, r = Math.Sqrt(((maxX - minX) * (maxX - minX)) + ((maxY - minY) * (maxY - minY))) / 2;
        var a = angleDeg * Math.PI / 180;
        double dx = Math.Cos(a), dy = Math.Sin(a);
        Clipped(c, polygon, () =>
        {
            for (var t = -r; t <= r; t += spacing)
            {
                double ox = cx - (dy * t), oy = cy + (dx * t);
                c.Line(ox - (dx * r), oy - (dy * r), ox + (dx * r), oy + (dy * r), col, wMm);
            }
        });
    }

    /// <summary>A coloured band whose lower edge is a zigzag, for titles.</summary>
    public static void ZigzagBand(Canvas c, double x, double y, double w, double h, double tooth, Scalar fill)
    {
        var pts = new List<(double X, double Y)> { (x, y), (x + w, y) };
        var down = true;
        for (var px = x + w; px >= x; px -= tooth / 2)
        {
            pts.Add((px, y + h + (down ? tooth * 0.45 : -tooth * 0.1)));
            down = !down;
        }
        c.Shape(pts, fill, 0.6);
    }

    /// <summary>Wavy-edged band, the water page's variant of the title band.</summary>
    public static void WavyBand(Canvas c, double x, double y, double w, double h, double wave, Scalar fill)
    {
        var pts = new List<(double X, double Y)> { (x, y), (x + w, y) };
        for (var px = x + w; px >= x; px -= 0.5)
        {
            pts.Add((px, y + h + (wave * Math.Sin(px * 0.6))));
        }
        c.Shape(pts, fill, 0.6);
    }

    /// <summary>A dense frame of small mixed icons around a rectangle.</summary>
    public static void IconBorder(Canvas c, double x, double y, double w, double h, double band)
    {
        c.Rect(x, y, w, h, Palette.Black, 0.6);
        c.Rect(x + band, y + band, w - (2 * band), h - (2 * band), Palette.Black, 0.5);
        var cols = Palette.Strong;
        foreach (var (bx, by, bw, bh) in new[] { (x, y, w, band), (x, y + h - band, w, band), (x, y + band, band, h - (2 * band)), (x + w - band, y + band, band, h - (2 * band)) })
        {
            var n = (int)(bw * bh / 8);
            for (var i = 0; i < n; i++)
            {
                var s = c.R(2.2, band * 0.75);
                DrawIcon(c, c.Pick(Enum.GetValues<Icon>()), c.R(bx + (s / 2), bx + bw - (s / 2)), c.R(by + (s / 2), by + bh - (s / 2)), s, c.Pick(cols), c.R(0, 360));
            }
        }
    }

    /// <summary>A label with a leader line to the thing it names.</summary>
    public static void Label(Canvas c, string text, double tx, double ty, double ax, double ay, double size = 4)
    {
        var tw = c.TextWidthMm(text, size, 0.45);
        c.Rect(tx - 1, ty - size - 1.2, tw + 2, size + 2.4, Palette.White, -1);
        c.Rect(tx - 1, ty - size - 1.2, tw + 2, size + 2.4, Palette.Black, 0.3);
        c.Text(text, tx, ty, size, Palette.Black, 0.45);
        var lx = ax < tx ? tx - 1 : tx + tw + 1;
        c.Line(lx, ty - (size / 2), ax, ay, Palette.Black, 0.35);
        c.Circle(ax, ay, 0.8, Palette.Black, -1);
    }

    /// <summary>Dense two-colour dot texture that marks a virtual button's printed area.</summary>
    public static void ButtonTexture(Canvas c, double x, double y, double w, double h, Scalar a, Scalar b)
    {
        c.Rect(x, y, w, h, Palette.Tint(b, 0.75), -1);
        Stipple(c, x, y, w, h, 55, 0.35, 1.1, [a, b, Palette.Black]);
        Scatter(c, x, y, w, h, 1.5, 1.5, 3.5, [a, b], [Icon.Triangle, Icon.Cross, Icon.Square, Icon.Star]);
        c.Rect(x, y, w, h, Palette.Black, 0.8);
    }
}
