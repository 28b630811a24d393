/*
 * Draws the small moving science figures around the intro's logo and words. Scattered holds the
 * fixed set, and Draw places one of them for a time t, then hands over to the method for its kind.
 * Position, turn and pulse are worked out from t and the record's own values alone, with nothing
 * kept between calls, so frames can be drawn in any order. The shape methods compute in pixels
 * around the figure's centre, rotate with Turn and convert with At or Axes just before calling
 * OpenCV.
 */
using OpenCvSharp;

namespace Folio.IntroVideo;

/// <summary>
/// Draw's switch has no default, so a kind added here without a case there draws nothing and raises
/// no error.
/// </summary>
internal enum DoodleKind
{
    Atom,
    Leaf,
    Star,
    Sparkle,
    Planet,
}

/// <summary>
/// A small science line drawing that drifts, bobs and turns slowly. Drawn anti-aliased with four bits
/// of sub-pixel precision, so slow movement glides instead of stepping from pixel to pixel.
/// </summary>
internal sealed record Doodle(DoodleKind Kind, double X, double Y, double Size, double DriftX, double DriftY, double Spin, double Phase, string Colour)
{
    /// <summary>
    /// OpenCV reads coordinates as sixteenths of a pixel when given this shift. Whatever goes
    /// through At, Axes or Unit must be drawn with it, or it lands 16 times too far out.
    /// </summary>
    private const int Shift = 4;
    private const double Unit = 1 << Shift;
    /// <summary>
    /// Thickness is in whole pixels and is not scaled by Unit.
    /// </summary>
    private const int Line = 3;

    /// <summary>The doodles of the intro, kept clear of the middle where the logo and the words go.</summary>
    public static IReadOnlyList<Doodle> Scattered { get; } =
    [
        new(DoodleKind.Atom, 150, 150, 50, 7, -2, 14, 0.0, Colours.Sky),
        new(DoodleKind.Leaf, 1120, 140, 62, -5, 3, -9, 1.3, Colours.Green),
        new(DoodleKind.Star, 330, 80, 20, 4, 2, 30, 2.1, Colours.Orange),
        new(DoodleKind.Planet, 1070, 470, 36, -6, -3, 6, 0.7, Colours.Purple),
        new(DoodleKind.Star, 1190, 330, 15, -3, 4, -25, 3.4, Colours.Yellow),
        new(DoodleKind.Leaf, 150, 560, 58, 6, -4, 8, 4.2, Colours.Green),
        new(DoodleKind.Atom, 1130, 640, 38, -6, -2, -12, 5.0, Colours.Blue),
        new(DoodleKind.Star, 90, 370, 17, 5, 3, 22, 0.4, Colours.Vermilion),
        new(DoodleKind.Sparkle, 410, 650, 14, 4, -3, 40, 1.9, Colours.Orange),
        new(DoodleKind.Sparkle, 880, 80, 13, -4, 2, -35, 2.8, Colours.Sky),
        new(DoodleKind.Leaf, 870, 665, 42, -4, -2, -7, 3.7, Colours.Green),
        new(DoodleKind.Star, 540, 55, 12, 3, 3, 28, 4.6, Colours.Purple),
        new(DoodleKind.Atom, 960, 200, 30, -4, 3, 18, 2.4, Colours.Vermilion),
        new(DoodleKind.Planet, 320, 300, 30, 5, 3, -5, 1.1, Colours.Blue),
    ];

    /// <summary>
    /// For the first atom at t = 2, x = 150 + 14 = 164, y = 150 - 4 + 7 * sin(2.76) = about 148.6,
    /// and the turn is 28 degrees. Phase shifts the bob and the starting turn, so figures of one
    /// kind don't move in step.
    /// </summary>
    public void Draw(Mat layer, double t)
    {
        var x = X + (DriftX * t);
        var y = Y + (DriftY * t) + (7 * Math.Sin((2 * Math.PI * 0.22 * t) + Phase));
        var turn = (Spin * t) + (Phase * 40);
        var colour = Colours.Light(Colour, 0.25);
        switch (Kind)
        {
            case DoodleKind.Atom:
                DrawAtom(layer, x, y, turn, t, colour);
                break;
            case DoodleKind.Leaf:
                DrawLeaf(layer, x, y, turn, colour);
                break;
            case DoodleKind.Star:
                // Stars pulse by 12% either way: size 20 runs from 17.6 to 22.4. Sparkles swing
                // wider, from 0.5 to 1.1 of their size.
                DrawStar(layer, x, y, Size * (1 + (0.12 * Math.Sin((5 * t) + Phase))), turn, 5, 0.45, colour);
                break;
            case DoodleKind.Sparkle:
                DrawStar(layer, x, y, Size * (0.8 + (0.3 * Math.Sin((6 * t) + Phase))), turn, 4, 0.28, colour);
                break;
            case DoodleKind.Planet:
                DrawPlanet(layer, x, y, turn, colour);
                break;
        }
    }

    /// <summary>
    /// Rounds to the nearest sixteenth: 10.3 becomes 165, drawn at 10.3125.
    /// </summary>
    private static Point At(double x, double y) => new((int)Math.Round(x * Unit), (int)Math.Round(y * Unit));

    private static Size Axes(double a, double b) => new((int)Math.Round(a * Unit), (int)Math.Round(b * Unit));

