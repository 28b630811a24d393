namespace Folio.Platform.Vision.Tracking;

/// <summary>How a frame's result was obtained.</summary>
public enum TrackingMode
{
    /// <summary>No page in this frame.</summary>
    None,

    /// <summary>Found from scratch by feature matching, then refined.</summary>
    Detected,

    /// <summary>Followed from the previous frame by flow against the reference.</summary>
    Tracked,
}

/// <summary>
/// One frame's answer. A plain value without arrays, so producing it allocates nothing.
/// </summary>
public readonly record struct TrackingResult
{
    public bool Found { get; init; }

    /// <summary>Index of the page in the tracker's target list, -1 when none.</summary>
    public int TargetIndex { get; init; }

    public string? TargetName { get; init; }

    public TrackingMode Mode { get; init; }

    /// <summary>Page corners in frame pixels.</summary>
    public Quad Corners { get; init; }

    /// <summary>Maps the target's image pixels (as in its file) to frame pixels.</summary>
    public Matrix3d Homography { get; init; }

    /// <summary>Page pose in the camera frame, metres.</summary>
    public PagePose Pose { get; init; }

    /// <summary>Matches or flow points that agreed with the homography.</summary>
    public int Inliers { get; init; }

    /// <summary>Fraction of the page's appearance cells that matched the reference.</summary>
    public double Appearance { get; init; }

    public static TrackingResult NotFound => new() { TargetIndex = -1 };
}
