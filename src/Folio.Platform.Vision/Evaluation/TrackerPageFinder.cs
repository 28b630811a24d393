using Folio.Platform.Vision.Targets;
using Folio.Platform.Vision.Tracking;
using OpenCvSharp;

namespace Folio.Platform.Vision.Evaluation;

/// <summary>The <see cref="PlanarTracker"/> looking for one page image, made for the first frame's size.</summary>
public sealed class TrackerPageFinder(string targetPath, double horizontalFovDeg = 60, TrackerOptions? options = null) : IPageFinder
{
    private readonly TargetDefinition _target = TargetDatabase.FromImage(targetPath, 0.297);
    private PlanarTracker? _tracker;

    public TrackingResult Last { get; private set; }

    public void Reset() => _tracker?.Reset();

    public PageAnswer Find(Mat frame)
    {
        if (_tracker is null || _tracker.Camera.Width != frame.Width || _tracker.Camera.Height != frame.Height)
        {
            _tracker?.Dispose();
            _tracker = new PlanarTracker([_target], CameraIntrinsics.FromFieldOfView(frame.Width, frame.Height, horizontalFovDeg), options);
        }
        var r = _tracker.Process(frame);
        Last = r;
        return new PageAnswer(r.Found, r.Corners, r.Mode == TrackingMode.Tracked);
    }

    public void Dispose() => _tracker?.Dispose();
}
