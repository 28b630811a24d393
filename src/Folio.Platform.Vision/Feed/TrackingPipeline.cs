using Folio.Platform.Vision.Buttons;
using Folio.Platform.Vision.Targets;
using Folio.Platform.Vision.Tracking;

namespace Folio.Platform.Vision.Feed;

/// <summary>The tracker, the page's button detectors and the worker that runs them, made and let go together.</summary>
internal sealed class TrackingPipeline : IDisposable
{
    private readonly PlanarTracker _tracker;
    private readonly VirtualButtonDetector?[] _buttons;

    /// <summary>Builds the page models for a camera with <paramref name="intrinsics"/> (this takes a moment) and starts the worker.</summary>
    public TrackingPipeline(TargetDatabase database, CameraIntrinsics intrinsics)
    {
        _tracker = new PlanarTracker(database, intrinsics);
        _buttons = [.. database.Targets.Select(t => t.Buttons.Count > 0 ? new VirtualButtonDetector(t) : null)];
        Worker = new TrackingWorker(_tracker, _buttons);
    }

    public TrackingWorker Worker { get; }

    public void Dispose()
    {
        // The worker's thread stops first: it is the one using the tracker and the detectors.
        Worker.Dispose();
        _tracker.Dispose();
        foreach (var b in _buttons)
        {
            b?.Dispose();
        }
    }
}
