namespace Folio.Platform.Vision.Tracking;

/// <summary>Tuning of <see cref="PlanarTracker"/>. The defaults suit 640×480 frames of A4 pages.</summary>
public sealed record TrackerOptions
{
    /// <summary>ORB features detected per camera frame.</summary>
    public int FrameFeatures { get; init; } = 650;

    /// <summary>ORB features kept per reference image.</summary>
    public int ReferenceFeatures { get; init; } = 700;

    /// <summary>ORB features kept from each steeply tilted view of a reference.</summary>
    public int TiltViewFeatures { get; init; } = 600;

    /// <summary>Lowe ratio: best match must be this much closer than the second best.</summary>
    public double RatioTest { get; init; } = 0.8;

    /// <summary>RANSAC inliers needed before a detection is even refined.</summary>
    public int MinInliers { get; init; } = 10;

    /// <summary>Fraction of the candidate matches that must agree with the homography.</summary>
    public double MinInlierRatio { get; init; } = 0.2;

    /// <summary>Fraction of the page's appearance cells that must match the reference to accept it.</summary>
    public double MinMatchedCells { get; init; } = 0.18;

    /// <summary>Flow points that must survive the refinement / tracking homography fit.</summary>
    public int MinFlowInliers { get; init; } = 12;

    /// <summary>Largest side of the internal reference image; bigger images are scaled down.</summary>
    public int MaxReferenceSide { get; init; } = 1200;
}
