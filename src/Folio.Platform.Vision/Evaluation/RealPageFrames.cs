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
}
