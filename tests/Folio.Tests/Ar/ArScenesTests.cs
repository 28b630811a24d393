/*
 * Runs the AR host scene and the lesson scenes from the repository's content folder in a headless
 * host, checking their structure and then the whole path from a page being found to its lesson
 * being unloaded. The target database supplies the names and printed button positions that the
 * scenes are compared with. Only the breathing test installs the scripted feed, and it does so
 * before loading the AR scene; the host scene test runs without one. The lesson flags on ARManager
 * are static, so the class joins the flags collection and resets them around its tests.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Audio;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.Tracking;
using Folio.Platform.UI;
using Folio.Platform.Vision.Targets;
using Folio.Tests.Tracking;
using Folio.ar;
using Folio.platform;
using Folio.scenes;

namespace Folio.Tests.Ar;

/// <summary>The real AR host scene and the content scenes of its pages, headless.</summary>
[Collection(ArFlagsCollection.Name)]
public sealed class ArScenesTests : IDisposable
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case, while the
    /// database is only read and can be loaded once.
    /// </summary>
    private static readonly TargetDatabase Database = TargetDatabase.Load(Path.Combine(Repository.Content, "targets", "targets.json"));

    private readonly HeadlessHost host = new(FolioContent.Scenes(Repository.Content));
    private readonly ScriptedTrackingFeed feed = new();

    public ArScenesTests() => ArWorld.ResetFlags();

    public void Dispose()
    {
        // The host goes first, so that whatever its teardown does to the flags is wiped by the
        // reset that follows.
        host.Dispose();
        ArWorld.ResetFlags();
    }

    public static TheoryData<string> Pages => [.. ArPagesScene.Targets];

    [Fact]
    public void The_host_scene_watches_every_page_of_the_target_database_and_runs_without_a_camera()
    {
        (host.Input.ScreenWidth, host.Input.ScreenHeight) = (720, 1280);
        var scene = host.Scenes.LoadScene(ArPagesScene.Name)!;
        host.Step(30);

        // This compares sequences, so a missing page, an extra page or a different order fails.
        Assert.Equal(Database.Targets.Select(t => t.Name), ArPagesScene.Targets);
        Assert.Null(scene.Find("ChildTargets"));
        foreach (var name in ArPagesScene.Targets)
        {
            var page = scene.Find(name)!;
            Assert.Equal(name, page.GetComponent<ImageTarget>()!.TargetName);
            Assert.NotNull(page.GetComponent<ARManager>());
            // No page has been found yet, so nothing under it may draw. Inactive children are
            // included because an enabled renderer there would appear as soon as its object was
            // activated.
            Assert.All(page.GetComponentsInChildren<Renderer>(includeInactive: true), r => Assert.False(r.Enabled));
        }
        Assert.NotNull(scene.Find("ARCamera")!.GetComponent<TrackingCamera>());
        Assert.NotNull(scene.Find("ARCanvas")!.GetComponent<AR_UI>());
        Assert.Equal(Platform.Input.ScreenOrientation.LandscapeLeft, host.Engine.Screen.Orientation);
        Assert.True(host.Engine.Tracking.IsRunning);
        Assert.Equal("Idle", ArWorld.State);
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_content_scene_is_one_root_named_after_its_page_with_its_button_where_the_page_prints_it(string target)
    {
        var scene = host.Scenes.LoadScene(target, LoadSceneMode.Additive)!;
        host.Step();

        var root = Assert.Single(scene.GetRootObjects());
        Assert.Equal(target, root.Name);
        Assert.Equal(target, root.GetComponent<TargetContent>()!.TargetName);
        Assert.Empty(root.GetComponentsInChildren<Camera>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<Light>(includeInactive: true));
        Assert.NotNull(root.Transform.Find("Sound/Voice")!.SceneObject.GetComponent<AudioSource>()!.Clip);

        var handler = root.Transform.Find("VirtualButtons")!.SceneObject.GetComponent<VirtualButtonEventHandler>()!;
        Assert.Same(root.Transform.Find("LessonCanvas/SafeArea/Play")!.SceneObject.GetComponent<Button>(), handler.btnplay);
        var printed = Assert.Single(Database.Find(target)!.Buttons);
        var button = Assert.Single(handler.virtualButtonBehaviours);
        Assert.Equal(printed.Name, button.ButtonName);
        Assert.Equal(target, button.ResolvedTargetName);
        // Scene units are metres and the database is in millimetres, so a local position of 0.05
        // becomes 50. The page lies in the XZ plane, which is why the printed Y is compared with Z
        // below.
        var at = button.Transform.LocalPosition * 1000;
        Assert.Equal(printed.CenterXMm, at.X, 0.01);
        Assert.Equal(printed.CenterYMm, at.Z, 0.01);
    }

    [Fact]
    public void The_breathing_page_brings_its_lesson_onto_the_page_and_its_hand_button_looks_inside_the_lungs()
    {
        // Installed before the scene is loaded, so that tracking takes its reports from the script
        // when it starts.
        host.Engine.Tracking.FeedFactory = () => feed;
        var ar = host.Scenes.LoadScene(ArPagesScene.Name)!;
        host.Step();
        // System.Numerics applies the left matrix first: the page is tilted by 60 degrees about X
        // and then moved to its place, 45 cm along Z.
        var pose = Matrix4x4.CreateRotationX(-MathF.PI / 3) * Matrix4x4.CreateTranslation(0.02f, -0.12f, 0.45f);

        feed.Found("breathing_lungs");
        feed.Pose("breathing_lungs", pose);
        // The load runs partly on another thread, so a fixed number of frames would not do. Both
        // flags are needed because loaded is already true while a load is under way; working turns
        // false only when it is over.
        Assert.True(host.WaitUntil(() => ARManager.loaded && !ARManager.working, TimeSpan.FromSeconds(30)));
        host.Step();

        var lesson = host.Scenes.GetSceneByName("breathing_lungs")!;
        var root = lesson.Find("breathing_lungs")!;
        Assert.Same(ar, host.Scenes.ActiveScene);
        Assert.True(Vector3.Distance(ar.Find("breathing_lungs")!.Transform.Position, root.Transform.Position) < 1e-5f);
        // The page is turned, the lesson's buttons are not: they stay upright in the screen's corner.
        var canvas = root.Transform.Find("LessonCanvas")!;
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // above 0.9999 allows a turn of about 1.6 degrees, far less than the 60 degrees of the
        // page.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, canvas.Rotation)) > 0.9999f);
        var play = ((RectTransform)root.Transform.Find("LessonCanvas/SafeArea/Play")!).GetWorldRect();
        Assert.InRange(play.X, 1100, 1280);
        Assert.InRange(play.Y, 0, 120);

        var zoom = root.Transform.Find("AlveolusZoom")!.SceneObject;
        var lungs = root.GetComponent<ShowLungsDetails>()!;
        feed.Button("breathing_lungs", "vb_look_inside", pressed: true);
        // A fade writes 39 frames at 60 frames a second, so 60 steps reach its exact end value and
        // the opacity can be compared without a tolerance.
        host.Step(60);
        Assert.True(zoom.ActiveSelf);
        Assert.Equal(0.5f, lungs.meshRenderer!.Material!.GetColor(Material.ColorId).A);
        Assert.True(root.Transform.Find("Sound/Voice")!.SceneObject.GetComponent<AudioSource>()!.IsPlaying);

        feed.Button("breathing_lungs", "vb_look_inside", pressed: false);
        host.Step(60);
        Assert.False(zoom.ActiveSelf);
        Assert.Equal(1f, lungs.alpha);

        feed.Lost("breathing_lungs");
        host.Step();
        // One frame after the page is lost the lesson scene is gone, only the AR scene is left and
        // the flags are back to Idle.
        Assert.False(lesson.IsLoaded);
        Assert.Equal([ArPagesScene.Name], host.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("Idle", ArWorld.State);
    }
}
