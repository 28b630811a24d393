using Folio.Platform.Vision.Video;
using OpenCvSharp;

namespace Folio.Platform.Vision.Evaluation;

/// <summary>The frames of a case's input: one for a photo, every frame for a video.</summary>
public static class RealPageFrames
{
    private static readonly HashSet<string> ImageExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".tif", ".tiff", ".webp", ".pgm", ".ppm"];

    public static bool IsImagePath(string path) => ImageExtensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <summary>Reads every frame into memory (the sets are small), so timing never includes decoding.</summary>
    public static Mat[] ReadAll(string path, int maxFrames = int.MaxValue)
    {
        if (IsImagePath(path))
        {
            var m = Cv2.ImRead(path, ImreadModes.Color);
            if (m.Empty())
            {
                m.Dispose();
                throw new IOException($"'{path}' could not be read as an image");
            }
            return [m];
        }
        DecoderLog.BeforeOpen();
        using var video = new VideoCapture(path);
        if (!video.IsOpened())
        {
            throw new IOException($"'{path}' could not be read as a video");
        }
        var frames = new List<Mat>();
        while (frames.Count < maxFrames)
        {
            var f = new Mat();
            if (!video.Read(f) || f.Empty())
            {
                f.Dispose();
                break;
            }
            frames.Add(f);
        }
        if (frames.Count == 0)
        {
            throw new IOException($"'{path}' has no frames");
        }
        return [.. frames];
    }

    /// <summary>
    /// Replaces each frame by a copy resized to <paramref name="width"/> px wide (the aspect kept;
    /// area averaging down, bilinear up) and returns the factor applied, by which the truths scale too.
    /// </summary>
    public static double ResizeAll(Mat[] frames, int width)
    {
        var f = width / (double)frames[0].Width;
        for (var i = 0; i < frames.Length; i++)
        {
            var m = new Mat();
            Cv2.Resize(frames[i], m, new Size(width, (int)Math.Round(frames[i].Height * f)), 0, 0, f < 1 ? InterpolationFlags.Area : InterpolationFlags.Linear);
            frames[i].Dispose();
            frames[i] = m;
        }
        return f;
    }
}
