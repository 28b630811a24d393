using System.Numerics;
using Folio.Platform;
using Folio.Platform.Audio;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.Tracking;
using Folio.Platform.Vision;
using Folio.Platform.Vision.Camera;
using Folio.Platform.Vision.Feed;
using Folio.Platform.Vision.Rendering;
using Folio.Platform.Vision.Targets;
using Folio.Tests.Tracking;
using Folio.ar;
using Folio.platform;
using Folio.scenes;

namespace Folio.Tests.Ar;

/// <summary>
/// The AR host scene of the application watching the desk camera through the real tracker, from a bare
/// desk to the breathing lesson standing on its page and back. The camera and the tracker run on their
/// own threads in real time, so every wait is on a condition with a generous limit.
/// </summary>
[Collection(ArFlagsCollection.Name)]
public sealed class ArDeskEndToEndTests : IDisposable
{
    private const string PageName = "breathing_lungs";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>The page's place on the desk while it is in view: 42 cm away, tilted a little, turned a little.</summary>
    private static readonly PagePose InView = PagePose.Facing(0.42, 20, 4, -6, 0.01, -0.01);

    /// <summary>The same camera slid a metre and a half to the side: only bare desk in view.</summary>
    private static readonly PagePose Away = PagePose.Facing(0.42, 20, 4, -6, 1.5, -0.01);

    private readonly TargetDatabase database = TargetDatabase.Load(Path.Combine(Repository.Content, "targets", "targets.json"));
    private readonly HeadlessHost host = new(FolioContent.Scenes(Repository.Content));
    private readonly DeskCameraSource desk;
    private readonly VisionTrackingFeed feed;

    public ArDeskEndToEndTests()
    {
        ArWorld.ResetFlags();
        desk = new DeskCameraSource(database.Targets) { Pose = Away };
        desk.Page = database.Targets.ToList().FindIndex(t => t.Name == PageName);
        feed = new VisionTrackingFeed(desk, database, host.Engine);
        host.Engine.Tracking.FeedFactory = () => feed;
    }

    public void Dispose()
    {
        host.Dispose();
        feed.Dispose();
        ArWorld.ResetFlags();
    }

    [Fact]
    public void The_breathing_page_brings_its_lesson_onto_the_page_its_hand_button_looks_inside_and_leaving_the_page_removes_it()
    {
        var ar = host.Scenes.LoadScene(ArPagesScene.Name) ?? throw new InvalidOperationException(string.Join("\n", host.Engine.Log.Recent));
        var target = ar.Find(PageName)!.GetComponent<ImageTarget>()!;
        var camera = ar.Find("ARCamera")!.Transform;

        // Bare desk: the tracker runs over many frames and finds nothing, so nothing loads.
        Assert.True(host.WaitUntil(() => feed.IsTracking && feed.ShownFrame > 15, Patience), "the tracker never got going on the desk frames");
        Assert.False(target.IsTracked, "a page was found on bare desk");
        Assert.Equal([ArPagesScene.Name], host.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("Idle", ArWorld.State);

        desk.Pose = InView;
        Assert.True(host.WaitUntil(() => target.IsTracked, Patience), "the page in view was not found");
        Assert.True(host.WaitUntil(() => host.Scenes.GetSceneByName(PageName) is { IsLoaded: true } && !ARManager.working, Patience), "the lesson never loaded");
        Assert.Equal("Loaded", ArWorld.State);
        Assert.Same(ar, host.Scenes.ActiveScene);

        var lesson = host.Scenes.GetSceneByName(PageName)!;
        var root = Assert.Single(lesson.GetRootObjects());
        var lungs = root.GetComponent<ShowLungsDetails>()!;
        var narration = root.Transform.Find("Sound/Voice")!.SceneObject.GetComponent<AudioSource>()!;
        Assert.True(root.ActiveInHierarchy);
        Assert.True(lungs.meshRenderer is { Enabled: true, SceneObject.ActiveInHierarchy: true }, "the lungs are not drawn");
        Assert.All(root.GetComponentsInChildren<Renderer>(), r => Assert.True(r.Enabled, $"{r.SceneObject.Name} is hidden"));
        Assert.False(narration.IsPlaying);

        // The lesson stands where the page lies in front of the AR camera.
        var page = Vector3.Transform(EnginePose.PageToCamera(InView).Translation, camera.LocalToWorldMatrix);
        Assert.True(host.WaitUntil(() => Vector3.Distance(root.Transform.Position, page) < 0.02f, Patience), $"the lesson stands {Vector3.Distance(root.Transform.Position, page) * 100:0.0} cm from the page");
        Assert.True(Vector3.Distance(target.Transform.Position, page) < 0.02f, "the page's target is placed off the page");

        var button = root.Transform.Find("VirtualButtons/vb_look_inside")!.SceneObject.GetComponent<VirtualButton>()!;
        // The desk lays a fingertip in millimetres from the page's top-left corner, y down the print.
        var definition = database.Find(PageName)!;
        var area = definition.Buttons.Single(b => b.Name == button.ButtonName).PageRectMm(definition.WidthMm, definition.HeightMm);
        desk.Finger = new Fingertip(area.X + (area.W / 2), area.Y + (area.H / 2) - 8);
        Assert.True(host.WaitUntil(() => button.IsPressed, Patience), "the fingertip on the hand did not press the button");
        Assert.True(host.WaitUntil(() => Alpha(lungs) == 0.5f, Patience), $"the lungs did not fade to half (alpha {Alpha(lungs)})");
        Assert.True(narration.IsPlaying, "pressing the page's button did not start the narration");
        Assert.True(target.IsTracked, "a fingertip on the button lost the page");

        desk.Finger = null;
        Assert.True(host.WaitUntil(() => !button.IsPressed, Patience), "lifting the fingertip did not release the button");
        Assert.True(host.WaitUntil(() => Alpha(lungs) == 1f, Patience), $"the lungs did not come back to opaque (alpha {Alpha(lungs)})");

        desk.Pose = Away;
        Assert.True(host.WaitUntil(() => !target.IsTracked, Patience), "the page stayed found after the camera moved off it");
        host.Step();
        Assert.False(lesson.IsLoaded, "the lesson's scene is still open");
        Assert.True(root.IsDestroyed);
        Assert.Equal([ArPagesScene.Name], host.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("Idle", ArWorld.State);
    }

    private static float Alpha(ShowLungsDetails lungs) => lungs.meshRenderer!.Material!.GetColor(Material.ColorId).A;
}
