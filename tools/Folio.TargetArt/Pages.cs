/*
 * Paints one of three illustrated lesson pages onto a canvas, measured in page millimetres. Draw
 * lays a scattered ground, hands over to the page method that matches the name, then whitens the
 * margins. The work is layered: later shapes cover earlier ones, so fills come before outlines and
 * panel frames are drawn after their contents. Many shapes take random values from the canvas as
 * they are drawn, so adding or moving a random call can change what follows it. The first button
 * area places the picture to be covered, while the rest of each layout uses fixed coordinates.
 */
using OpenCvSharp;
using static Folio.TargetArt.Motifs;
using P = Folio.TargetArt.Palette;

namespace Folio.TargetArt;

/// <summary>A virtual button's printed area in page millimetres from the top-left corner, y down.</summary>
internal readonly record struct ButtonArea(string Name, double X, double Y, double W, double H);

/// <summary>The three lesson pages. Each fills the page inside a 10 mm margin with detail.</summary>
internal static class Pages
{
    /// <summary>
    /// The page methods use literal coordinates that start at 10, so a new value here moves only
    /// the ground and the white strips, not the drawings.
    /// </summary>
    public const double Margin = 10;

    /// <summary>
    /// Needs at least one entry in buttons, because each page method receives buttons[0]; further
    /// entries are not drawn. The name must match a case exactly. An unknown name throws only after
    /// the ground has been painted, so the canvas is already changed by then.
    /// </summary>
    public static void Draw(string name, Canvas c, IReadOnlyList<ButtonArea> buttons)
    {
        // A faint busy ground first so that no area between the drawings is plain.
        Scatter(c, Margin, Margin, c.WidthMm - (2 * Margin), c.HeightMm - (2 * Margin), 3.5, 1.2, 3.2, [P.Tint(P.Blue, 0.45), P.Tint(P.Vermillion, 0.45), P.Tint(P.Green, 0.45), P.Tint(P.Black, 0.5)]);
        switch (name)
        {
            case "breathing_lungs":
                Breathing(c, buttons[0]);
                break;
            case "volcano":
                Volcano(c, buttons[0]);
                break;
            case "water_cycle_page":
                WaterCycle(c, buttons[0]);
                break;
            default:
                throw new ArgumentException($"No page art for target '{name}'.", nameof(name));
        }
        // Keep the print margin white whatever the drawings spilled.
        c.Rect(0, 0, c.WidthMm, Margin, P.White, -1);
        // The four strips must come last, since they work by covering whatever the page method
        // painted near the edges.
        c.Rect(0, c.HeightMm - Margin, c.WidthMm, Margin, P.White, -1);
        c.Rect(0, 0, Margin, c.HeightMm, P.White, -1);
        c.Rect(c.WidthMm - Margin, 0, Margin, c.HeightMm, P.White, -1);
    }

