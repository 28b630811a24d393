using OpenCvSharp;

namespace Folio.Platform.Vision.Targets;

/// <summary>How well an image will track, as the author command reports it.</summary>
/// <param name="Features">ORB features found (as the tracker looks for them on a reference).</param>
/// <param name="Coverage">Fraction of grid cells with enough features.</param>
/// <param name="FlowPoints">Well-spread corners available for flow alignment.</param>
/// <param name="Verdict">good, fair or poor.</param>
/// <param name="EmptyCells">Grid cells (column, row) with too few features.</param>
public sealed record TargetRatingResult(int Features, double Coverage, int FlowPoints, string Verdict, IReadOnlyList<Point> EmptyCells);

/// <summary>Rates an image as a target: enough distinctive features, spread evenly over the page.</summary>
public static class TargetRating
{
    public const int GridX = 8;
    public const int GridY = 6;
    public const int FeaturesPerCell = 4;

    public static TargetRatingResult Rate(Mat image)
    {
        using var grey = new Mat();
        if (image.Channels() == 3)
        {
            Cv2.CvtColor(image, grey, ColorConversionCodes.BGR2GRAY);
        }
        else
        {
            image.CopyTo(grey);
        }
        var scale = Math.Min(1.0, 1200.0 / Math.Max(grey.Width, grey.Height));
        if (scale < 1)
        {
            Cv2.Resize(grey, grey, new Size(), scale, scale, InterpolationFlags.Area);
        }
        using var orb = ORB.Create(1400, 1.25f, 11, 19, 0, 2, ORBScoreType.Harris, 31, 12);
        var kps = orb.Detect(grey);
        int w = grey.Width, h = grey.Height;
        var counts = new int[GridX * GridY];
        foreach (var k in kps)
        {
            var gx = Math.Clamp((int)(k.Pt.X * GridX / w), 0, GridX - 1);
            var gy = Math.Clamp((int)(k.Pt.Y * GridY / h), 0, GridY - 1);
            counts[(gy * GridX) + gx]++;
        }
        var empty = new List<Point>();
        for (var i = 0; i < counts.Length; i++)
        {
            if (counts[i] < FeaturesPerCell)
            {
                empty.Add(new Point(i % GridX, i / GridX));
            }
        }
        var coverage = 1 - (empty.Count / (double)counts.Length);
        var flow = Cv2.GoodFeaturesToTrack(grey, 400, 0.01, Math.Max(w, h) / 40.0, null!, 5, false, 0.04).Length;
        var verdict = kps.Length >= 600 && coverage >= 0.85 && flow >= 150 ? "good"
            : kps.Length >= 200 && coverage >= 0.5 && flow >= 50 ? "fair"
            : "poor";
        return new TargetRatingResult(kps.Length, coverage, flow, verdict, empty);
    }
}
