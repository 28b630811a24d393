using OpenCvSharp;

namespace Folio.IntroVideo;

/// <summary>Picture layering on BGR frames: straight-alpha BGRA pictures and whole layers with an opacity.</summary>
internal static class Layers
{
    /// <summary>Lays <paramref name="bgra"/> over <paramref name="frame"/> with its top-left corner at (x, y), cut to the frame.</summary>
    public static unsafe void Over(Mat frame, Mat bgra, int x, int y, double opacity)
    {
        if (opacity <= 0)
        {
            return;
        }
        var left = Math.Max(0, -x);
        var top = Math.Max(0, -y);
        var right = Math.Min(bgra.Width, frame.Width - x);
        var bottom = Math.Min(bgra.Height, frame.Height - y);
        var scale = Math.Clamp(opacity, 0, 1) / 255.0;
        for (var row = top; row < bottom; row++)
        {
            var source = (byte*)bgra.Ptr(row);
            var target = (byte*)frame.Ptr(row + y);
            for (var col = left; col < right; col++)
            {
                var s = source + (col * 4);
                var a = s[3] * scale;
                if (a <= 0)
                {
                    continue;
                }
                var d = target + ((col + x) * 3);
                d[0] = (byte)(d[0] + ((s[0] - d[0]) * a) + 0.5);
                d[1] = (byte)(d[1] + ((s[1] - d[1]) * a) + 0.5);
                d[2] = (byte)(d[2] + ((s[2] - d[2]) * a) + 0.5);
            }
        }
    }

    /// <summary>Mixes <paramref name="layer"/> into <paramref name="frame"/>: 0 leaves the frame, 1 takes the layer.</summary>
    public static void Mix(Mat frame, Mat layer, double amount)
    {
        if (amount <= 0)
        {
            return;
        }
        Cv2.AddWeighted(frame, 1 - amount, layer, amount, 0, frame);
    }

    /// <summary>The part of <paramref name="bgra"/> that isn't fully transparent, and where it was.</summary>
    public static (Mat Picture, Point Offset)? Trim(Mat bgra)
    {
        using var alpha = bgra.ExtractChannel(3);
        var box = Cv2.BoundingRect(alpha);
        if (box.Width == 0 || box.Height == 0)
        {
            return null;
        }
        return (new Mat(bgra, box).Clone(), box.Location);
    }
}
