using OpenCvSharp;

namespace Folio.Platform.Vision.Rendering;

/// <summary>A fingertip resting on the page: position and radius in page millimetres (from the top-left, y down).</summary>
/// <param name="XMm">Centre of the fingertip across the page.</param>
/// <param name="YMm">Centre of the fingertip down the page.</param>
/// <param name="RadiusMm">Half the finger's width.</param>
/// <param name="DirectionDeg">Direction in which the finger leaves the tip, 90 = towards the bottom of the page.</param>
public readonly record struct Fingertip(double XMm, double YMm, double RadiusMm = 20, double DirectionDeg = 90);

/// <summary>A soft shadow cast on the page (nothing covers the page): centre and radius in page millimetres.</summary>
public readonly record struct SoftShadow(double XMm, double YMm, double RadiusMm, double Darkness = 0.45);

/// <summary>
/// An opaque rectangle lying over the page, in page millimetres from the top-left corner; a
/// textured one is dotted all over (a patterned box, a printed sleeve), so it is detail that differs
/// from the page rather than a plain patch.
/// </summary>
public readonly record struct Occluder(double XMm, double YMm, double WidthMm, double HeightMm, bool Textured = false);

/// <summary>Everything that decides one rendered desk frame.</summary>
public sealed record DeskShot
{
    public required PagePose Pose { get; init; }

    public required CameraIntrinsics Camera { get; init; }

    /// <summary>Seed of the frame's noise, so a frame renders the same every time.</summary>
    public int Seed { get; init; }

    /// <summary>Standard deviation of sensor noise in grey levels.</summary>
    public double NoiseSigma { get; init; } = 2.0;

    /// <summary>Optical blur in pixels (a real lens is never perfectly sharp).</summary>
    public double BlurSigma { get; init; } = 0.6;

    /// <summary>Length of the motion-blur streak in pixels.</summary>
    public double MotionBlurPx { get; init; }

    public double MotionBlurAngleDeg { get; init; }

    /// <summary>Contrast factor about mid grey, 1 = unchanged.</summary>
    public double Contrast { get; init; } = 1.0;

    /// <summary>Overall brightness gain.</summary>
    public double Brightness { get; init; } = 1.0;

    /// <summary>Strength of the lighting gradient across the frame (0 = even light).</summary>
    public double LightGradient { get; init; } = 0.25;

    /// <summary>Direction of the lighting gradient in degrees.</summary>
    public double LightAngleDeg { get; init; } = 30;

    /// <summary>False to render the desk alone (no page), for false-detection runs.</summary>
    public bool ShowPage { get; init; } = true;

    public Fingertip? Finger { get; init; }

    public SoftShadow? Shadow { get; init; }

    public IReadOnlyList<Occluder> Occluders { get; init; } = [];
}

/// <summary>Ground truth of a rendered frame.</summary>
/// <param name="Homography">Reference image pixels to frame pixels.</param>
/// <param name="Corners">Page corners in frame pixels.</param>
/// <param name="PageVisible">False when the page was not drawn or lies behind the camera.</param>
public readonly record struct DeskTruth(Matrix3d Homography, Quad Corners, bool PageVisible)
{
    /// <summary>Fraction of the page's area inside the frame (0 when not visible).</summary>
    public double VisibleFraction(int width, int height)
    {
        if (!PageVisible)
        {
            return 0;
        }
        var quad = new[] { Corners.TopLeft, Corners.TopRight, Corners.BottomRight, Corners.BottomLeft }.Select(p => new Point2f((float)p.X, (float)p.Y)).ToArray();
        var frame = new[] { new Point2f(0, 0), new Point2f(width, 0), new Point2f(width, height), new Point2f(0, height) };
        double inter = Cv2.IntersectConvexConvex(quad, frame, out _);
        var area = Math.Abs(Corners.Area);
        return area <= 0 ? 0 : inter / area;
    }
}