    /// <summary>
    /// Draws the lungs page: chest picture at left, magnified air sacs at top right, four panels
    /// along the bottom, and the hand button placed by b. The ribs, windpipe, heart and diaphragm
    /// are painted over the lungs in that order, so the order decides what hides what.
    /// </summary>
    private static void Breathing(Canvas c, ButtonArea b)
    {
        ZigzagBand(c, 10, 10, 128, 24, 8, P.Yellow);
        c.Text("BREATHING", 15, 30, 15, P.Black, 2.4, HersheyFonts.HersheyDuplex);
        Scatter(c, 140, 12, 56, 24, 5, 2, 4.5, P.Strong);

        // Chest picture framed by a dense icon border.
        IconBorder(c, 10, 40, 186, 124, 9);
        Stipple(c, 19, 49, 168, 106, 6, 0.2, 0.5, [P.Tint(P.Orange, 0.3)]);
        var torso = new List<(double X, double Y)> { (55, 52), (70, 50), (80, 62), (126, 62), (136, 50), (151, 52), (165, 80), (170, 154), (40, 154), (45, 80) };
        c.Shape(torso, P.Tint(P.Orange, 0.7), 1.2);
        // ToList fixes one random outline per lung, so the fill, the clip region and the final
        // outline all use the same points.
        var leftLung = Canvas.Blob(c.Rng, 86, 100, 19, 33, 0.08).ToList();
        var rightLung = Canvas.Blob(c.Rng, 121, 100, 19, 33, 0.08).ToList();
        foreach (var lung in new[] { leftLung, rightLung })
        {
            c.Shape(lung, P.Tint(P.Purple, 0.55), 1.0);
            // The stipple rectangle spans both lungs, 60 to 150 across, and the clip limits it to
            // the current one. The outline is drawn again afterwards because dots may have covered
            // it.
            Clipped(c, lung, () => Stipple(c, 60, 60, 90, 80, 40, 0.25, 0.6, [P.Black]));
            c.Poly(lung, P.Black, 1.0);
        }
        // Seven ribs step down 10 mm at a time from y 72 to 132, while the half-width shrinks from
        // 52 to 43 so that the cage narrows. The thin red arc 2 mm lower follows each rib.
        for (var i = 0; i < 7; i++)
        {
            double y = 72 + (i * 10);
            c.Arc(104, y, 52 - (i * 1.5), 9, 0, 195, 345, P.Black, 1.1);
            c.Arc(104, y + 2, 48 - (i * 1.5), 7, 0, 200, 340, P.Vermillion, 0.5);
        }
        c.Rect(99, 48, 10, 40, P.Tint(P.SkyBlue, 0.4), -1);
        c.Rect(99, 48, 10, 40, P.Black, 0.8);
        // Twelve slanted rings, the first at y 50 and the last at 85.2. Each drops 0.8 mm, so the
        // last ends at 86, still inside the tube that ends at 88, where the two bronchi start.
        for (double y = 50; y < 88; y += 3.2)
        {
            c.Line(99, y, 109, y + 0.8, P.Black, 0.6);
        }
        c.Line(104, 88, 92, 98, P.Black, 1.4);
        c.Line(104, 88, 116, 98, P.Black, 1.4);
        c.Shape(Canvas.Blob(c.Rng, 106, 118, 8, 10, 0.15), P.Vermillion, 0.8);
        var diaphragm = new List<(double X, double Y)>();
        // The upper edge runs left to right and the lower edge runs back right to left, so the
        // joined points form one closed band that does not cross itself. The band is 6 mm thick at
        // the ends (142 to 148) and about 8 mm at the middle (132 to 140).
        for (double x = 50; x <= 160; x += 2)
        {
            diaphragm.Add((x, 142 - (10 * Math.Sin((x - 50) / 110 * Math.PI))));
        }
        for (double x = 160; x >= 50; x -= 2)
        {
            diaphragm.Add((x, 148 - (8 * Math.Sin((x - 50) / 110 * Math.PI))));
        }
        c.Shape(diaphragm, P.Tint(P.Green, 0.5), 0.9);
        Hatch(c, diaphragm, 1.6, 35, P.Black, 0.35);
        Label(c, "WINDPIPE", 22, 60, 99, 60);
        Label(c, "LUNG", 22, 88, 70, 96);
        Label(c, "RIBS", 150, 72, 140, 82);
        Label(c, "HEART", 150, 118, 113, 118);
        Label(c, "DIAPHRAGM", 140, 150, 120, 138);
        Label(c, "BRONCHUS", 22, 116, 92, 98);

        // Magnified air sacs and capillaries.
        c.Rect(202, 12, 85, 84, P.Tint(P.SkyBlue, 0.8), -1);
        for (var i = 0; i < 40; i++)
        {
            double x = c.R(210, 280), y = c.R(20, 88);
            c.Poly([(x, y), (x + c.R(-12, 12), y + c.R(-10, 10)), (x + c.R(-14, 14), y + c.R(-12, 12)), (x + c.R(-10, 10), y + c.R(-8, 8))], c.Rng.Next(2) == 0 ? P.Vermillion : P.Blue, 0.5, closed: false);
        }
        for (var i = 0; i < 26; i++)
        {
            // The dots go into a square of side r centred on the circle. Its corners lie about
            // 0.71 r from the centre, for example 4.2 mm when r is 6, so the square fits inside
            // the circle.
            double x = c.R(212, 278), y = c.R(22, 86), r = c.R(3, 7);
            c.Circle(x, y, r, P.Tint(P.Purple, 0.35), -1);
            c.Circle(x, y, r, P.Black, 0.6);
            Stipple(c, x - (r / 2), y - (r / 2), r, r, 300, 0.2, 0.4, [P.Black]);
        }
        Scatter(c, 204, 14, 81, 80, 3, 1.5, 3.5, [P.Black, P.Orange], [Icon.Triangle, Icon.Cross]);
        c.Rect(202, 12, 85, 84, P.Black, 1.0);
        c.Circle(244, 54, 36, P.Black, 0.5);
        Label(c, "AIR SAC", 206, 93, 232, 70, 3.6);
        Label(c, "CAPILLARY", 250, 20, 262, 40, 3.6);

        // Four comic panels along the bottom.
        string[] captions = ["breathe in", "air in", "breathe out", "air out"];
        for (var i = 0; i < 4; i++)
        {
            // Panels start at 12, 58.5, 105 and 151.5. With a width of 43 that leaves 3.5 mm
            // between them, and the last ends at 194.5.
            var x = 12 + (i * 46.5);
            c.Rect(x, 167, 43, 32, P.Tint(P.Strong[(i + 2) % P.Strong.Length], 0.7), -1);
            // This index has no modulus, unlike the one above, so P.Strong must hold at least four
            // colours.
            Stipple(c, x, 167, 43, 32, 20, 0.2, 0.5, [P.Strong[i]]);
            c.Rect(x, 167, 43, 32, P.Black, 0.9);
            // Even panels show breathing in and odd ones breathing out, which must agree with the
            // order of the captions. The flag sets the mouth height and turns the arrows by 180
            // degrees.
            var inhale = i % 2 == 0;
            c.Circle(x + 13, 182, 6, P.Tint(P.Orange, 0.5), -1);
            c.Circle(x + 13, 182, 6, P.Black, 0.6);
            c.Circle(x + 11, 180, 0.8, P.Black, -1);
            c.Arc(x + 13, 184, 2.5, inhale ? 1.2 : 2.2, 0, 0, 180, P.Black, 0.5);
            for (var k = 0; k < 3; k++)
            {
                var ax = x + 22 + (k * 6);
                DrawIcon(c, Icon.Arrow, ax, 178 + (k * 3), 5, P.Black, inhale ? 180 : 0);
            }
            c.Text(captions[i], x + 2, 196, 4, P.Black, 0.5);
            c.Text((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), x + 37, 173, 4, P.Black, 0.6);
        }

        // The virtual button: a big hand outline on dots.
        ButtonTexture(c, b.X, b.Y, b.W, b.H, P.Orange, P.SkyBlue);
        // The centre sits below the middle, at 0.56 of the height, because the hand reaches 5.6
        // units up to the longest fingertip but only 3.8 units down to the palm's edge. A button
        // 50 mm wide gives a size of 40 and a unit of 4 mm.
        Hand(c, b.X + (b.W / 2), b.Y + (b.H * 0.56), b.W * 0.8);
        TextureWhite(c, b.X, b.Y, b.W, b.H, [P.Tint(P.Orange, 0.15), P.Tint(P.SkyBlue, 0.1), P.Tint(P.Black, 0.45)]);
        // The white strip runs from 2 to 17 mm below the button and 8 mm past its right side, so
        // the page needs that room free under the button. Both caption lines, at 8.5 and 15.5 mm,
        // fall within it.
        c.Rect(b.X, b.Y + b.H + 2, b.W + 8, 15, P.White, -1);
        c.Text("Cover the hand", b.X + 2, b.Y + b.H + 8.5, 5, P.Black, 0.7);
        c.Text("to look inside", b.X + 2, b.Y + b.H + 15.5, 5, P.Black, 0.7);
        DrawIcon(c, Icon.Arrow, b.X + b.W - 6, b.Y + b.H + 8, 8, P.Vermillion, -90);
    }

