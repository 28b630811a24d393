/*
 * Lets a test script what the tracking service hears and records what the service asks of the
 * feed. Found, Lost, Pose and Button only queue a report; Poll then delivers the queue to the
 * service that polls. Focus requests, pauses, polls and disposal are kept for the test to assert
 * on.
 */
using Folio.Platform.Rendering;
using Folio.Platform.Tracking;

namespace Folio.Tests.Tracking;

/// <summary>A tracking feed driven by the test: what it is told to report goes out at the next poll.</summary>
internal sealed class ScriptedTrackingFeed : ITrackingFeed
{
    /// <summary>
    /// First in, first out, so a pose queued after a sighting is reported after it.
    /// </summary>
    private readonly Queue<Action<TrackingService>> pending = new();

    public string CameraName => "scripted";

    public bool IsRealCamera { get; init; }

    public Texture2D? Image => null;

    public float VerticalFieldOfView { get; init; } = 45;

    public bool OffersFocus { get; init; } = true;

    public List<CameraFocusMode> FocusRequests { get; } = [];

    public List<bool> PauseCalls { get; } = [];

    public bool Disposed { get; private set; }

    public int Polls { get; private set; }

    public void Found(string target) => pending.Enqueue(s => s.ReportFound(target));

    public void Lost(string target) => pending.Enqueue(s => s.ReportLost(target));

    public void Pose(string target, System.Numerics.Matrix4x4 pageToCamera) => pending.Enqueue(s => s.ReportPose(target, pageToCamera));

    public void Button(string target, string button, bool pressed) => pending.Enqueue(s => s.ReportButton(target, button, pressed));

    public void Poll(TrackingService service)
    {
        Polls++;
        // Empties the queue, so one poll can deliver several reports and none is repeated at the
        // next.
        while (pending.TryDequeue(out var report))
        {
            report(service);
        }
    }

    public bool TrySetFocusMode(CameraFocusMode mode)
    {
        FocusRequests.Add(mode);
        return OffersFocus;
    }

    public void SetPaused(bool paused) => PauseCalls.Add(paused);

    public void Dispose() => Disposed = true;
}