    /// <summary>
    /// Rotates about the origin. As y grows downwards, positive degrees turn clockwise on screen:
    /// (0, -r), straight up, turned by 90 gives (r, 0). Cv2.Ellipse turns the same way, which keeps
    /// the electrons on their orbits.
    /// </summary>
    private static (double X, double Y) Turn(double x, double y, double degrees)
    {
        var r = degrees * Math.PI / 180;
        return ((x * Math.Cos(r)) - (y * Math.Sin(r)), (x * Math.Sin(r)) + (y * Math.Cos(r)));
    }

    private void DrawAtom(Mat layer, double x, double y, double turn, double t, Scalar colour)
    {
        for (var orbit = 0; orbit < 3; orbit++)
        {
            // An ellipse looks the same after half a turn, so steps of 60 degrees spread three
            // orbits evenly.
            var angle = turn + (orbit * 60);
            Cv2.Ellipse(layer, At(x, y), Axes(Size, Size * 0.36), angle, 0, 360, colour, Line, LineTypes.AntiAlias, Shift);
            // An electron runs along each orbit.
            var along = (t * 1.6) + (orbit * 2.1) + Phase;
            // The point is found on the untilted ellipse, then turned by the orbit's angle. Here
            // along is in radians, while angle is in degrees.
            var (ex, ey) = Turn(Size * Math.Cos(along), Size * 0.36 * Math.Sin(along), angle);
            Cv2.Circle(layer, At(x + ex, y + ey), (int)(4.5 * Unit), colour, -1, LineTypes.AntiAlias, Shift);
        }
        Cv2.Circle(layer, At(x, y), (int)(Size * 0.16 * Unit), colour, -1, LineTypes.AntiAlias, Shift);
    }

    private void DrawLeaf(Mat layer, double x, double y, double turn, Scalar colour)
    {
        const int steps = 24;
        var outline = new Point[steps * 2];
        for (var i = 0; i < steps; i++)
        {
            var u = i / (double)(steps - 1);
            var along = (u - 0.5) * Size;
            // The half width is 0 at both tips and 0.3 of Size in the middle. The value u must
            // stay within 0 to 1, because a negative sine raised to 0.85 gives NaN.
            var half = Size * 0.3 * Math.Pow(Math.Sin(Math.PI * u), 0.85);
            var (ax, ay) = Turn(along, -half, turn);
            var (bx, by) = Turn(-along, half, turn);
            outline[i] = At(x + ax, y + ay);
            // The second edge runs back from the far tip, where the first edge ends, so the closed
            // outline doesn't cross itself. Using -along with the same half width works because
            // the leaf is symmetrical end to end.
            outline[steps + i] = At(x + bx, y + by);
        }
        Cv2.Polylines(layer, [outline], true, colour, Line, LineTypes.AntiAlias, Shift);
        // The outline spans -0.5 to 0.5 of Size, so the midrib sticks out 0.12 as a stalk and
        // stops 0.08 short of the other tip.
        var (sx, sy) = Turn(-0.62 * Size, 0, turn);
        var (tx, ty) = Turn(0.42 * Size, 0, turn);
        Cv2.Line(layer, At(x + sx, y + sy), At(x + tx, y + ty), colour, Line, LineTypes.AntiAlias, Shift);
        for (var vein = -1; vein <= 1; vein += 2)
        {
            for (var k = 0; k < 2; k++)
            {
                // Veins leave the midrib at -0.18 and 0.08 of Size, one to each side. Their ends,
                // 0.17 out, stay inside the outline, which is about 0.23 wide at the farther one.
                var along = (-0.18 + (k * 0.26)) * Size;
                var (vx, vy) = Turn(along, 0, turn);
                var (wx, wy) = Turn(along + (0.16 * Size), vein * 0.17 * Size, turn);
                Cv2.Line(layer, At(x + vx, y + vy), At(x + wx, y + wy), colour, 2, LineTypes.AntiAlias, Shift);
            }
        }
    }

    private static void DrawStar(Mat layer, double x, double y, double size, double turn, int points, double inner, Scalar colour)
    {
        var outline = new Point[points * 2];
        for (var i = 0; i < outline.Length; i++)
        {
            // Even corners are tips and odd ones notches. Five points give 10 corners 36 degrees
            // apart, the first straight up before the turn.
            var r = i % 2 == 0 ? size : size * inner;
            var (px, py) = Turn(0, -r, turn + (i * 180.0 / points));
            outline[i] = At(x + px, y + py);
        }
        Cv2.Polylines(layer, [outline], true, colour, Line, LineTypes.AntiAlias, Shift);
    }

    private void DrawPlanet(Mat layer, double x, double y, double turn, Scalar colour)
    {
        // The ring rocks at only 0.3 of the turn, from a base of -20 degrees; the body is a plain
        // circle, so turning doesn't show on it.
        var tilt = -20 + (turn * 0.3);
        Cv2.Circle(layer, At(x, y), (int)(Size * 0.55 * Unit), colour, Line, LineTypes.AntiAlias, Shift);
        Cv2.Ellipse(layer, At(x, y), Axes(Size, Size * 0.3), tilt, 0, 360, colour, Line, LineTypes.AntiAlias, Shift);
    }
}
