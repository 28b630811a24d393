using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Tracking;
using Folio.Platform.Vision.Rendering;
using Folio.Platform.Vision.Targets;

namespace Folio.Platform.Vision.Feed;

/// <summary>
/// The desk camera as a hand holds it: aimed at a point of the desk from some distance, tilted away from
/// looking straight down (towards the page's bottom edge) and turned about the desk's normal. Keys and
/// mouse move it; <see cref="Pose"/> is where the page then lies in its view. Desk coordinates are page
/// metres from the page centre, x right and y up the print.
/// </summary>
public sealed class DeskCameraControls
{
    /// <summary>The controls, a few short lines for a box on the screen.</summary>
    public const string Help = "Desk camera\nW A S D: move · Q E or wheel: nearer, further\nShift + drag: tilt, turn\nHold F or right button: finger\nPage Down / Up: other page";

    public const double MinDistance = 0.12;
    public const double MaxDistance = 1.5;
    public const double MaxTiltDeg = 70;

    /// <summary>How far the aim may leave the page centre (the desk is 1.6 × 1.2 m).</summary>
    public static readonly Vector2 MaxAim = new(0.6f, 0.45f);

    /// <summary>
    /// The starting view: 58 cm from a point a little above the page centre, 50° from straight down, so
    /// the whole page is in view and a lesson standing on it shows from the side.
    /// </summary>
    public const double StartDistance = 0.58;

    public const double StartTiltDeg = 50;

    public static readonly Vector2 StartAim = new(0, 0.05f);

    private const double SlideSpeed = 0.6;
    private const double ZoomSpeed = 1.0;
    private const double WheelStep = 0.1;
    private const double DegreesPerPixel = 0.3;
    private const double D2R = Math.PI / 180;

    /// <summary>The point of the desk in the middle of the view.</summary>
    public Vector2 Aim { get; set; } = StartAim;

    /// <summary>Metres from the camera to <see cref="Aim"/>.</summary>
    public double Distance { get; set; } = StartDistance;

    /// <summary>Degrees away from looking straight down.</summary>
    public double TiltDeg { get; set; } = StartTiltDeg;

    /// <summary>Degrees the camera is turned about the desk's normal, counter-clockwise seen from above.</summary>
    public double HeadingDeg { get; set; }

    /// <summary>Where the page lies in the camera's view.</summary>
    public PagePose Pose
    {
        get
        {
            double tilt = TiltDeg * D2R, heading = HeadingDeg * D2R;
            double s = Math.Sin(tilt), c = Math.Cos(tilt);
            var turn = Matrix3d.RotationZ(heading);
            // Camera axes in page coordinates at heading 0: x along the print, y (image down) towards the
            // page's bottom and into the desk, z (forward) down onto the aim point; then turned.
            var x = Turn(turn, 1, 0, 0);
            var y = Turn(turn, 0, -c, -s);
            var z = Turn(turn, 0, s, -c);
            var offset = Turn(turn, 0, -s * Distance, c * Distance);
            var centre = (X: Aim.X + offset.X, Y: Aim.Y + offset.Y, Z: offset.Z);
            var r = new Matrix3d(x.X, x.Y, x.Z, y.X, y.Y, y.Z, z.X, z.Y, z.Z);
            return new PagePose(r, -Dot(x, centre), -Dot(y, centre), -Dot(z, centre));
        }
    }

    /// <summary>Back to the starting view, which shows the whole page at a good size.</summary>
    public void Reset()
    {
        Aim = StartAim;
        Distance = StartDistance;
        TiltDeg = StartTiltDeg;
        HeadingDeg = 0;
    }

