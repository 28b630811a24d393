using OpenCvSharp;

namespace Folio.IntroVideo;

/// <summary>The still background: a soft sky from light blue at the top to cream at the bottom, with a glow behind the logo.</summary>
internal static class Backdrop
{
    private static readonly Vec3d SkyTop = Colours.Bgr("#A9DAF5");
    private static readonly Vec3d SkyBottom = Colours.Bgr("#FFF5DC");
    private static readonly Vec3d Glow = Colours.Bgr("#FFFFFF");

    public static unsafe Mat Paint(Point2d glowCentre, double glowRadius)
    {
        const int width = Timeline.Width;
        const int height = Timeline.Height;
        var frame = new Mat(height, width, MatType.CV_8UC3);
        for (var y = 0; y < height; y++)
        {
            var down = Timeline.Smooth(y / (double)(height - 1));
            var row = (byte*)frame.Ptr(y);
            for (var x = 0; x < width; x++)
            {
                var dx = (x - glowCentre.X) / glowRadius;
                var dy = (y - glowCentre.Y) / glowRadius;
                var glow = 0.55 * Math.Exp(-((dx * dx) + (dy * dy)));
                for (var i = 0; i < 3; i++)
                {
                    var sky = SkyTop[i] + ((SkyBottom[i] - SkyTop[i]) * down);
                    row[(x * 3) + i] = (byte)Math.Round(sky + ((Glow[i] - sky) * glow));
                }
            }
        }
        return frame;
    }
}

/// <summary>The colours of the intro, the palette the interface art uses.</summary>
internal static class Colours
{
    public const string Ink = "#404040";
    public const string Orange = "#E69F00";
    public const string Sky = "#56B4E9";
    public const string Green = "#009E73";
    public const string Yellow = "#F0E442";
    public const string Blue = "#0072B2";
    public const string Vermilion = "#D55E00";
    public const string Purple = "#CC79A7";

    public static Vec3d Bgr(string hex) =>
        new(Convert.ToInt32(hex[5..7], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[1..3], 16));

    /// <summary>The colour mixed with white: 0 keeps it, 1 gives white.</summary>
    public static Scalar Light(string hex, double amount)
    {
        var c = Bgr(hex);
        return new Scalar(c[0] + ((255 - c[0]) * amount), c[1] + ((255 - c[1]) * amount), c[2] + ((255 - c[2]) * amount));
    }
}