    /// <summary>
    /// Draws an outlined white hand around the palm's centre. All sizes, line widths included, are
    /// multiples of u, a tenth of size, so the hand keeps its proportions at any scale.
    /// </summary>
    private static void Hand(Canvas c, double cx, double cy, double size)
    {
        var u = size / 10;
        var palm = new List<(double X, double Y)>
        {
            (cx - (3.2 * u), cy + (3.5 * u)), (cx - (3.5 * u), cy - (0.5 * u)), (cx - (2.2 * u), cy - (1.6 * u)),
            (cx + (2.6 * u), cy - (1.6 * u)), (cx + (3.4 * u), cy - (0.2 * u)), (cx + (2.6 * u), cy + (3.8 * u)),
        };
        c.Poly(palm, P.White, -1);
        c.Poly(palm, P.Black, u * 0.45);
        double[] fx = [-1.9, -0.6, 0.7, 1.9];
        double[] fl = [3.2, 4.0, 3.8, 3.0];
        for (var i = 0; i < 4; i++)
        {
            // The centre is half a finger length above the palm's top edge at cy - 1.6u, so each
            // ellipse just touches that edge. The second finger, with length 4.0, spans 1.6u to
            // 5.6u above cy.
            c.Ellipse(cx + (fx[i] * u), cy - (1.6 * u) - (fl[i] * u / 2), 0.55 * u, fl[i] * u / 2, 0, P.White, -1);
            c.Ellipse(cx + (fx[i] * u), cy - (1.6 * u) - (fl[i] * u / 2), 0.55 * u, fl[i] * u / 2, 0, P.Black, u * 0.4);
        }
        c.Ellipse(cx - (4.2 * u), cy + (0.2 * u), 0.6 * u, 1.9 * u, -40, P.White, -1);
        c.Ellipse(cx - (4.2 * u), cy + (0.2 * u), 0.6 * u, 1.9 * u, -40, P.Black, u * 0.4);
        // The palm is painted a second time to hide the parts of the fingers and thumb that
        // overlap it, and its outline is then restored.
        c.Poly(palm, P.White, -1);
        c.Poly([palm[0], palm[1], palm[2], palm[3], palm[4], palm[5]], P.Black, u * 0.45);
        for (var i = 0; i < 5; i++)
        {
            c.Arc(cx, cy + (1.2 * u), (1.2 + (i * 0.35)) * u, 0.6 * u, 10, 0, 160, P.Black, u * 0.12);
        }
    }