    /// <summary>Moves the camera by one frame of input; true when it moved.</summary>
    public bool Update(InputState input, float deltaTime)
    {
        var moved = false;
        double forward = Axis(input, Key.W, Key.S), sideways = Axis(input, Key.D, Key.A);
        if (forward != 0 || sideways != 0)
        {
            double heading = HeadingDeg * D2R, step = SlideSpeed * Distance * deltaTime;
            var dx = (sideways * Math.Cos(heading)) - (forward * Math.Sin(heading));
            var dy = (sideways * Math.Sin(heading)) + (forward * Math.Cos(heading));
            Aim = Vector2.Clamp(Aim + new Vector2((float)(dx * step), (float)(dy * step)), -MaxAim, MaxAim);
            moved = true;
        }
        var zoom = (Axis(input, Key.E, Key.Q) * ZoomSpeed * deltaTime) - (input.ScrollDelta * WheelStep);
        if (zoom != 0)
        {
            Distance = Math.Clamp(Distance * Math.Exp(zoom), MinDistance, MaxDistance);
            moved = true;
        }
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var dragging = input.GetMouseButton(2) || (shift && input.GetMouseButton(0));
        if (dragging && input.MouseDelta != Vector2.Zero)
        {
            HeadingDeg = ((HeadingDeg - (input.MouseDelta.X * DegreesPerPixel)) % 360 + 360) % 360;
            TiltDeg = Math.Clamp(TiltDeg + (input.MouseDelta.Y * DegreesPerPixel), 0, MaxTiltDeg);
            moved = true;
        }
        return moved;
    }

    /// <summary>
    /// A fingertip on the desk under a point of the view (pixels from the bottom-left, the camera image
    /// covering the view), with the finger reaching in from the camera's side; null when that point of
    /// the view does not look down at the desk.
    /// </summary>
    public Fingertip? FingerAt(Vector2 viewPoint, float viewWidth, float viewHeight, CameraIntrinsics camera, TargetDefinition page)
    {
        var pixel = CameraImageFit.Cover(camera.Width, camera.Height, viewWidth, viewHeight).ViewToImage(viewPoint);
        var pose = Pose;
        if (OnDesk(pose, camera, pixel.X, pixel.Y) is not { } tip || OnDesk(pose, camera, pixel.X, pixel.Y + 10) is not { } below)
        {
            return null;
        }
        // The finger leaves the tip straight down the image, where the hand comes from (page millimetres run y down).
        var direction = Math.Atan2(-(below.Y - tip.Y), below.X - tip.X) * 180 / Math.PI;
        return new Fingertip((page.WidthMm / 2) + (tip.X * 1000), (page.HeightMm / 2) - (tip.Y * 1000), DirectionDeg: direction);
    }

    /// <summary>Where the ray through an image pixel meets the desk, in page metres; null when it does not (it looks up or along the desk).</summary>
    private static (double X, double Y)? OnDesk(PagePose pose, CameraIntrinsics camera, double px, double py)
    {
        var r = pose.Rotation;
        double u = (px - camera.Cx) / camera.Fx, v = (py - camera.Cy) / camera.Fy;
        // The ray and the camera centre in page coordinates (the rotation's transpose takes camera to page).
        double rx = (r.M00 * u) + (r.M10 * v) + r.M20, ry = (r.M01 * u) + (r.M11 * v) + r.M21, rz = (r.M02 * u) + (r.M12 * v) + r.M22;
        var cx = -((r.M00 * pose.Tx) + (r.M10 * pose.Ty) + (r.M20 * pose.Tz));
        var cy = -((r.M01 * pose.Tx) + (r.M11 * pose.Ty) + (r.M21 * pose.Tz));
        var cz = -((r.M02 * pose.Tx) + (r.M12 * pose.Ty) + (r.M22 * pose.Tz));
        if (rz > -1e-6)
        {
            return null;
        }
        var along = -cz / rz;
        return (cx + (along * rx), cy + (along * ry));
    }

    private static double Axis(InputState input, Key positive, Key negative) =>
        (input.GetKey(positive) ? 1 : 0) - (input.GetKey(negative) ? 1 : 0);

    private static (double X, double Y, double Z) Turn(Matrix3d m, double x, double y, double z) =>
        ((m.M00 * x) + (m.M01 * y) + (m.M02 * z), (m.M10 * x) + (m.M11 * y) + (m.M12 * z), (m.M20 * x) + (m.M21 * y) + (m.M22 * z));

    private static double Dot((double X, double Y, double Z) a, (double X, double Y, double Z) b) =>
        (a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z);
}
