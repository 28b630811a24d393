using Folio.Platform.Vision.Targets;
using OpenCvSharp;

namespace Folio.Platform.Vision.Tracking;

/// <summary>Page pose from a homography (or the four corners) and the camera intrinsics.</summary>
public static class PoseEstimator
{
    /// <summary>
    /// Pose from a homography that maps the target image's pixels to frame pixels. The first two
    /// columns of K⁻¹·H (in page metres) are the page's x and y axes in the camera frame and the
    /// third is its centre, all up to one scale.
    /// </summary>
    public static PagePose FromHomography(Matrix3d imageToFrame, TargetDefinition target, CameraIntrinsics camera)
    {
        var imageFromMetric = PageGeometry.ReferenceToMetric(target.WidthMetres, target.HeightMetres, target.ImageWidthPx, target.ImageHeightPx).Inverse();
        var g = camera.Matrix.Inverse() * imageToFrame * imageFromMetric;
        var n1 = Math.Sqrt((g.M00 * g.M00) + (g.M10 * g.M10) + (g.M20 * g.M20));
        var n2 = Math.Sqrt((g.M01 * g.M01) + (g.M11 * g.M11) + (g.M21 * g.M21));
        var lambda = 2 / (n1 + n2);
        if (g.M22 < 0)
        {
            lambda = -lambda;
        }
        double r00 = g.M00 * lambda, r10 = g.M10 * lambda, r20 = g.M20 * lambda;
        double r01 = g.M01 * lambda, r11 = g.M11 * lambda, r21 = g.M21 * lambda;
        double r02 = (r10 * r21) - (r20 * r11), r12 = (r20 * r01) - (r00 * r21), r22 = (r00 * r11) - (r10 * r01);
        var r = new Matrix3d(r00, r01, r02, r10, r11, r12, r20, r21, r22);
        // A few polar-decomposition steps, R ← (R + R⁻ᵀ)/2, turn the noisy estimate into a rotation.
        for (var i = 0; i < 4; i++)
        {
            var inv = r.Inverse();
            r = new Matrix3d(
                (r.M00 + inv.M00) / 2, (r.M01 + inv.M10) / 2, (r.M02 + inv.M20) / 2,
                (r.M10 + inv.M01) / 2, (r.M11 + inv.M11) / 2, (r.M12 + inv.M21) / 2,
                (r.M20 + inv.M02) / 2, (r.M21 + inv.M12) / 2, (r.M22 + inv.M22) / 2);
        }
        return new PagePose(r, g.M02 * lambda, g.M12 * lambda, g.M22 * lambda);
    }

    /// <summary>Pose from the four page corners in frame pixels (for filtered corners).</summary>
    public static PagePose FromCorners(Quad corners, TargetDefinition target, CameraIntrinsics camera) =>
        FromHomography(HomographyFromCorners(corners, target.ImageWidthPx, target.ImageHeightPx), target, camera);

    /// <summary>The homography taking the image rectangle to the four corners.</summary>
    public static Matrix3d HomographyFromCorners(Quad corners, int width, int height)
    {
        Point2f[] src = [new(0, 0), new(width, 0), new(width, height), new(0, height)];
        Point2f[] dst = [P(corners.TopLeft), P(corners.TopRight), P(corners.BottomRight), P(corners.BottomLeft)];
        using var m = Cv2.GetPerspectiveTransform(src, dst);
        return Matrix3d.FromMat(m).Normalized();
    }

    private static Point2f P(Point2d p) => new((float)p.X, (float)p.Y);
}
