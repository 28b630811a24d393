using Folio.Platform.Vision.Buttons;
using Folio.Platform.Vision.Targets;
using Folio.Platform.Vision.Tracking;

namespace Folio.Platform.Vision.Feed;

/// <summary>The tracker, the page's button detectors and the worker that runs them, made and let go together.</summary>
internal sealed class TrackingPipeline : IDisposable
{
    private readonly PlanarTracker tracker;
    private readonly VirtualButtonDetector?[] buttons;

    /// <summary>Builds the page models for a camera with <paramref name="intrinsics"/> (this takes a moment) and starts the worker.</summary>
    public TrackingPipeline(TargetDatabase database, CameraIntrinsics intrinsics)
    {
        this.tracker = new PlanarTracker(database, intrinsics);
        buttons = [.. database.Targets.Select(t => t.Buttons.Count > 0 ? new VirtualButtonDetector(t) : null)];
        Worker = new TrackingWorker(this.tracker, buttons);
    }

    public TrackingWorker Worker { get; }

    public void Dispose()
    {
        // The worker's thread stops first: it is the one using the tracker and the detectors.
        Worker.Dispose();
        this.tracker.Dispose();
        foreach (var b in buttons)
        {
            b?.Dispose();
        }
    }
}
