/*
 * Builds a small AR scene in code and checks what its orientation and focus components do to the
 * screen, the camera's focus mode and the callback lists of the tracking service. The constructor
 * installs the scripted feed before a test creates the scene. Tests then call ArScene and step the
 * host before asserting, because the components do their work in that first frame.
 */
using Folio.Platform;
using Folio.Platform.Input;
using Folio.Platform.Scenes;
using Folio.Platform.Tracking;
using Folio.Tests.Tracking;
using Folio.ar;

namespace Folio.Tests.Ar;

public sealed class ArSystemTests : IDisposable
{
    private readonly HeadlessHost host = new(new CodeSceneSource());
    private readonly ScriptedTrackingFeed feed = new();

    public ArSystemTests()
    {
        host.Engine.Tracking.FeedFactory = () => feed;
    }

    private TrackingService Service => host.Engine.Tracking;

    public void Dispose() => host.Dispose();

    /// <summary>An AR scene with one page, the authoring previews, and the system object made last, as a scene file lists them.</summary>
    private SceneObject ArScene()
    {
        var scene = host.Scenes.CreateScene("ar");
        scene.CreateObject("page").AddComponent(new ImageTarget { TargetName = "page" });
        var previews = scene.CreateObject("ChildTargets");
        new SceneObject("page preview").Transform.SetParent(previews.Transform, worldPositionStays: false);
        var system = scene.CreateObject("ARSystem");
        system.AddComponent(new SceneOrientation { orientation = ScreenOrientation.LandscapeRight });
        system.AddComponent<CameraFocusController>();
        return system;
    }

    [Fact]
    public void Opening_the_scene_turns_the_screen_removes_the_previews_and_asks_for_continuous_autofocus()
    {
        (host.Input.ScreenWidth, host.Input.ScreenHeight) = (720, 1280);
        ArScene();

        host.Step();

        // The screen started as 720 by 1280, so turning it to landscape swaps the two sides.
        Assert.Equal((1280, 720), (host.Input.ScreenWidth, host.Input.ScreenHeight));

        Assert.Null(host.Engine.Find("ChildTargets"));
        // The page itself has to survive, which shows that the removal is limited to the previews
        // object and what hangs under it.
        Assert.NotNull(host.Engine.Find("page"));
        Assert.Equal(CameraFocusMode.ContinuousAuto, Service.FocusMode);
        // The mode held by the service is not enough: the request must also have reached the feed.
        Assert.Contains(CameraFocusMode.ContinuousAuto, feed.FocusRequests);
    }

    [Fact]
    public void Resuming_asks_for_continuous_autofocus_again_and_pausing_does_not()
    {
        ArScene();
        host.Step();
        // Moves the mode away from the one set at start, so that finding ContinuousAuto after the
        // resume can only come from a new request.
        Service.SetFocusMode(CameraFocusMode.Fixed);

        host.Engine.SetPaused(true);
        Assert.Equal(CameraFocusMode.Fixed, Service.FocusMode);

        host.Engine.SetPaused(false);
        Assert.Equal(CameraFocusMode.ContinuousAuto, Service.FocusMode);
    }

    [Fact]
    public void Destroyed_orientation_and_focus_components_leave_no_callbacks_with_the_tracking_service()
    {
        // Counts are taken before the scene exists, so callbacks that belong to the host itself do
        // not disturb the comparison. The scene adds two started callbacks and one paused
        // callback, and destroying the system object must take exactly those away.
        var started = Service.StartedCallbackCount;
        var paused = Service.Paused.Count;
        var system = ArScene();
        host.Step();
        Assert.Equal(started + 2, Service.StartedCallbackCount);
        Assert.Equal(paused + 1, Service.Paused.Count);

        system.Destroy();
        host.Step();

        Assert.Equal(started, Service.StartedCallbackCount);
        Assert.Equal(paused, Service.Paused.Count);
    }
}
