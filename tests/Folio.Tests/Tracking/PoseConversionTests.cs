using System.Numerics;
using Folio.Platform;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.Tracking;
using Folio.Platform.Vision;
using Folio.Platform.Vision.Camera;
using Folio.Platform.Vision.Targets;
using OpenCvSharp;

namespace Folio.Tests.Tracking;

/// <summary>
/// The tracker's pose in the engine: a point of the page seen through the engine's tracking camera (placed
/// by the tracking service, its field of view set for the cropped image) falls on the pixel the tracker's
/// own camera model puts it on, at any window shape.
/// </summary>
public sealed class PoseConversionTests
{
    private static readonly CameraIntrinsics Camera = DeskCameraSource.DefaultIntrinsics;

    public static TheoryData<double, double, double, double, double, double, int, int> Poses => new()
    {
        // distance, tilt, roll, yaw, offset x, offset y (metres, degrees), window width and height
        { 0.45, 25, 0, 0, 0, 0, 640, 480 },
        { 0.45, 25, 0, 0, 0, 0, 1280, 720 },
        { 0.45, 25, 0, 0, 0, 0, 540, 900 },
        { 0.3, 0, 90, 0, 0.02, -0.03, 1280, 720 },
        { 0.6, 50, -30, 20, -0.05, 0.04, 1280, 720 },
        { 0.5, 65, 170, -35, 0.1, 0.02, 800, 800 },
        { 0.8, 10, 45, 60, -0.2, -0.1, 540, 900 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_page_point_lands_on_the_pixel_the_tracker_puts_it_on(double distance, double tilt, double roll, double yaw, double ox, double oy, int width, int height)
    {
        var pose = PagePose.Facing(distance, tilt, roll, yaw, ox, oy);
        using var rig = new Rig(pose, width, height);
        var k = Camera.Matrix;
        // Points on the print and above it: tracker page (x, y up the print, z out of it) is engine page (x, z, y).
        (double X, double Y, double Z)[] points = [(0, 0, 0), (0.1485, 0.105, 0), (-0.1485, -0.105, 0), (0.09, -0.035, 0), (-0.05, 0.07, 0.04), (0.02, 0.01, 0.1)];
        foreach (var (x, y, z) in points)
        {
            var c = (pose.Rotation.M00 * x) + (pose.Rotation.M01 * y) + (pose.Rotation.M02 * z) + pose.Tx;
            var d = (pose.Rotation.M10 * x) + (pose.Rotation.M11 * y) + (pose.Rotation.M12 * z) + pose.Ty;
            var e = (pose.Rotation.M20 * x) + (pose.Rotation.M21 * y) + (pose.Rotation.M22 * z) + pose.Tz;
            var expected = new Vector2((float)(((k.M00 * c) + (k.M02 * e)) / e), (float)(((k.M11 * d) + (k.M12 * e)) / e));
            var seen = rig.ImagePixelOf(new Vector3((float)x, (float)z, (float)y));
            Assert.True(Vector2.Distance(expected, seen) < 0.02f, $"point ({x}, {y}, {z}): tracker pixel {expected}, engine pixel {seen}");
        }
    }

    [Theory]
    [InlineData(0.45, 25, 0, 0, 1280, 720)]
    [InlineData(0.35, 40, 20, -15, 540, 900)]
    public void The_page_corners_of_a_rendered_desk_frame_line_up_with_the_engine_view(double distance, double tilt, double roll, double yaw, int width, int height)
    {
        var db = TargetDatabase.Load(Path.Combine(Repository.Content, "targets", "targets.json"));
        var page = db.Targets[0];
        using var desk = new DeskCameraSource(page) { Pose = PagePose.Facing(distance, tilt, roll, yaw) };
        using var frame = new Mat();
        desk.TryRead(frame);
        var truth = desk.LastTruth.Corners;
        using var rig = new Rig(desk.Pose, width, height);
        float w = (float)page.WidthMetres / 2, h = (float)page.HeightMetres / 2;
        var corners = new[] { new Vector3(-w, 0, h), new Vector3(w, 0, h), new Vector3(w, 0, -h), new Vector3(-w, 0, -h) };
        for (var i = 0; i < 4; i++)
        {
            var seen = rig.ImagePixelOf(corners[i]);
            var expected = new Vector2((float)truth[i].X, (float)truth[i].Y);
            Assert.True(Vector2.Distance(expected, seen) < 0.05f, $"corner {i}: rendered at {expected}, engine puts it at {seen}");
        }
    }

    [Theory]
    [InlineData(640, 480, 1, 1)]
    [InlineData(1280, 720, 1, 0.75f)]
    [InlineData(540, 900, 0.45f, 1)]
    public void The_image_covers_the_window_and_crops_only_the_overflowing_axis(int width, int height, float uvWidth, float uvHeight)
    {
        var fit = CameraImageFit.Cover(640, 480, width, height);
        Assert.Equal(uvWidth, fit.UvSize.X, 3);
        Assert.Equal(uvHeight, fit.UvSize.Y, 3);
        Assert.Equal(new Vector2((1 - uvWidth) / 2, (1 - uvHeight) / 2), fit.UvOffset);
        // The window's corners show image points inside the image, and its middle shows the image's middle.
        Assert.Equal(new Vector2(319.5f, 239.5f), fit.ViewToImage(new Vector2(width / 2f, height / 2f)));
        var topLeft = fit.ViewToImage(new Vector2(0, height));
        Assert.Equal(new Vector2((640 * (1 - uvWidth) / 2) - 0.5f, (480 * (1 - uvHeight) / 2) - 0.5f), topLeft);
        Assert.Equal(new Vector2(0, height), fit.ImageToView(topLeft));
    }

    /// <summary>A headless engine with a tracking camera somewhere in the world and one page the feed sees at a pose.</summary>
    private sealed class Rig : IDisposable
    {
        private readonly HeadlessHost host = new(new CodeSceneSource());
        private readonly Camera camera;
        private readonly SceneObject page;

        public Rig(PagePose pose, int width, int height)
        {
            host.Input.ScreenWidth = width;
            host.Input.ScreenHeight = height;
            var feed = new PosedTrackingFeed("page", Camera) { Pose = pose };
            host.Engine.Tracking.FeedFactory = () => feed;
            var scene = host.Scenes.CreateScene("ar");
            var cameraObject = scene.CreateObject("ARCamera");
            // Anywhere: targets are placed relative to the camera.
            cameraObject.Transform.Position = new Vector3(0.3f, 1.2f, -0.7f);
            cameraObject.Transform.EulerAngles = new Vector3(35, 20, 5);
            camera = cameraObject.AddComponent<Camera>();
            camera.NearClipPlane = 0.01f;
            cameraObject.AddComponent<TrackingCamera>();
            page = scene.CreateObject("page");
            page.AddComponent(new ImageTarget { TargetName = "page" });
            host.Step(2);
            Assert.True(page.GetComponent<ImageTarget>()!.IsTracked);
        }

        /// <summary>Where the engine camera shows a point of the page (engine page space), in the camera image's pixels.</summary>
        public Vector2 ImagePixelOf(Vector3 pagePoint)
        {
            var screen = camera.WorldToScreenPoint(Vector3.Transform(pagePoint, page.Transform.LocalToWorldMatrix));
            var rect = camera.PixelRect;
            return CameraImageFit.Cover(Camera.Width, Camera.Height, rect.Width, rect.Height).ViewToImage(new Vector2(screen.X, screen.Y));
        }

        public void Dispose() => host.Dispose();
    }
}
