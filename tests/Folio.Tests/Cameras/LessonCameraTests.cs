/*
 * Opens lessons and the Moon window scene in a headless host, feeds them keys, fingers, clicks and
 * tilt readings, and checks where the cameras end up. LessonFixture opens a lesson by its scene
 * name, while the window scene and the broken-profile lesson are loaded straight from content on a
 * host of their own. Input only takes effect when the host is stepped, so a test changes the input
 * state, steps, and then reads transforms or enabled flags. Expected poses come from
 * LessonRegistry records and MoonWindowScene.StartView rather than from numbers repeated here.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Input;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.cameras;
using Folio.lessons;
using Folio.platform;
using Folio.rendering;
using Folio.Tests.Lessons;
using static Folio.Tests.Cameras.FlyCameraTests;

namespace Folio.Tests.Cameras;

/// <summary>Every lesson moves its camera as its record says; the reset view, the Home key, and the window from the Moon lesson.</summary>
public class LessonCameraTests
{
    /// <summary>
    /// Lessons with an ArPage are left out, so each row is a lesson whose camera style can be
    /// checked in its own scene.
    /// </summary>
    public static TheoryData<string> ScreenLessons => [.. LessonRegistry.Records.Where(l => l.ArPage is null).Select(l => l.SceneName)];

    /// <summary>
    /// Each equality ties a component to the record in both directions: a Fly lesson must have
    /// CamController, and a lesson of another style must not. A style that is neither Fly nor Tilt
    /// therefore has to open without either component and without a ResetView button.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreenLessons))]
    public void The_lesson_camera_moves_as_its_record_says_and_only_a_movable_view_has_the_reset_button(string sceneName)
    {
        using var lesson = new LessonFixture(sceneName);
        var record = LessonRegistry.Find(sceneName)!;
        var camera = lesson.Find("Main Camera");
        var fly = camera.GetComponent<CamController>();
        var tilt = camera.GetComponent<GravityCamera>();
        var reset = lesson.Scene.Find("LessonCanvas/SafeArea/ResetView");
        Assert.Equal(record.Camera == CameraStyle.Fly, fly is not null);
        Assert.Equal(record.Camera == CameraStyle.Tilt, tilt is not null);
        Assert.Equal(record.Camera is CameraStyle.Fly or CameraStyle.Tilt, reset is not null);
        if (fly is not null)
        {
            Assert.Same(camera.GetComponent<Camera>(), fly.MainCamera);
            Assert.Equal([fly.MainCamera], fly.AllCameras);
            Assert.True(fly.DesktopCamera.Camera.MoveSpeed > 0);
        }
        if (tilt is not null)
        {
            Assert.Equal(record.RootName, tilt.target.Name);
            Assert.Equal((60f, 30f, 5), (tilt.horizontalRange, tilt.verticalRange, tilt.filterWindowSize));
            // The tilt camera circles its target's position plus centerOffset, so that sum, not
            // the target's own position, has to land on the record's CameraTarget.
            AssertNear(record.CameraTarget, tilt.target.Transform.Position + tilt.centerOffset);
        }
    }

    [Fact]
    public void A_flown_lesson_view_comes_back_to_its_start_with_the_reset_button_and_with_the_home_key()
    {
        using var lesson = new LessonFixture("heart");
        var record = LessonRegistry.Find("heart")!;
        var camera = lesson.Find("Main Camera").Transform;
        var speed = camera.SceneObject.GetComponent<CamController>()!.DesktopCamera.Camera.MoveSpeed;
        AssertNear(record.CameraPosition, camera.Position);
        var start = camera.Rotation;

        lesson.Host.Input.Keys.Add(Key.W);
        lesson.Host.Run(1);
        lesson.Host.Input.Keys.Remove(Key.W);
        // One second of W should cover MoveSpeed units, so the distance is compared with the speed
        // itself, at one decimal place to allow for frame stepping.
        Assert.Equal(speed, Vector3.Distance(record.CameraPosition, camera.Position), 1);
        lesson.Tap(lesson.Button("ResetView"));
        AssertNear(record.CameraPosition, camera.Position);
        AssertNear(start, camera.Rotation);

        // The view is moved a second time, now sideways, because the button has already brought it
        // back and the Home key needs a displacement of its own to undo.
        lesson.Host.Input.Keys.Add(Key.D);
        lesson.Host.Run(0.5);
        lesson.Host.Input.Keys.Remove(Key.D);
        lesson.Host.Input.Keys.Add(Key.Home);
        lesson.Host.Step();
        AssertNear(record.CameraPosition, camera.Position);
    }

    [Fact]
    public void On_a_handheld_a_finger_dragged_from_a_button_leaves_the_view_alone_and_one_dragged_over_the_model_turns_it()
    {
        using var lesson = new LessonFixture("heart");
        var host = lesson.Host;
        host.Engine.Input.Device = DeviceKind.Handheld;
        var camera = lesson.Find("Main Camera").Transform;
        var start = camera.Rotation;
        var replay = ((RectTransform)lesson.Button("Replay").Transform).GetWorldRect();
        // The drag starts at the centre of the Replay button and leaves sideways; where the finger
        // went down decides that the whole drag belongs to the button.
        Drag(host, new Vector2(replay.X + (replay.Width / 2), replay.Y + (replay.Height / 2)));
        AssertNear(start, camera.Rotation);

        Drag(host, new Vector2(640, 420));
        // The absolute value is taken because q and -q are the same rotation. A dot product of
        // 0.9999 is a turn of about 1.6 degrees, so the drag must turn the view by more than that.
        Assert.True(MathF.Abs(Quaternion.Dot(start, camera.Rotation)) < 0.9999f, "a drag over the model turns the view");
    }

    /// <summary>
    /// Puts one finger down, moves it right by 6 pixels a step for ten steps (60 in all), then
    /// lifts it. The first step, before any movement, lets the host see the touch at its starting
    /// point, and the last two let the release go through.
    /// </summary>
    private static void Drag(HeadlessHost host, Vector2 from)
    {
        host.Input.Fingers.Add((0, from, 1));
        host.Step();
        for (var i = 1; i <= 10; i++)
        {
            host.Input.Fingers[0] = (0, from + new Vector2(i * 6, 0), 1);
            host.Step();
        }
        host.Input.Fingers.Clear();
        host.Step(2);
    }

    /// <summary>
    /// Pairs a reading with whether the view should leave its authored place. The second row is the
    /// neutral hold written to three decimals, which must count as no tilt; the last lies 60
    /// degrees from that row, since the dot product of the two is 0.5.
    /// </summary>
    public static TheoryData<Vector3, bool> TiltReadings => new()
    {
        { GravityCamera.Neutral, false },
        { new(0, -0.5f, -0.866f), false },
        { new(0.5f, -0.5f, -0.7f), true },
        { new(0, -1, 0), true },
    };

    [Theory]
    [MemberData(nameof(TiltReadings))]
    public void A_tilt_lesson_opens_in_its_authored_view_at_the_neutral_hold_and_swings_away_from_it_otherwise(Vector3 reading, bool swings)
    {
        using var lesson = new LessonFixture("atom_nucleus");
        var record = LessonRegistry.Find("atom_nucleus")!;
        lesson.Host.Input.Acceleration = reading;
        // Six steps are one more than the filterWindowSize of 5 that tilt lessons are checked for
        // above, so the filter has run on this reading alone before the position is judged.
        lesson.Host.Step(6);
        var camera = lesson.Find("Main Camera").Transform;
        Assert.Equal(swings, Vector3.Distance(record.CameraPosition, camera.Position) > 0.01f);
        // Whatever the hold, the view keeps looking at the model.
        var toModel = Vector3.Normalize(record.CameraTarget - camera.Position);
        // A dot product above 0.999 allows the view to point at most about 2.6 degrees away from
        // the target.
        Assert.True(Vector3.Dot(toModel, camera.Forward) > 0.999f);

        // The reading is still applied while the button is tapped, so in the tilted rows the reset
        // has to give the authored position at the current hold, not only at the neutral one.
        lesson.Tap(lesson.Button("ResetView"));
        lesson.Host.Step();
        AssertNear(record.CameraPosition, camera.Position, 1e-3f);
    }

    [Fact]
    public void The_moon_lesson_opens_its_window_on_top_and_the_windows_home_button_brings_the_lesson_back()
    {
        using var lesson = new LessonFixture("moon_phases");
        var host = lesson.Host;
        // Both the canvas and the camera are held from before the window opens, because they are
        // inactive while it is up and the same objects must come back afterwards.
        var model = lesson.Find("LessonCanvas");
        var camera = lesson.Find("Main Camera");
        lesson.Tap(lesson.Button("OpenWindow"));
        // The scene change takes an unstated number of frames, so the test waits until the scene
        // can be found by name, and later until it no longer can.
        Assert.True(host.WaitUntil(() => host.Scenes.GetSceneByName(MoonWindowScene.Name) is not null));
        host.Step(2);
        var window = host.Scenes.GetSceneByName(MoonWindowScene.Name)!;
        Assert.Same(window, host.Scenes.ActiveScene);
        Assert.False(model.ActiveSelf);
        Assert.False(camera.ActiveSelf);

        var home = window.Find("WindowCanvas/SafeArea/Home")!.GetComponent<Button>()!;
        var rect = ((RectTransform)home.Transform).GetWorldRect();
        host.Click(new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));
        Assert.True(host.WaitUntil(() => host.Scenes.GetSceneByName(MoonWindowScene.Name) is null));
        host.Step();
        Assert.Same(lesson.Scene, host.Scenes.ActiveScene);
        Assert.True(model.ActiveSelf);
        Assert.True(camera.ActiveSelf);
    }

    [Fact]
    public void The_window_scene_places_its_portal_camera_and_steps_through_to_the_moon_with_c()
    {
        using var host = new HeadlessHost(FolioContent.Scenes(Repository.Content));
        var scene = OpenWindowScene(host);
        var main = CameraIn(scene, "Main Camera");
        var portal = CameraIn(scene, "Window Camera");
        var moon = CameraIn(scene, "Moon Camera");
        Assert.True(portal.HasCustomProjection);
        Assert.Equal((host.Input.ScreenWidth, host.Input.ScreenHeight), (portal.TargetTexture!.Width, portal.TargetTexture.Height));
        // The window camera stands as far behind the Moon's frame as the pupil stands before the window.
        var source = scene.Find("Meadow/WindowFrame/Source")!.Transform;
        var destination = scene.Find("MoonSurface/Destination")!.Transform;
        // The distances match only while both frames have the same scale; a destination scaled by
        // two would double the portal camera's distance.
        Assert.Equal(Vector3.Distance(main.Transform.Position, source.Position), Vector3.Distance(portal.Transform.Position, destination.Position), 3);

        host.Input.Keys.Add(Key.C);
        host.Step();
        Assert.True(moon.Enabled);
        Assert.False(main.Enabled);
        Assert.DoesNotContain(host.Engine.Log.Recent, l => l.Contains("error", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void In_the_window_scene_the_reset_view_and_the_home_key_bring_the_pupil_back_from_a_walk_and_from_the_moon()
    {
        using var host = new HeadlessHost(FolioContent.Scenes(Repository.Content));
        var scene = OpenWindowScene(host);
        var main = CameraIn(scene, "Main Camera");
        var moon = CameraIn(scene, "Moon Camera");
        var start = main.Transform.Rotation;
        var reset = scene.Find("WindowCanvas/SafeArea/ResetView")!.GetComponent<Button>()!;
        // Measured before the walk and clicked after it, which relies on the button keeping its
        // place on the screen while the camera moves.
        var rect = ((RectTransform)reset.Transform).GetWorldRect();

        // W and C go down together; C is released after one step, while W is held for 31 steps in
        // all.
        host.Input.Keys.UnionWith([Key.W, Key.C]);
        host.Step();
        host.Input.Keys.Remove(Key.C);
        host.Step(30);
        host.Input.Keys.Remove(Key.W);
        Assert.True(moon.Enabled);
        // The walk is read from the main camera's transform even though the Moon camera is the
        // enabled one, so a reset has to restore both the pose and the choice of camera.
        Assert.True(Vector3.Distance(MoonWindowScene.StartView, main.Transform.Position) > 0.5f);
        host.Click(new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));
        host.Step();
        AssertNear(MoonWindowScene.StartView, main.Transform.Position);
        AssertNear(start, main.Transform.Rotation);
        Assert.True(main.Enabled);
        Assert.False(moon.Enabled);

        host.Input.Keys.Add(Key.C);
        host.Step();
        host.Input.Keys.Remove(Key.C);
        host.Input.Keys.Add(Key.Home);
        host.Step();
        Assert.Equal((true, false), (main.Enabled, moon.Enabled));
        // CameraIndex is checked beside the enabled flags because the controller keeps its own
        // record of the current camera, and the two have to agree.
        Assert.Equal(0, main.SceneObject.GetComponent<CamController>()!.CameraIndex);
    }

    [Theory]
    [InlineData(DeviceKind.Desktop, "W A S D", "Press C")]
    [InlineData(DeviceKind.Handheld, "drag one finger", "three fingers")]
    public void The_window_scenes_fact_card_tells_how_to_walk_and_step_through_on_the_device_at_hand(DeviceKind device, string walk, string stepThrough)
    {
        using var host = new HeadlessHost(FolioContent.Scenes(Repository.Content));
        // Set before the scene is loaded, so that the card's text is built for this device.
        host.Engine.Input.Device = device;
        var scene = OpenWindowScene(host);
        var card = scene.Find("WindowCanvas/SafeArea/Facts")!.GetComponent<FactCards>()!;
        // The walking hint must be on the label as soon as the card opens, while the stepping hint
        // is looked up as the last entry of the facts.
        Assert.Contains(walk, card.label.Value, StringComparison.Ordinal);
        Assert.Contains(stepThrough, card.facts[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_fly_profile_is_named_in_the_log_and_the_lesson_opens_with_its_view_fixed()
    {
        using var folder = new ContentFolderCopy();
        // The misspelt field name is the defect under test. It is written into a copied content
        // folder, before the host reads it, so the repository's own profile stays as it is.
        File.WriteAllText(Path.Combine(folder.Root, CameraRig.DesktopProfile), "{ \"format\": 1, \"type\": \"DesktopCamera\", \"fields\": { \"Camera\": { \"MoveSped\": 2 } } }");
        using var host = new HeadlessHost(FolioContent.Scenes(folder.Root));
        var scene = host.Scenes.LoadScene("heart");
        Assert.NotNull(scene);
        host.Step(2);
        // One log line has to hold all three parts, so that whoever reads it learns which camera,
        // which file and which field to look at.
        Assert.Contains(host.Engine.Log.Recent, l => l.Contains("fly camera", StringComparison.Ordinal) && l.Contains(CameraRig.DesktopProfile, StringComparison.Ordinal) && l.Contains("MoveSped", StringComparison.Ordinal));
        Assert.Null(scene.Find("Main Camera")!.GetComponent<CamController>());
        Assert.NotNull(LessonPlay(scene));
    }

    private static Scene OpenWindowScene(HeadlessHost host)
    {
        var scene = host.Scenes.LoadScene(MoonWindowScene.Name)!;
        host.Step(2);
        return scene;
    }

    private static Camera CameraIn(Scene scene, string name) => scene.Find(name)!.GetComponent<Camera>()!;

    /// <summary>
    /// Gives null when the scene has no play button, which is how the broken-profile test tells
    /// that the lesson's interface was still built.
    /// </summary>
    private static Button? LessonPlay(Scene scene) => Folio.scenes.LessonInterface.FindPlay(scene);
}
