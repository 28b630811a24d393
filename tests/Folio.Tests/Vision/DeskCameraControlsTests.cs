/*
 * Checks the controls that aim the simulated desk camera and turn a window pointer into a
 * fingertip on the page. The starting pose is judged by rendering the page with the desk source.
 * The fingertip is judged by going the opposite way, from page millimetres through the camera's
 * homography and the image fit back to the window, where it must meet the pointer again.
 */
using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Tracking;
using Folio.Platform.Vision;
using Folio.Platform.Vision.Camera;
using Folio.Platform.Vision.Feed;
using Folio.Platform.Vision.Rendering;
using Folio.Platform.Vision.Targets;
using OpenCvSharp;

namespace Folio.Tests.Vision;

public class DeskCameraControlsTests
{
    private static readonly CameraIntrinsics Camera = DeskCameraSource.DefaultIntrinsics;

    private static TargetDefinition Page() => TargetDatabase.Load(Path.Combine(VisionFixture.ContentDir, "targets.json")).Targets[0];

    [Fact]
    public void The_desk_camera_starts_with_the_whole_page_in_view_at_a_good_size()
    {
        var controls = new DeskCameraControls();
        Assert.Equal(DeskCameraSource.StartPose.Tz, controls.Pose.Tz, 9);
        // Compared element by element with a tolerance, since the controls work their pose out and
        // tiny rounding differences are no error.
        Assert.Equal(DeskCameraSource.StartPose.Rotation.ToArray(), controls.Pose.Rotation.ToArray(), (a, b) => Math.Abs(a - b) < 1e-9);

        using var desk = new DeskCameraSource(Page());
        using var frame = new Mat();
        desk.TryRead(frame);
        var corners = desk.LastTruth.Corners;
        Assert.Equal(1, desk.LastTruth.VisibleFraction(Camera.Width, Camera.Height), 3);
        var width = corners.TopRight.X - corners.TopLeft.X;
        // Being fully visible isn't enough, as a tiny page would pass too, so its top edge must
        // also span 35 to 90 percent of the image width.
        Assert.True(width > Camera.Width * 0.35 && width < Camera.Width * 0.9, $"the page spans {width:0} of {Camera.Width} pixels");
    }

    public static TheoryData<double, double, double, double, float, float, int, int> Pointers => new()
    {
        // aim x, aim y, tilt, heading, pointer x, y (pixels from the bottom-left), window width, height
        { 0, 0, 25, 0, 640, 360, 1280, 720 },
        { 0, 0, 25, 0, 900, 200, 1280, 720 },
        { 0.05, -0.02, 50, 30, 300, 500, 1280, 720 },
        { -0.03, 0.04, 0, 200, 100, 700, 540, 900 },
    };

    [Theory]
    [MemberData(nameof(Pointers))]
    public void The_fingertip_lands_on_the_desk_where_the_pointer_is(double aimX, double aimY, double tilt, double heading, float px, float py, int width, int height)
    {
        var page = Page();
        var controls = new DeskCameraControls { Aim = new Vector2((float)aimX, (float)aimY), TiltDeg = tilt, HeadingDeg = heading };
        var finger = controls.FingerAt(new Vector2(px, py), width, height, Camera, page);
        Assert.NotNull(finger);

        // Back from page millimetres (top-left, y down) through the camera to the window.
        var metres = new Point2d((finger.Value.XMm - (page.WidthMm / 2)) / 1000, ((page.HeightMm / 2) - finger.Value.YMm) / 1000);
        // The homography takes metres from the page centre with y up, which is why the millimetres
        // above were shifted by half the page and y was turned round.
        var pixel = controls.Pose.MetricHomography(Camera).Apply(metres);
        var view = CameraImageFit.Cover(Camera.Width, Camera.Height, width, height).ImageToView(new Vector2((float)pixel.X, (float)pixel.Y));
        Assert.True(Vector2.Distance(new Vector2(px, py), view) < 0.05f, $"pointer at ({px}, {py}), fingertip seen at {view}");

        // The finger reaches in from the bottom of the view: its direction, seen in the image, points down.
        var along = new Point2d(metres.X + (Math.Cos(finger.Value.DirectionDeg * Math.PI / 180) * 0.01), metres.Y - (Math.Sin(finger.Value.DirectionDeg * Math.PI / 180) * 0.01));
        var next = controls.Pose.MetricHomography(Camera).Apply(along);
        // A step of 1 cm along the finger must move down the image more than ten times as far as
        // sideways, which is within about 6 degrees of straight down. Image y grows downwards.
        Assert.True(next.Y - pixel.Y > Math.Abs(next.X - pixel.X) * 10, $"the finger runs from {pixel} to {next}, not down the image");
    }

    [Fact]
    public void A_pointer_above_the_horizon_puts_no_finger_on_the_desk()
    {
        // At full tilt and with a 120 degree field of view, the top edge of the window looks over
        // the horizon. That line of sight never meets the desk, so the answer is null and not a
        // far-off point.
        var controls = new DeskCameraControls { TiltDeg = DeskCameraControls.MaxTiltDeg };
        Assert.Null(controls.FingerAt(new Vector2(640, 720), 1280, 720, CameraIntrinsics.FromFieldOfView(640, 480, 120), Page()));
    }
}