    /// <summary>
    /// Draws the volcano page: a random contour map at left, a cross-section at top right, rock
    /// samples below, a legend, and the ear button placed by b. The map's colour bands are used
    /// again by the legend, so the two stay in step.
    /// </summary>
    private static void Volcano(Canvas c, ButtonArea b)
    {
        ZigzagBand(c, 10, 10, 120, 24, 10, P.Orange);
        c.Text("VOLCANO", 15, 30, 15, P.Black, 2.4, HersheyFonts.HersheyDuplex);
        Scatter(c, 132, 12, 24, 24, 6, 2, 4, P.Strong);

        // Contour map of an island: height field from random bumps, coloured bands and many thin contours.
        const double mx = 10, my = 40, mw = 140, mh = 120;
        // The height field has one sample per printed pixel, so the map needs no resizing when it
        // is copied onto the page.
        int gw = (int)(mw * c.PxPerMm), gh = (int)(mh * c.PxPerMm);
        using var height = new Mat(gh, gw, MatType.CV_32FC1, Scalar.All(0));
        // ToArray matters: a lazy query would pick new random bumps for every pixel. Centres stay
        // within 30 to 70 % of the map, 42 to 98 mm across and 36 to 84 mm down, so the high
        // ground gathers in the middle.
        var bumps = Enumerable.Range(0, 9).Select(_ => (X: c.R(0.3, 0.7) * mw, Y: c.R(0.3, 0.7) * mh, S: c.R(12, 30), A: c.R(0.3, 1.0))).ToArray();
        for (var y = 0; y < gh; y++)
        {
            var row = height.RowSpan<float>(y);
            for (var x = 0; x < gw; x++)
            {
                double px = x / c.PxPerMm, py = y / c.PxPerMm, h = 0;
                foreach (var bp in bumps)
                {
                    // Squared distance in units of the bump's own radius S. At distance S the bump
                    // adds about 0.37 of its height A, and at 2S about 0.02.
                    var d2 = (((px - bp.X) * (px - bp.X)) + ((py - bp.Y) * (py - bp.Y))) / (bp.S * bp.S);
                    h += bp.A * Math.Exp(-d2);
                }
                h += 0.04 * Math.Sin(px * 0.7) * Math.Cos(py * 0.9);
                row[x] = (float)h;
            }
        }
        using var map = new Mat(gh, gw, MatType.CV_8UC3, P.Tint(P.SkyBlue, 0.3));
        // Bands and contours are fractions of this peak, so the full range of colours and lines is
        // used however high the random bumps add up.
        Cv2.MinMaxIdx(height, out _, out var max);
        Scalar[] bands = [P.Tint(P.SkyBlue, 0.3), P.Tint(P.Green, 0.35), P.Tint(P.Green, 0.6), P.Tint(P.Yellow, 0.3), P.Tint(P.Orange, 0.4), P.Orange, P.Vermillion];
        // Each mask covers everything above its level, so bands must be painted from low to high.
        // Index 0 is skipped because the map starts in that colour. With seven bands the levels
        // run from about 0.136 to 0.814 of the peak.
        for (var k = 1; k < bands.Length; k++)
        {
            using var mask = new Mat();
            Cv2.Threshold(height, mask, max * k / bands.Length * 0.95, 255, ThresholdTypes.Binary);
            using var mask8 = new Mat();
            // Threshold keeps the float type of its input, while SetTo needs an 8-bit mask and
            // FindContours is given 8-bit input below, hence the conversion.
            mask.ConvertTo(mask8, MatType.CV_8UC1);
            map.SetTo(bands[k], mask8);
        }
        for (var k = 1; k < 28; k++)
        {
            using var mask = new Mat();
            Cv2.Threshold(height, mask, max * k / 28.0, 255, ThresholdTypes.Binary);
            using var mask8 = new Mat();
            mask.ConvertTo(mask8, MatType.CV_8UC1);
            Cv2.FindContours(mask8, out var contours, out _, RetrievalModes.List, ContourApproximationModes.ApproxSimple);
            // Every fifth of the 27 levels is black and thicker, as an index line. OpenCV draws
            // straight onto the pixel map here, so c.T is applied to the widths, which the canvas
            // methods take in millimetres.
            Cv2.DrawContours(map, contours, -1, k % 5 == 0 ? P.Black : P.Tint(P.Black, 0.35), k % 5 == 0 ? c.T(0.35) : c.T(0.18), LineTypes.AntiAlias);
        }
        // The region is a view into the page image, so copying writes to the page itself. It must
        // lie inside the image, and the image must have the map's 8-bit three-channel type, or
        // CopyTo would allocate a new buffer instead.
        using (var roi = c.Image[new Rect(c.P(mx, my), map.Size())])
        {
            map.CopyTo(roi);
        }
        for (var i = 0; i < 160; i++)
        {
            double x = c.R(mx, mx + mw), y = c.R(my, my + mh);
            c.Line(x, y, x + c.R(1, 3), y, P.Blue, 0.25);
        }
        c.Rect(mx, my, mw, mh, P.Black, 1.0);
        string[] names = ["Ash Bay", "Red Ridge", "Lava Point", "Fern Vale", "Crater", "Hot Springs", "Old Port", "Cinder Hill"];
        foreach (var n in names)
        {
            // The ranges keep the start of a name at least 30 mm from the map's right edge, which
            // leaves room for the text.
            double x = c.R(mx + 4, mx + mw - 30), y = c.R(my + 8, my + mh - 4);
            c.Circle(x - 1.5, y - 1.5, 0.9, P.Black, -1);
            c.Text(n, x, y, 3.2, P.Black, 0.4);
        }
        // Four 8 mm blocks make up the 32 mm bar framed below.
        for (var i = 0; i < 4; i++)
        {
            c.Rect(mx + 5 + (i * 8), my + mh - 8, 8, 2.5, i % 2 == 0 ? P.Black : P.White, -1);
        }
        c.Rect(mx + 5, my + mh - 8, 32, 2.5, P.Black, 0.3);
        c.Text("0   1   2   3 km", mx + 4, my + mh - 10, 3, P.Black, 0.35);
        // The compass centre is 16 mm in from the top and right edges, which leaves 5 mm around
        // its 11 mm disc.
        double rx = mx + mw - 16, ry = my + 16;
        c.Circle(rx, ry, 11, P.White, -1);
        c.Circle(rx, ry, 11, P.Black, 0.4);
        c.Poly(Canvas.Star(rx, ry, 10, 2.2, 8, -Math.PI / 2), P.Black, 0.35);
        c.Poly([(rx, ry - 10), (rx + 2.2, ry), (rx - 2.2, ry)], P.Vermillion, -1);
        c.Text("N", rx - 1.6, ry - 12, 4, P.Black, 0.6);

        // Labelled cross-section top right.
        c.Rect(156, 12, 131, 82, P.Tint(P.SkyBlue, 0.7), -1);
        Scatter(c, 156, 12, 131, 60, 3, 1.2, 3, [P.Blue, P.Tint(P.Black, 0.4), P.Green], [Icon.Cross, Icon.Triangle, Icon.Zig, Icon.Bubble]);
        var ground = new List<(double X, double Y)> { (156, 94), (156, 74), (185, 66), (212, 34), (220, 30), (226, 34), (254, 64), (287, 72), (287, 94) };
        c.Shape(ground, P.Tint(P.Orange, 0.55), 0.9);
        for (var layer = 0; layer < 6; layer++)
        {
            var line = new List<(double X, double Y)>();
            for (double x = 156; x <= 287; x += 3)
            {
                // Lines are 2.5 mm apart and wave by 2 mm either way. The highest reaches y 78,
                // below the ground's surface at 74 and 72 on the two sides. Adding the layer
                // number shifts each wave, so they do not run parallel.
                line.Add((x, 80 + (layer * 2.5) + (2 * Math.Sin((x * 0.15) + layer))));
            }
            c.Poly(line, layer % 2 == 0 ? P.Vermillion : P.Black, 0.35, closed: false);
        }
        var chamber = Canvas.Blob(c.Rng, 220, 84, 16, 6, 0.2).ToList();
        c.Shape(chamber, P.Vermillion, 0.7);
        // The vent starts at y 80, inside the chamber, and is painted over it, so the chamber's
        // outline does not cut across the join. It widens from 4 mm to 6 mm at the crater.
        c.Poly([(218, 80), (222, 80), (223, 31), (217, 31)], P.Vermillion, -1);
        for (var i = 0; i < 18; i++)
        {
            c.Circle(c.R(206, 236), c.R(14, 28), c.R(1.5, 4), P.Tint(P.Black, c.R(0.2, 0.6)), -1);
        }
        Stipple(c, 160, 70, 124, 22, 25, 0.2, 0.45, [P.Black]);
        Label(c, "ASH CLOUD", 240, 20, 228, 20, 3.6);
        Label(c, "CRATER", 163, 30, 217, 31, 3.6);
        Label(c, "MAGMA", 250, 88, 236, 84, 3.6);
        Label(c, "VENT", 236, 50, 222, 54, 3.6);
        Label(c, "LAYERS", 162, 62, 180, 82, 3.6);
        c.Rect(156, 12, 131, 82, P.Black, 1.0);

        // Hatched rock samples bottom left.
        string[] rocks = ["BASALT", "PUMICE", "OBSIDIAN", "TUFF"];
        for (var i = 0; i < 4; i++)
        {
            double x = 12 + (i * 35), y = 164;
            c.Rect(x, y, 33, 35, P.Tint(P.Strong[(i + 1) % P.Strong.Length], 0.75), -1);
            var rock = Canvas.Blob(c.Rng, x + 16, y + 14, 12, 9, 0.18, 11).ToList();
            c.Shape(rock, P.Tint(P.Black, 0.3 + (i * 0.15)), 0.8);
            // Both numbers grow with i, from 1.2 and 20 for BASALT to 2.4 and 140 for TUFF, so
            // each sample has its own pattern.
            Hatch(c, rock, 1.2 + (i * 0.4), 20 + (i * 40), P.Black, 0.3);
            // Index 1 is PUMICE, the only sample with white specks. Reordering the names needs a
            // matching change here.
            if (i == 1)
            {
                Clipped(c, rock, () => Stipple(c, x, y, 33, 30, 80, 0.4, 1.0, [P.White]));
            }
            c.Rect(x, y, 33, 35, P.Black, 0.8);
            c.Text(rocks[i], x + 2, y + 32, 3.5, P.Black, 0.45);
        }

        // Legend between map and button.
        c.Rect(152, 98, 48, 92, P.White, -1);
        Scatter(c, 152, 98, 48, 92, 4, 1.2, 2.6, [P.Tint(P.Vermillion, 0.3), P.Tint(P.Blue, 0.3), P.Tint(P.Black, 0.4)], [Icon.Cross, Icon.Triangle, Icon.Digit, Icon.Square]);
        c.Rect(152, 98, 48, 92, P.Black, 0.6);
        // Swatches start at bands[1], leaving out the sea colour. The heights are plain multiples
        // of 150, up to 900 m, and are not computed from the height field. The last swatch ends at
        // y 160; two more bands would reach 178 and run into the text at 176.
        for (var k = 1; k < bands.Length; k++)
        {
            c.Rect(155, 100 + (k * 9), 8, 6, bands[k], -1);
            c.Rect(155, 100 + (k * 9), 8, 6, P.Black, 0.3);
            c.Text((k * 150).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m", 166, 105.5 + (k * 9), 3.5, P.Black, 0.4);
        }
        c.Text("Cover to", 154, 176, 5, P.Black, 0.7);
        c.Text("listen", 154, 184, 5, P.Black, 0.7);
        DrawIcon(c, Icon.Arrow, 194, 181, 8, P.Vermillion, 0);

        // The virtual button: an ear with sound waves on dense stipple.
        ButtonTexture(c, b.X, b.Y, b.W, b.H, P.Vermillion, P.Yellow);
        // Ear sizes are set for a button 75 mm wide, where s is 1. The outermost sound wave then
        // reaches 68.5 mm from the left edge, so it stays inside the button.
        double ex = b.X + (b.W * 0.38), ey = b.Y + (b.H * 0.5), s = b.W / 75;
        c.Ellipse(ex, ey, 14 * s, 22 * s, 0, P.White, -1);
        // An end angle above 360 carries the sweep on past zero: 180 to 450 is 270 degrees. The
        // short line below starts at the ellipse's lowest point, where this arc ends.
        c.Arc(ex, ey, 14 * s, 22 * s, 0, 180, 450, P.Black, 3 * s);
        c.Arc(ex + (1 * s), ey - (2 * s), 7 * s, 12 * s, 0, 180, 400, P.Black, 2 * s);
        c.Line(ex, ey + (22 * s), ex + (6 * s), ey + (14 * s), P.Black, 3 * s);
        for (var k = 0; k < 3; k++)
        {
            c.Arc(ex + (18 * s), ey, (8 + (k * 7)) * s, (10 + (k * 8)) * s, 0, -50, 50, P.Black, 2.2 * s);
        }
        TextureWhite(c, b.X, b.Y, b.W, b.H, [P.Tint(P.Vermillion, 0.15), P.Tint(P.Orange, 0.1), P.Tint(P.Black, 0.45)]);
    }

    /// <summary>
    /// Draws the water cycle page: a landscape at left, a magnified droplet at top right, four
    /// panels along the bottom, and the umbrella button placed by b. The landscape is built from
    /// back to front, so sky, sun, mountains and sea must keep their order.
    /// </summary>
    private static void WaterCycle(Canvas c, ButtonArea b)
    {
        WavyBand(c, 10, 10, 150, 22, 2.5, P.SkyBlue);
        c.Text("WATER CYCLE", 15, 29, 14, P.Black, 2.2, HersheyFonts.HersheyDuplex);
        Scatter(c, 163, 12, 33, 22, 6, 2, 4, P.Strong, [Icon.Drop, Icon.Bubble, Icon.Digit]);

        // Landscape: sky, sun, clouds with rain, mountains with snow, sea with waves.
        const double lx = 10, ly = 38, lw = 182, lh = 124;
        c.Rect(lx, ly, lw, lh, P.Tint(P.SkyBlue, 0.65), -1);
        Stipple(c, lx, ly, lw, 90, 12, 0.2, 0.6, [P.Tint(P.Blue, 0.4), P.Blue]);
        Scatter(c, lx, ly, lw, 90, 1.2, 1.5, 3.5, [P.Blue, P.Tint(P.Black, 0.4), P.Vermillion], [Icon.Cross, Icon.Triangle, Icon.Zig, Icon.Star]);
        c.Circle(36, 62, 11, P.Yellow, -1);
        c.Circle(36, 62, 11, P.Black, 0.8);
        for (var i = 0; i < 14; i++)
        {
            // Fourteen steps of pi/7 make one full turn. Rays start at 14 or 13 mm in turn, 3 or 2
            // mm clear of the sun's 11 mm disc.
            var a = i * Math.PI / 7;
            double r0 = i % 2 == 0 ? 14 : 13;
            c.Line(36 + (r0 * Math.Cos(a)), 62 + (r0 * Math.Sin(a)), 36 + ((r0 + 5) * Math.Cos(a)), 62 + ((r0 + 5) * Math.Sin(a)), P.Orange, 1.0);
        }
        var peaks = new List<(double X, double Y)> { (92, 150), (108, 88), (118, 100), (134, 70), (150, 96), (160, 84), (190, 130), (190, 150) };
        c.Shape(peaks, P.Tint(P.Green, 0.3), 1.0);
        Hatch(c, peaks, 2.0, -30, P.Tint(P.Black, 0.3), 0.3);
        // The tips of both snow caps repeat points of the peaks list, (134, 70) and (108, 88), so
        // move them together.
        c.Shape([(134, 70), (140, 79), (136, 77), (131, 80), (128, 78)], P.White, 0.6);
        c.Shape([(108, 88), (112, 95), (108, 93), (104, 95)], P.White, 0.6);
        for (var i = 0; i < 30; i++)
        {
            double x = c.R(100, 185), y = c.R(100, 145);
            c.Poly([(x, y), (x + 2, y - 4), (x + 4, y)], P.Green, -1);
        }
        var sea = new List<(double X, double Y)> { (lx, 126), (96, 126), (96, 162), (lx, 162) };
        c.Shape(sea, P.Blue, 0.8);
        for (var i = 0; i < 90; i++)
        {
            double x = c.R(lx + 2, 92), y = c.R(129, 160);
            c.Arc(x, y, 2.2, 1.2, 0, 180, 360, c.Rng.Next(3) == 0 ? P.White : P.SkyBlue, 0.35);
        }
        // The stream starts on the sea's right edge at x 96, so the two meet without a gap.
        c.Poly([(96, 150), (120, 146), (140, 152), (160, 150), (190, 156)], P.Blue, 1.2, closed: false);
        // Each entry is a centre and a scale. The scale changes the cloud only, not the rain,
        // which starts 9 mm below the centre. The largest cloud base reaches 8.4 mm down (7 times
        // 1.2), so the rain begins under it.
        foreach (var (cx, cy, sc) in new[] { (70.0, 54.0, 1.0), (128.0, 50.0, 1.2), (170.0, 60.0, 0.9) })
        {
            for (var k = 0; k < 7; k++)
            {
                c.Circle(cx + (c.R(-12, 12) * sc), cy + (c.R(-3, 3) * sc), c.R(4, 7) * sc, P.White, -1);
            }
            c.Ellipse(cx, cy + (3 * sc), 16 * sc, 4 * sc, 0, P.Tint(P.Black, 0.7), -1);
            for (var k = 0; k < 14; k++)
            {
                var x = cx + c.R(-14, 14);
                var y = cy + 9 + c.R(0, 14);
                c.Line(x, y, x - 1.2, y + 3.5, P.Blue, 0.45);
            }
        }
        for (var i = 0; i < 8; i++)
        {
            var x = c.R(30, 90);
            // Vapour starts at y 124, just above the sea's surface at 126, and rises to 96.
            c.Poly([(x, 124), (x + 2, 115), (x - 1, 106), (x + 2, 96)], P.Tint(P.Purple, 0.2), 0.5, closed: false);
        }
        Label(c, "EVAPORATION", 16, 110, 44, 118);
        Label(c, "CONDENSATION", 60, 44, 100, 50);
        Label(c, "RAIN", 152, 78, 170, 76);
        Label(c, "RUN-OFF", 120, 158, 110, 150);
        c.Rect(lx, ly, lw, lh, P.Black, 1.0);

        // Magnified droplet with molecules top right.
        c.Rect(200, 12, 87, 84, P.Tint(P.Green, 0.8), -1);
        c.Circle(243, 58, 30, P.Tint(P.SkyBlue, 0.3), -1);
        // The base corners lie 29 mm from the centre of the 30 mm circle, so the pointed top and
        // the round body merge into one drop.
        c.Poly([(222, 38), (243, 8 + 8), (264, 38)], P.Tint(P.SkyBlue, 0.3), -1);
        for (var i = 0; i < 22; i++)
        {
            // Each molecule has a random turn a. Its two small circles sit 3 mm from the large one
            // and 1.8 radians apart, about 103 degrees. As the radii add up to 3.4 mm, the circles
            // overlap slightly.
            double x = c.R(222, 264), y = c.R(38, 80), a = c.R(0, 6.28);
            c.Circle(x, y, 2.2, P.Vermillion, -1);
            c.Circle(x, y, 2.2, P.Black, 0.3);
            c.Circle(x + (3 * Math.Cos(a)), y + (3 * Math.Sin(a)), 1.2, P.White, -1);
            c.Circle(x + (3 * Math.Cos(a + 1.8)), y + (3 * Math.Sin(a + 1.8)), 1.2, P.White, -1);
            c.Circle(x + (3 * Math.Cos(a)), y + (3 * Math.Sin(a)), 1.2, P.Black, 0.25);
            c.Circle(x + (3 * Math.Cos(a + 1.8)), y + (3 * Math.Sin(a + 1.8)), 1.2, P.Black, 0.25);
        }
        Scatter(c, 202, 14, 83, 80, 2, 1.5, 3, [P.Black, P.Blue], [Icon.Triangle, Icon.Cross, Icon.Zig]);
        c.Rect(200, 12, 87, 84, P.Black, 1.0);
        Label(c, "H2O", 205, 92, 230, 70, 3.6);

        // Bottom panels.
        string[] captions = ["sun heats", "vapour rises", "clouds form", "rain falls"];
        for (var i = 0; i < 4; i++)
        {
            double x = 12 + (i * 45);
            c.Rect(x, 166, 42, 33, P.Tint(P.Strong[(i + 4) % P.Strong.Length], 0.7), -1);
            Stipple(c, x, 166, 42, 33, 18, 0.2, 0.5, [P.Strong[(i + 1) % P.Strong.Length]]);
            c.Rect(x, 166, 42, 33, P.Black, 0.9);
            for (var k = 0; k <= i; k++)
            {
                // Panel i shows i + 1 icons. The cast picks them by enum number, so reordering
                // Icon changes the pictures. The last icon in the last panel is number 6, turned
                // 240 degrees.
                DrawIcon(c, (Icon)((i + k) % 10), x + 8 + (k * 8), 178 + ((k % 2) * 4), 6, P.Black, (i * 50) + (k * 30));
            }
            c.Text(captions[i], x + 2, 196, 4, P.Black, 0.5);
        }

        // The virtual button: an umbrella on dense dots.
        ButtonTexture(c, b.X, b.Y, b.W, b.H, P.Blue, P.Green);
        double ux = b.X + (b.W / 2), uy = b.Y + (b.H * 0.45), s = b.W / 80;
        var canopy = new List<(double X, double Y)>();
        // The dome runs from pi to two pi, which goes left to right over the top because y points
        // down.
        for (var k = 0; k <= 36; k++)
        {
            var a = Math.PI + (k * Math.PI / 36);
            canopy.Add((ux + (30 * s * Math.Cos(a)), uy + (22 * s * Math.Sin(a))));
        }
        // The lower edge returns from right to left to close the outline. Odd steps hang 4s lower,
        // which gives the scalloped rim, and step 2 lies at the centre, where the shaft begins.
        for (var k = 4; k >= 0; k--)
        {
            canopy.Add((ux - (30 * s) + (k * 15 * s), uy + (k % 2 == 0 ? 0 : 4 * s)));
        }
        c.Shape(canopy, P.White, 2.5 * s);
        c.Line(ux, uy, ux, uy + (28 * s), P.Black, 2.5 * s);
        // The hook's centre is one radius left of the shaft, so its right end meets the shaft's
        // foot.
        c.Arc(ux - (5 * s), uy + (28 * s), 5 * s, 5 * s, 0, 0, 180, P.Black, 2.5 * s);
        TextureWhite(c, b.X, b.Y, b.W, b.H, [P.Tint(P.Blue, 0.15), P.Tint(P.Green, 0.15), P.Tint(P.Black, 0.45)]);
        c.Rect(b.X, b.Y + b.H + 2, b.W, 13, P.White, -1);
        c.Text("Cover the umbrella", b.X + 2, b.Y + b.H + 8, 4.6, P.Black, 0.65);
        c.Text("to make it rain", b.X + 2, b.Y + b.H + 14, 4.6, P.Black, 0.65);
    }
}
