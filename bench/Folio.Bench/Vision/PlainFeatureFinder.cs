/*
 * Finds one known page in a frame by matching local features, as a baseline for the tracker. The
 * page's keypoints and descriptors are computed once in the constructor; Find computes those of
 * the frame, keeps the clear matches and fits a homography through them. It gives up early
 * whenever fewer than the minimum number of points remain. The grey image is a buffer reused
 * between calls, so an instance must not be used by two threads at once.
 */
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
    /// <summary>
    /// Applied three times: to the keypoints of page and frame, to the matches after the ratio
    /// test, and to the RANSAC inliers.
    /// </summary>
    private const int MinInliers = 15;

    private readonly Feature2D features;
    private readonly BFMatcher matcher;
    private readonly KeyPoint[] pageKeys;
    private readonly Mat pageDescriptors = new();
    private readonly Mat grey = new();
    private readonly int width;
    private readonly int height;

    private PlainFeatureFinder(Feature2D features, NormTypes norm, string pagePath)
    {
        this.features = features;
        matcher = new BFMatcher(norm);
        using var page = Cv2.ImRead(pagePath, ImreadModes.Grayscale);
        width = page.Width;
        height = page.Height;
        this.features.DetectAndCompute(page, null, out pageKeys, pageDescriptors);
    }

    /// <summary>
    /// ORB descriptors are bit strings, as are AKAZE's by default, so both are compared by Hamming
    /// distance.
    /// </summary>
    public static PlainFeatureFinder Orb(string pagePath) => new(ORB.Create(1000), NormTypes.Hamming, pagePath);

    public static PlainFeatureFinder Akaze(string pagePath) => new(AKAZE.Create(), NormTypes.Hamming, pagePath);

    /// <summary>
    /// Empty because no result of one frame influences the next.
    /// </summary>
    public void Reset()
    {
    }

    public PageAnswer Find(Mat frame)
    {
        if (frame.Channels() == 3)
        {
            Cv2.CvtColor(frame, grey, ColorConversionCodes.BGR2GRAY);
        }
        else
        {
            // Frames without three channels are taken to be grey already.
            frame.CopyTo(grey);
        }
        using var descriptors = new Mat();
        this.features.DetectAndCompute(grey, null, out var keys, descriptors);
        if (keys.Length < MinInliers || pageKeys.Length < MinInliers)
        {
            return PageAnswer.None;
        }
        // The page is the query side and the frame the train side, so QueryIdx indexes the page's
        // keys and TrainIdx the frame's. Swapping the arguments would mix them up.
        var pairs = matcher.KnnMatch(pageDescriptors, descriptors, 2);
        var from = new List<Point2f>();
        var to = new List<Point2f>();
        foreach (var p in pairs)
        {
            // The ratio test needs two neighbours. With a second-best distance of 40 the best must
            // be below 32, so 30 is kept and 35 is dropped as ambiguous.
            if (p.Length == 2 && p[0].Distance < 0.8f * p[1].Distance)
            {
                from.Add(pageKeys[p[0].QueryIdx].Pt);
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
        // RANSAC can fail and return an empty matrix, so this is checked before the matrix is
        // read.
        if (hm.Empty() || Cv2.CountNonZero(mask) < MinInliers)
        {
            return PageAnswer.None;
        }
        // The page's corners, taken from its image size, are mapped through the homography to give
        // the corners in the frame.
        return new PageAnswer(true, Quad.FromHomography(Matrix3d.FromMat(hm).Normalized(), width, height), false);
    }

    public void Dispose()
    {
        this.features.Dispose();
        matcher.Dispose();
        pageDescriptors.Dispose();
        grey.Dispose();
    }
}
