using System.Numerics;

namespace Folio.Platform.Vision.Feed;

/// <summary>
/// The tracker's page pose in the engine's terms. The tracker's camera looks along +z with y down, and its
/// page has y up the print and z out of it; the engine's camera has y up, and a page in the engine has
/// +y out of the print and +z towards its top edge (left-handed, like the rest of the world).
/// </summary>
public static class EnginePose
{
    /// <summary>
    /// The row-vector matrix from engine page space (metres, origin at the page centre) to engine camera
    /// space, for <see cref="Platform.Tracking.TrackingService.ReportPose"/>.
    /// </summary>
    public static Matrix4x4 PageToCamera(PagePose pose)
    {
        // Engine page (x, y, z) is tracker page (x, z, y); tracker camera (x, y, z) is engine camera (x, -y, z).
        // Both swaps mirror, so together they leave a proper rotation. Row i of the result is where engine
        // page axis i lands in engine camera space.
        var r = pose.Rotation;
        return new Matrix4x4(
            (float)r.M00, (float)-r.M10, (float)r.M20, 0,
            (float)r.M02, (float)-r.M12, (float)r.M22, 0,
            (float)r.M01, (float)-r.M11, (float)r.M21, 0,
            (float)pose.Tx, (float)-pose.Ty, (float)pose.Tz, 1);
    }

    /// <summary>The vertical field of view, in degrees, of a camera with these intrinsics, edge to edge of its image.</summary>
    public static float VerticalFieldOfView(CameraIntrinsics camera) =>
        (float)(2 * Math.Atan(camera.Height / 2.0 / camera.Fy) * 180 / Math.PI);
}
