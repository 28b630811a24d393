/*
 * Feeds the tracking service a constant sighting, so tests can compare what the engine draws with
 * a pose they know. Each poll reports the target found and then its current Pose, and the field of
 * view comes from the same intrinsics, which keeps both camera models in agreement.
 */
using Folio.Platform.Rendering;
using Folio.Platform.Tracking;
using Folio.Platform.Vision;
using Folio.Platform.Vision.Feed;

namespace Folio.Tests.Tracking;

/// <summary>A feed that sees one page at a fixed tracker pose, through a camera of known intrinsics, every poll.</summary>
internal sealed class PosedTrackingFeed(string target, CameraIntrinsics camera) : ITrackingFeed
{
    public PagePose Pose { get; set; }

    public string CameraName => "posed";

    public bool IsRealCamera { get; init; }

    public string? ControlsHelp { get; init; }

    public Texture2D? Image { get; init; } = new(camera.Width, camera.Height, "posed camera image");

    public float VerticalFieldOfView => EnginePose.VerticalFieldOfView(camera);

    public void Poll(TrackingService service)
    {
        service.ReportFound(target);
        service.ReportPose(target, EnginePose.PageToCamera(Pose));
    }

    public bool TrySetFocusMode(CameraFocusMode mode) => false;

    public void SetPaused(bool paused)
    {
    }

    public void Dispose()
    {
    }
}
