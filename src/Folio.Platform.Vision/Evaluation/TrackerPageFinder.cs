/*
 * Adapts the planar tracker to the page finder interface, building it on the first frame because
 * its camera intrinsics need the frame size.
 */
using Folio.Platform.Vision.Targets;
using Folio.Platform.Vision.Tracking;
using OpenCvSharp;

namespace Folio.Platform.Vision.Evaluation;

/// <summary>The <see cref="PlanarTracker"/> looking for one page image, made for the first frame's size.</summary>
public sealed class TrackerPageFinder(string targetPath, double horizontalFovDeg = 60, TrackerOptions? options = null) : IPageFinder
{
    private readonly TargetDefinition target = TargetDatabase.FromImage(targetPath, 0.297);
    private PlanarTracker? tracker;

    public TrackingResult Last { get; private set; }

    /// <summary>
    /// Does nothing before the first Find, when no tracker exists yet.
    /// </summary>
    public void Reset() => tracker?.Reset();

    public PageAnswer Find(Mat frame)
    {
        // A new frame width or height replaces the tracker, losing what it followed; the scorer's
        // time for that call includes the build.
        if (tracker is null || tracker.Camera.Width != frame.Width || tracker.Camera.Height != frame.Height)
        {
            tracker?.Dispose();
            tracker = new PlanarTracker([target], CameraIntrinsics.FromFieldOfView(frame.Width, frame.Height, horizontalFovDeg), options);
        }
        var r = tracker.Process(frame);
        Last = r;
        // Any mode but Tracked is timed as detection by the scorer, even when nothing was found.
        return new PageAnswer(r.Found, r.Corners, r.Mode == TrackingMode.Tracked);
    }

    public void Dispose() => tracker?.Dispose();
}
