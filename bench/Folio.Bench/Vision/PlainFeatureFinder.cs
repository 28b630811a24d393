using Folio.Platform.Vision;
using Folio.Platform.Vision.Evaluation;
using OpenCvSharp;

namespace Folio.Bench.Vision;

/// <summary>
/// The textbook page finder to compare the tracker with: ORB or AKAZE features of the page and of
/// each frame, brute-force matching with Lowe's ratio 0.8, RANSAC homography at 3 px, found with at
/// least 15 inliers. Every frame is searched from scratch, with OpenCV's own defaults.
/// </summary>
internal sealed class PlainFeatureFinder : IPageFinder
{
    private const int MinInliers = 15;

    private readonly Feature2D _features;
    private readonly BFMatcher _matcher;
    private readonly KeyPoint[] _pageKeys;
    private readonly Mat _pageDescriptors = new();
    private readonly Mat _grey = new();
    private readonly int _width;
    private readonly int _height;

    private PlainFeatureFinder(Feature2D features, NormTypes norm, string pagePath)
    {
        _features = features;
        _matcher = new BFMatcher(norm);
        using var page = Cv2.ImRead(pagePath, ImreadModes.Grayscale);
        _width = page.Width;
        _height = page.Height;
        _features.DetectAndCompute(page, null, out _pageKeys, _pageDescriptors);
    }

    public static PlainFeatureFinder Orb(string pagePath) => new(ORB.Create(1000), NormTypes.Hamming, pagePath);

    public static PlainFeatureFinder Akaze(string pagePath) => new(AKAZE.Create(), NormTypes.Hamming, pagePath);

    public void Reset()
    {
    }

    public PageAnswer Find(Mat frame)
    {
        if (frame.Channels() == 3)
        {
            Cv2.CvtColor(frame, _grey, ColorConversionCodes.BGR2GRAY);
        }
        else
        {
            frame.CopyTo(_grey);
        }
        using var descriptors = new Mat();
        _features.DetectAndCompute(_grey, null, out var keys, descriptors);
        if (keys.Length < MinInliers || _pageKeys.Length < MinInliers)
        {
            return PageAnswer.None;
        }
        var pairs = _matcher.KnnMatch(_pageDescriptors, descriptors, 2);
        var from = new List<Point2f>();
        var to = new List<Point2f>();
        foreach (var p in pairs)
        {
            if (p.Length == 2 && p[0].Distance < 0.8f * p[1].Distance)
            {
                from.Add(_pageKeys[p[0].QueryIdx].Pt);
                to.Add(keys[p[0].TrainIdx].Pt);
            }
        }
        if (from.Count < MinInliers)
        {
            return PageAnswer.None;
        }
        using var src = Mat.FromArray(from.ToArray());
        using var dst = Mat.FromArray(to.ToArray());
        using var mask = new Mat();
        using var hm = Cv2.FindHomography(src, dst, HomographyMethods.Ransac, 3, mask);
        if (hm.Empty() || Cv2.CountNonZero(mask) < MinInliers)
        {
            return PageAnswer.None;
        }
        return new PageAnswer(true, Quad.FromHomography(Matrix3d.FromMat(hm).Normalized(), _width, _height), false);
    }

    public void Dispose()
    {
        _features.Dispose();
        _matcher.Dispose();
        _pageDescriptors.Dispose();
        _grey.Dispose();
    }
}
