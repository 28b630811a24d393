/*
 * Exercises the tracking service in a headless engine with a scripted feed in place of a camera.
 * Tests build scenes with ArScene and Child, queue reports on the feed, and call host.Step, which
 * polls the feed and lets the results reach targets, content, buttons and callbacks. Nothing
 * queued takes effect before a step, whereas pausing and late registration act within the call.
 * The last test uses its own host, whose feed factory throws.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.Tracking;
using Folio.Platform.UI;

namespace Folio.Tests.Tracking;

public sealed class TrackingServiceTests : IDisposable
{
    private readonly HeadlessHost host = new(new CodeSceneSource());
    private readonly ScriptedTrackingFeed feed = new();
    private int feedsOpened;

    public TrackingServiceTests()
    {
        host.Engine.Tracking.FeedFactory = () =>
        {
            // Counts openings; the same feed object is handed out each time, so its records cover
            // the whole test.
            feedsOpened++;
            return feed;
        };
    }

    private TrackingService Service => host.Engine.Tracking;

    public void Dispose() => host.Dispose();

    private (Scene Scene, SceneObject Page) ArScene(string target = "page")
    {
        var scene = host.Scenes.CreateScene("ar");
        var camera = scene.CreateObject("ARCamera");
        camera.AddComponent<Camera>();
        camera.AddComponent<TrackingCamera>();
        var page = scene.CreateObject(target);
        page.AddComponent(new ImageTarget { TargetName = target });
        page.AddComponent<DefaultTargetHandler>();
        return (scene, page);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        // With worldPositionStays false the child keeps its local transform, and so sits at the
        // parent's origin.
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }

    [Fact]
    public void The_feed_is_open_only_while_a_target_is_enabled_and_started_callbacks_hear_of_it()
    {
        var heard = 0;
        Service.RegisterStarted(_ => heard++);
        // No target exists yet, so this step must not call the feed factory.
        host.Step();
        Assert.False(Service.IsRunning);
        Assert.Equal(0, feedsOpened);

        var (scene, _) = ArScene();
        host.Step(3);
        Assert.True(Service.IsRunning);
        Assert.Equal(1, feedsOpened);
        Assert.Equal(1, heard);
        // Three steps give three polls, so the feed is polled in the very step that opens it.
        Assert.Equal(3, feed.Polls);

        var late = 0;
        Service.RegisterStarted(_ => late++);
        // Tracking has already started, so the callback is called during registration, with no
        // step between.
        Assert.Equal(1, late);

        host.Scenes.UnloadSceneAsync(scene);
        host.Step(2);
        Assert.False(Service.IsRunning);
        Assert.True(feed.Disposed);
    }

    [Fact]
    public void Found_and_lost_show_and_hide_everything_under_the_target_including_inactive_objects()
    {
        var (_, page) = ArScene();
        var model = Child(page, "Model");
        var renderer = model.AddComponent(new MeshRenderer());
        var hidden = Child(page, "Hidden");
        hidden.SetActive(false);
        var hiddenRenderer = hidden.AddComponent(new MeshRenderer());
        var canvas = Child(page, "Label").AddComponent<Canvas>();
        var handler = page.GetComponent<DefaultTargetHandler>()!;
        var events = new List<string>();
        handler.OnTargetFoundEvent.AddListener(() => events.Add("found"));
        handler.OnTargetLostEvent.AddListener(() => events.Add("lost"));

        // A page that was never found starts hidden, though no lost event is raised for it: the
        // list checked at the end begins with "found".
        host.Step();
        Assert.False(renderer.Enabled);
        Assert.False(hiddenRenderer.Enabled);
        Assert.False(canvas.Enabled);

        feed.Found("page");
        // A repeated sighting must not raise a second found event.
        feed.Found("page");
        host.Step();
        Assert.True(page.GetComponent<ImageTarget>()!.IsTracked);
        Assert.True(renderer.Enabled);
        Assert.True(hiddenRenderer.Enabled);
        Assert.True(canvas.Enabled);

        feed.Lost("page");
        // No target in the scene is called other, so this report has to pass without effect.
        feed.Found("other");
        host.Step();
        Assert.False(renderer.Enabled);
        Assert.False(canvas.Enabled);
        Assert.Equal(["found", "lost"], events);
    }

    [Fact]
    public void A_tracked_page_and_its_content_stand_where_the_pose_puts_them_in_front_of_the_tracking_camera()
    {
        var (_, page) = ArScene();
        var cameraObject = host.Engine.Find("ARCamera")!;
        cameraObject.Transform.Position = new Vector3(1, 2, 3);
        var content = host.Scenes.CreateScene("page").CreateObject("page");
        content.AddComponent(new TargetContent { TargetName = "page" });
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 3);
        // System.Numerics multiplies row vectors, so the left factor applies first: the page is
        // turned about its own origin, then moved.
        var pose = Matrix4x4.CreateFromQuaternion(tilt) * Matrix4x4.CreateTranslation(0.1f, -0.05f, 0.4f);

        feed.Found("page");
        feed.Pose("page", pose);
        host.Step();

        // The camera is moved but not turned, so its position adds straight to the pose: (1, 2, 3)
        // + (0.1, -0.05, 0.4).
        var expected = new Vector3(1.1f, 1.95f, 3.4f);
        Assert.True(Vector3.Distance(expected, page.Transform.Position) < 1e-5f);
        Assert.True(Vector3.Distance(expected, content.Transform.Position) < 1e-5f);
        // Comparing turned up vectors avoids the sign of the quaternion, since q and -q are the
        // same rotation.
        var up = Vector3.Transform(Vector3.UnitY, content.Transform.Rotation);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, tilt), up) < 1e-5f);
        Assert.Equal(45f, cameraObject.GetComponent<Camera>()!.FieldOfView);
    }

    [Fact]
    public void Virtual_buttons_hear_presses_of_their_own_page_and_are_released_when_the_page_is_lost()
    {
        ArScene();
        var content = host.Scenes.CreateScene("page").CreateObject("page");
        content.AddComponent(new TargetContent { TargetName = "page" });
        // Both pages carry a button named vb, so only the page name in a report can tell them
        // apart.
        var button = Child(Child(content, "VirtualButtons"), "vb").AddComponent(new VirtualButton { ButtonName = "vb" });
        var other = host.Scenes.CreateScene("other").CreateObject("other");
        other.AddComponent(new TargetContent { TargetName = "other" });
        var otherButton = Child(other, "vb").AddComponent(new VirtualButton { ButtonName = "vb" });
        var heard = new List<string>();
        button.RegisterPressedCallback(b => heard.Add($"pressed {b.ButtonName}"));
        button.RegisterReleasedCallback(b => heard.Add($"released {b.ButtonName}"));

        feed.Found("page");
        feed.Button("page", "vb", pressed: true);
        feed.Button("page", "vb", pressed: true);
        host.Step();
        Assert.True(button.IsPressed);
        Assert.False(otherButton.IsPressed);
        // No release is queued: losing the page alone must let the button go.
        feed.Lost("page");
        host.Step();
        Assert.False(button.IsPressed);
        Assert.Equal(["pressed vb", "released vb"], heard);
    }

    [Fact]
    public void Pause_reaches_the_feed_and_the_pause_notification_and_focus_requests_are_recorded()
    {
        ArScene();
        var paused = new List<bool>();
        Service.Paused.Add(paused.Add);
        // No feed is open before the first step, so the request returns false, yet it is kept and
        // passed on when the feed opens.
        Assert.False(Service.SetFocusMode(CameraFocusMode.ContinuousAuto));
        host.Step();
        Assert.Equal([CameraFocusMode.ContinuousAuto], feed.FocusRequests);
        Assert.True(Service.SetFocusMode(CameraFocusMode.ContinuousAuto));
        host.Engine.SetPaused(true);
        host.Engine.SetPaused(false);
        // No step runs between the calls, so both notifications must come from within SetPaused.
        Assert.Equal([true, false], paused);
        Assert.Equal([true, false], feed.PauseCalls);
    }

    [Fact]
    public void A_feed_opened_while_the_application_is_paused_starts_paused()
    {
        host.Engine.SetPaused(true);
        ArScene();
        host.Step();
        Assert.Equal(1, feedsOpened);
        // The feed opens even in a paused application and is told of the pause once.
        Assert.Equal([true], feed.PauseCalls);

        host.Engine.SetPaused(false);
        Assert.Equal([true, false], feed.PauseCalls);
    }

    [Fact]
    public void A_camera_that_does_not_open_gives_one_line_and_the_scene_runs_on_without_it()
    {
        var lines = new List<string>();
        using var quiet = new HeadlessHost(new CodeSceneSource(), log: new Log(new ListSink(lines)));
        quiet.Engine.Tracking.FeedFactory = () => throw new InvalidOperationException("webcam 3: no such device");
        var started = 0;
        quiet.Engine.Tracking.RegisterStarted(_ => started++);
        var scene = quiet.Scenes.CreateScene("ar");
        scene.CreateObject("page").AddComponent(new ImageTarget { TargetName = "page" });
        // Five steps with a single callback and a single line show that the failure isn't reported
        // again at each step.
        quiet.Step(5);
        Assert.Equal(1, started);
        Assert.Single(lines, l => l.Contains("AR tracking couldn't start: webcam 3: no such device", StringComparison.Ordinal));
    }

    private sealed class ListSink(List<string> lines) : ILogSink
    {
        public void Write(LogLevel level, string message) => lines.Add(message);
    }
}
