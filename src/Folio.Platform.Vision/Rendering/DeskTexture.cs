/*
 * Builds a synthetic desk image by combining two smooth noise fields, a coarse and a fine one,
 * into a colour per pixel and then scattering short strokes on top. One random generator feeds the
 * fields, the grain period and the strokes in turn, so the same arguments repeat the same image,
 * and adding or moving a draw changes everything drawn after it. The caller owns the returned
 * image and must dispose it.
 */
using OpenCvSharp;

namespace Folio.Platform.Vision.Rendering;

/// <summary>Procedural desk surfaces: wood grain or speckled paper, seeded.</summary>
internal static class DeskTexture
{
    public static Mat Make(DeskSurface surface, int width, int height, int seed)
    {
        var rng = new Random(seed);
        using var coarse = SmoothNoise(rng, width, height, 24);
        using var fine = SmoothNoise(rng, width, height, 160);
        var img = new Mat(height, width, MatType.CV_8UC3);
        double period = rng.Next(18, 30);
        for (var y = 0; y < height; y++)
        {
            var c = coarse.RowSpan<float>(y);
            var f = fine.RowSpan<float>(y);
            var row = img.RowSpan<Vec3b>(y);
            for (var x = 0; x < width; x++)
            {
                double v;
                Vec3b px;
                if (surface == DeskSurface.Wood)
                {
                    // Rings bent by coarse noise, streaked by fine noise.
                    var g = Math.Sin(((y + (c[x] * 90)) / period * 2 * Math.PI) + (x * 0.002));
                    // With both noises within -1 to 1, v runs from 0.13 to 0.87, which keeps the
                    // wood in mid browns; channels are in blue, green, red order.
                    v = (0.5 + (0.25 * g)) + (0.12 * f[x]);
                    px = new Vec3b(Clamp(40 + (40 * v)), Clamp(80 + (55 * v)), Clamp(120 + (70 * v)));
                }
                else
                {
                    v = (0.85 + (0.05 * c[x])) + (0.05 * f[x]);
                    px = new Vec3b(Clamp(215 * v), Clamp(222 * v), Clamp(228 * v));
                }
                row[x] = px;
            }
        }
        // The stroke count follows the area: 640 x 480 gives 76, and an image under 4000 pixels
        // gets none.
        for (var i = 0; i < width * height / 4000; i++)
        {
            var p = new Point(rng.Next(width), rng.Next(height));
            var col = surface == DeskSurface.Wood ? new Scalar(30, 55, 85) : new Scalar(150, 160, 170);
            Cv2.Line(img, p, new Point(p.X + rng.Next(-30, 30), p.Y + rng.Next(-3, 3)), col, 1, LineTypes.AntiAlias);
        }
        return img;
    }

    private static byte Clamp(double v) => (byte)Math.Clamp((int)v, 0, 255);

    private static Mat SmoothNoise(Random rng, int width, int height, int cells)
    {
        // Rows are scaled to keep noise cells roughly square: 24 cells at 640 x 480 give 18 rows.
        // Very wide images still get two.
        int cw = cells, ch = Math.Max(2, cells * height / width);
        using var small = new Mat(ch, cw, MatType.CV_32FC1);
        for (var y = 0; y < ch; y++)
        {
            var row = small.RowSpan<float>(y);
            for (var x = 0; x < cw; x++)
            {
                row[x] = (float)((rng.NextDouble() * 2) - 1);
            }
        }
        var big = new Mat();
        Cv2.Resize(small, big, new Size(width, height), 0, 0, InterpolationFlags.Cubic);
        return big;
    }
}
