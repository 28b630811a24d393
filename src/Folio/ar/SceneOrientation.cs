using Folio.Platform.Input;
using Folio.Platform.Scenes;
using Folio.Platform.Tracking;

namespace Folio.ar;

/// <summary>
/// Readies an AR scene as it opens: turns the screen to <see cref="orientation"/>, removes the authoring
/// previews under "ChildTargets", and puts the tracking camera in continuous autofocus once tracking starts.
/// </summary>
public sealed class SceneOrientation : Component
{
    public ScreenOrientation orientation = ScreenOrientation.LandscapeLeft;

    private readonly Action<TrackingService> started = OnTrackingStarted;

    protected override void OnCreate()
    {
        Engine.Screen.Orientation = orientation;
        var previews = SceneObject.Scene?.Find("ChildTargets") ?? Engine.Find("ChildTargets");
        previews?.Destroy();
        Engine.Tracking.RegisterStarted(started);
    }

    protected override void OnDestroy() => Engine.Tracking.UnregisterStarted(started);

    private static void OnTrackingStarted(TrackingService tracking) => tracking.SetFocusMode(CameraFocusMode.ContinuousAuto);
}
