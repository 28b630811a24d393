using Folio.Platform.Scenes;
using Folio.Platform.Tracking;

namespace Folio.ar;

/// <summary>Keeps the tracking camera in continuous autofocus: once tracking starts and again whenever the application resumes.</summary>
public sealed class CameraFocusController : Component
{
    private readonly Action<TrackingService> started = OnTrackingStarted;
    private Action<bool>? pausedHandler;

    protected override void OnStart()
    {
        Engine.Tracking.RegisterStarted(started);
        pausedHandler = OnPaused;
        Engine.Tracking.Paused.Add(pausedHandler);
    }

    /// <summary>The application was paused (true) or resumed (false); a resumed camera may have lost its focus mode.</summary>
    public void OnPaused(bool paused)
    {
        if (!paused)
        {
            Engine.Tracking.SetFocusMode(CameraFocusMode.ContinuousAuto);
        }
    }

    protected override void OnDestroy()
    {
        Engine.Tracking.UnregisterStarted(started);
        if (pausedHandler is not null)
        {
            Engine.Tracking.Paused.Remove(pausedHandler);
        }
    }

    private static void OnTrackingStarted(TrackingService tracking) => tracking.SetFocusMode(CameraFocusMode.ContinuousAuto);
}
