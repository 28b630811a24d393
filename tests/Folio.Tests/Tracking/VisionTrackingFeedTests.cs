/*
 * Runs the whole tracking path from rendered camera pictures to scene objects. The constructor
 * joins the desk camera, the feed and the engine and loads the scene; a test then sets the desk's
 * page, pose or finger, or holds input keys, and waits for the targets and buttons to follow.
 * Error measures how far a target lies from the pose that was set. The desk and the feed share one
 * target database, so names and page indexes agree. One test swaps the desk for a video file in a
 * host of its own.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Input;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.Tracking;
using Folio.Platform.Vision;
using Folio.Platform.Vision.Camera;
using Folio.Platform.Vision.Feed;
using Folio.Platform.Vision.Rendering;
using Folio.Platform.Vision.Targets;
using Folio.platform;
using Folio.scenes;

namespace Folio.Tests.Tracking;

/// <summary>
/// The tracking test scene in the headless host, watching the desk camera through the real tracker: the
/// feed's threads run in real time, so every wait is on a condition with a generous limit.
/// </summary>
public sealed class VisionTrackingFeedTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TargetDatabase database = TargetDatabase.Load(Path.Combine(Repository.Content, "targets", "targets.json"));
    private readonly HeadlessHost host = new(FolioContent.Scenes(Repository.Content));
    private readonly DeskCameraSource desk;
    private readonly VisionTrackingFeed feed;
    private readonly Scene scene;

    public VisionTrackingFeedTests()
    {
        desk = new DeskCameraSource(database.Targets);
        feed = new VisionTrackingFeed(desk, database, host.Engine);
        host.Engine.Tracking.FeedFactory = () => feed;
        // A scene that fails to load gives null; the recent log lines then become the exception's
        // message, so the cause shows in the test result.
        scene = host.Scenes.LoadScene(TrackingTestScene.Name) ?? throw new InvalidOperationException(string.Join("\n", host.Engine.Log.Recent));
        // The first step opens the feed, so frames may already arrive before a test sets up its
        // own page.
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        feed.Dispose();
    }

    private ImageTarget Target(string name) => scene.Find(name)!.GetComponent<ImageTarget>()!;

    private VirtualButton Button(string page, string button) => scene.Find($"{page}/{button}")!.GetComponent<VirtualButton>()!;

    private Camera ArCamera => scene.Find("ARCamera")!.GetComponent<Camera>()!;

    /// <summary>
    /// The desk was built from the same list, so an index into it picks the page; a name that isn't
    /// there gives -1.
    /// </summary>
    private void Show(string page) => desk.Page = database.Targets.ToList().FindIndex(t => t.Name == page);

    /// <summary>Where the page lies in the engine, as the tracking service placed it (the camera sits at the origin).</summary>
    private static (float Metres, float Degrees) Error(ImageTarget target, PagePose truth)
    {
        Matrix4x4.Decompose(EnginePose.PageToCamera(truth), out _, out var rotation, out var position);
        var t = target.Transform;
        // The angle between two rotations is 2 * acos(|dot|): a dot of 0.999914 gives about 1.5°.
        // The absolute value treats q and -q alike, and the clamp keeps rounding above 1 from
        // turning Acos into NaN.
        var angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(rotation), t.Rotation)), 0, 1)) * 180 / MathF.PI;
        return (Vector3.Distance(position, t.Position), angle);
    }

    [Theory]
    [InlineData("volcano", 0.45, 25, 0, 0, 0, 0)]
    [InlineData("water_cycle_page", 0.5, 35, 15, -10, 0.03, -0.02)]
    [InlineData("breathing_lungs", 0.38, 10, -20, 15, -0.02, 0.01)]
    public void A_page_in_view_is_found_and_placed_where_it_lies_then_lost_when_the_camera_moves_away(string page, double distance, double tilt, double roll, double yaw, double ox, double oy)
    {
        var pose = PagePose.Facing(distance, tilt, roll, yaw, ox, oy);
        Show(page);
        desk.Pose = pose;
        var target = Target(page);

        // Being tracked isn't enough: the target may still stand where a picture taken before the
        // new pose put it, so the wait also asks for less than 4 mm.
        Assert.True(host.WaitUntil(() => target.IsTracked && Error(target, pose).Metres < 0.004f, Patience), $"{page} not found at its pose: {Describe(target, pose)}");
        var (metres, degrees) = Error(target, pose);
        Assert.True(degrees < 1.5f, $"{page} turned {degrees:0.00}° from where it lies");
        Assert.True(metres < 0.004f, $"{page} placed {metres * 1000:0.0} mm from where it lies");
        foreach (var other in database.Targets.Where(t => t.Name != page))
        {
            Assert.False(Target(other.Name).IsTracked, $"{other.Name} is not on the desk");
        }
        var outline = target.SceneObject.Transform.Find("Top edge")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.True(outline.Enabled, "the page's content shows while it is tracked");
        Assert.NotNull(host.Engine.Tracking.CameraImage);

        // Moves the page 1.2 m sideways at the same distance and angles, which takes it out of the
        // picture.
        desk.Pose = PagePose.Facing(distance, tilt, roll, yaw, ox + 1.2, oy);
        Assert.True(host.WaitUntil(() => !target.IsTracked, Patience), $"{page} still tracked after the camera moved off it");
        Assert.False(outline.Enabled, "the page's content hides once it is lost");
    }

    [Fact]
    public void A_fingertip_on_a_button_presses_it_and_lifting_it_releases_it()
    {
        var page = database.Find("breathing_lungs")!;
        var definition = page.Buttons[0];
        Show(page.Name);
        desk.Pose = PagePose.Facing(0.45, 15, 3);
        var button = Button(page.Name, definition.Name);
        Assert.True(host.WaitUntil(() => Target(page.Name).IsTracked, Patience), "page not found");
        Assert.False(button.IsPressed);

        var area = definition.PageRectMm(page.WidthMm, page.HeightMm);
        // Millimetres on the page, centred across the button and 8 mm off its middle: an area at
        // (100, 50) of 40 by 20 gives (120, 52).
        desk.Finger = new Fingertip(area.X + (area.W / 2), area.Y + (area.H / 2) - 8);
        Assert.True(host.WaitUntil(() => button.IsPressed, Patience), "the covered button was not pressed");
        Assert.True(Target(page.Name).IsTracked, "a finger on a button does not lose the page");

        desk.Finger = null;
        Assert.True(host.WaitUntil(() => !button.IsPressed, Patience), "the uncovered button was not released");
    }

    [Fact]
    public void Holding_F_puts_a_fingertip_where_the_pointer_is_and_presses_the_button_under_it()
    {
        var page = database.Find("volcano")!;
        Show(page.Name);
        var button = Button(page.Name, page.Buttons[0].Name);
        // The button's position is only right once its page has been placed, so the pointer is
        // worked out after this wait.
        Assert.True(host.WaitUntil(() => Target(page.Name).IsTracked, Patience), "page not found at the desk camera's start");

        // The pointer over the button's centre as the engine shows it (the tracked page's content).
        var centre = ArCamera.WorldToScreenPoint(button.Transform.Position);
        host.Input.MousePosition = new Vector2(centre.X, centre.Y);
        host.Input.Keys.Add(Key.F);
        Assert.True(host.WaitUntil(() => button.IsPressed, Patience), "the button under the pointer was not pressed");
        // The test sets only the key and the pointer, so this finger was put there by the input
        // handling.
        Assert.NotNull(desk.Finger);

        host.Input.Keys.Remove(Key.F);
        Assert.True(host.WaitUntil(() => !button.IsPressed, Patience), "letting go of F did not lift the finger");
        Assert.Null(desk.Finger);
    }

    [Fact]
    public void Keys_move_the_desk_camera_and_page_down_lays_the_next_page_on_the_desk()
    {
        var start = desk.Pose;
        host.Input.Keys.Add(Key.D);
        host.Step(10);
        host.Input.Keys.Remove(Key.D);
        host.Step();
        Assert.True(desk.Pose.Tx < start.Tx - 0.01, "moving the camera right moves the page left in its view");
        Assert.Equal(start.Tz, desk.Pose.Tz, 6);

        var page = desk.Page;
        host.Input.Keys.Add(Key.PageDown);
        host.Step();
        host.Input.Keys.Remove(Key.PageDown);
        host.Step();
        // The remainder wraps round: with three pages, index 2 is followed by 0.
        Assert.Equal((page + 1) % database.Targets.Count, desk.Page);
    }

    [Fact]
    public void Pausing_the_application_stops_reading_the_camera_until_it_resumes()
    {
        Assert.True(host.WaitUntil(() => feed.FramesRead > 2, Patience), "no frames before the pause");
        host.Engine.SetPaused(true);
        // A read already under way when the pause arrives may still finish, so the count is taken
        // only after the thread is idle.
        Assert.True(host.WaitUntil(() => feed.IsPausedAndIdle, Patience), "the camera thread went on reading");
        var read = feed.FramesRead;
        host.Step(20);
        // Real time has to pass, since a thread that kept reading would not be tied to the host's
        // steps.
        Thread.Sleep(200);
        Assert.Equal(read, feed.FramesRead);

        host.Engine.SetPaused(false);
        Assert.True(host.WaitUntil(() => feed.FramesRead > read + 2, Patience), "reading did not resume");
        Assert.False(feed.IsPausedAndIdle);
    }

    [Fact]
    public void Polling_a_followed_page_allocates_nothing()
    {
        Show("volcano");
        var target = Target("volcano");
        Assert.True(host.WaitUntil(() => target.IsTracked, Patience), "page not found");
        var service = host.Engine.Tracking;
        // Warm up: every snapshot buffer has been taken and uploaded once.
        Assert.True(host.WaitUntil(() => feed.ShownFrame > 20, Patience));
        var shown = feed.ShownFrame;
        var deadline = DateTime.UtcNow + Patience;
        // Counts this thread only, so work on the feed's own threads doesn't show in the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        while (feed.ShownFrame < shown + 10 && DateTime.UtcNow < deadline)
        {
            // Polls the feed directly, which keeps whatever a full host step allocates out of the
            // count.
            feed.Poll(service);
            Thread.Sleep(5);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Ten new frames must have been shown, since polls that find nothing new would prove
        // little; the loop also ends when time runs out.
        Assert.True(feed.ShownFrame >= shown + 10, "new frames came in while polling");
        Assert.True(target.IsTracked);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_video_file_plays_as_a_camera_over_and_over_and_its_page_is_found()
    {
        var folder = Directory.CreateTempSubdirectory("folio-camera-video").FullName;
        try
        {
            // A short film of the water cycle page lying on the desk, written only to a temporary folder.
            var path = Path.Combine(folder, "page.avi");
            var page = database.Find("water_cycle_page")!;
            // The writer is closed at the end of this block, so the film is complete before it is
            // opened for reading.
            using (var source = new DeskCameraSource(page) { Pose = PagePose.Facing(0.45, 20, 5) })
            using (var writer = new OpenCvSharp.VideoWriter(path, OpenCvSharp.FourCC.MJPG, 30, new OpenCvSharp.Size(640, 480)))
            using (var frame = new OpenCvSharp.Mat())
            {
                for (var i = 0; i < 12; i++)
                {
                    source.TryRead(frame);
                    writer.Write(frame);
                }
            }
            using var videoHost = new HeadlessHost(FolioContent.Scenes(Repository.Content));
            using var video = VisionTrackingFeed.Open(CameraChoice.VideoFile(path), database, videoHost.Engine);
            videoHost.Engine.Tracking.FeedFactory = () => video;
            var videoScene = videoHost.Scenes.LoadScene(TrackingTestScene.Name)!;

            Assert.Equal($"video '{path}'", video.CameraName);
            Assert.Null(video.ControlsHelp);
            var target = videoScene.Find(page.Name)!.GetComponent<ImageTarget>()!;
            Assert.True(videoHost.WaitUntil(() => target.IsTracked, Patience), "the page in the video was not found");
            // The film has 12 frames, so a 31st read means it has been through twice and is in its
            // third pass.
            Assert.True(videoHost.WaitUntil(() => video.FramesRead > 30, Patience), "the video did not start over at its end");
            Assert.True(target.IsTracked, "starting over keeps the page in view");
        }
        finally
        {
            // The video and its host are disposed on leaving the try block, so the file is let go
            // before the folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Describe(ImageTarget target, PagePose truth)
    {
        // Measured when the message is built, after the wait has ended, so it shows the last known
        // state.
        var (metres, degrees) = Error(target, truth);
        return $"tracked {target.IsTracked}, {metres * 1000:0.0} mm and {degrees:0.0}° off";
    }
}
