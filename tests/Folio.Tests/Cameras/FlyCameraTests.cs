/*
 * Checks the desktop and touch camera profiles at two levels. The profile tests build an
 * InputState by hand, give it one InputReport per frame, and compare the rotation and translation
 * that CalculateNextTransform returns with values worked out from the speeds. The controller tests
 * use Rig to put a CamController in a HeadlessHost, set keys or fingers that stay down until
 * removed, and step whole frames. Movement is a difference between two reports, so a test that
 * drags or looks needs a first report as its baseline. The last tests cover the MathUtil
 * conversions without any input.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Input;
using Folio.Platform.Mathematics;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.cameras;
using Folio.platform;

namespace Folio.Tests.Cameras;

/// <summary>The fly camera: both input profiles case by case, the controller's steps and camera list, the profiles from content, and the shared math.</summary>
public class FlyCameraTests
{
    /// <summary>
    /// Half a second at the default move speed of 2 makes one unit of travel, and both numbers are
    /// exact in binary.
    /// </summary>
    private const float Dt = 0.5f;
    private static readonly Vector3 Right = Vector3.UnitX;
    private static readonly Vector3 Up = Vector3.UnitY;
    private static readonly Vector3 Forward = Vector3.UnitZ;

    /// <summary>
    /// A new profile on each call, so no test sees speeds or state left by another.
    /// </summary>
    private static DesktopCamera Desktop(float move = 2f, float look = 0.5f) => new() { Camera = new CommonCamera { MoveSpeed = move, LookSpeed = look } };

    /// <summary>
    /// The touch profile keeps its Moving flag between calls, so a test that follows a fly over
    /// several frames must hold on to one instance instead of calling this again.
    /// </summary>
    private static MobileCamera Mobile(float move = 2f, float look = 0.2f, float pan = 1f, float zoom = 1f) =>
        new() { Camera = new CommonCamera { MoveSpeed = move, LookSpeed = look }, PanSpeed = pan, ZoomSpeed = zoom };

    /// <summary>Input after one report of held keys (the frame before held nothing).</summary>
    private static InputState Keys(params Key[] keys)
    {
        var input = new InputState();
        var report = new InputReport();
        report.Keys.UnionWith(keys);
        input.Apply(report);
        return input;
    }

    /// <summary>
    /// Keys held together, with the direction of travel they must give. Each direction is a unit
    /// vector or zero, so the test can scale it by speed and time.
    /// </summary>
    public static TheoryData<Key[], Vector3> HeldKeys => new()
    {
        { [], Vector3.Zero },
        { [Key.W], Forward },
        { [Key.S], -Forward },
        { [Key.A], -Right },
        { [Key.D], Right },
        { [Key.E], Up },
        { [Key.Q], -Up },
        // The last held key in the order W S A D E Q replaces the others: no sums.
        { [Key.W, Key.D], Right },
        { [Key.Q, Key.W], -Up },
        { [Key.W, Key.S], -Forward },
        { [Key.A, Key.D, Key.E], Up },
        // The arrow keys belong to the interface's keyboard focus (and, with Alt, to the simulated tilt).
        { [Key.Up], Vector3.Zero },
        { [Key.LeftAlt, Key.Left], Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(HeldKeys))]
    public void Desktop_keys_move_one_way_at_the_move_speed_and_the_last_of_w_s_a_d_e_q_decides(Key[] keys, Vector3 direction)
    {
        // W alone gives Forward * (2 * 0.5), one unit along Z. Keys never turn the camera, so the
        // rotation is compared exactly with identity.
        var (rotation, translation) = Desktop(move: 2f).CalculateNextTransform(Keys(keys), Dt, Right, Forward);
        Assert.Equal(Quaternion.Identity, rotation);
        AssertNear(direction * (2f * Dt), translation);
    }

    /// <summary>
    /// The columns are the mouse movement in pixels, then the turn in degrees. At look speed 0.5,
    /// 10 px right is 5 degrees of yaw, while 4 px on the vertical axis is -2 degrees of pitch:
    /// that axis changes sign.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 5f, 0f)]
    [InlineData(0f, 4f, 0f, -2f)]
    [InlineData(-6f, -2f, -3f, 1f)]
    public void Desktop_mouse_looks_only_while_the_right_button_is_held(float dx, float dy, float yaw, float pitch)
    {
        var input = new InputState();
        // Sets the baseline position, so that the next report differs from it by exactly (dx, dy).
        input.Apply(new InputReport { MousePosition = new Vector2(100, 100) });
        var moved = new InputReport { MousePosition = new Vector2(100 + dx, 100 + dy) };
        moved.MouseButtons[1] = true;
        input.Apply(moved);
        var held = Desktop(look: 0.5f).CalculateNextTransform(input, Dt, Right, Forward).Rotation;
        AssertNear(Turn(yaw, pitch), held);

        // Moves the mouse by the same amount again, this time with no button down, so only the
        // missing button can account for the identity rotation.
        input.Apply(new InputReport { MousePosition = new Vector2(100 + (2 * dx), 100 + (2 * dy)) });
        Assert.Equal(Quaternion.Identity, Desktop(look: 0.5f).CalculateNextTransform(input, Dt, Right, Forward).Rotation);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, -1f)]
    public void A_wheel_notch_moves_up_or_down_as_far_as_holding_e_or_q_for_a_tenth_of_a_second(float notches, float sign)
    {
        var input = new InputState();
        input.Apply(new InputReport { Scroll = notches });
        var translation = Desktop(move: 2f).CalculateNextTransform(input, Dt, Right, Forward).Translation;
        // Two notches at speed 2 rise by 4 * WheelNotchSeconds, and one notch down sinks by 2 *
        // WheelNotchSeconds. Dt is no factor here: a notch is worth the same travel however long
        // the frame is.
        AssertNear(Up * (sign * 2f * DesktopCamera.WheelNotchSeconds * MathF.Abs(notches)), translation);
    }

    [Fact]
    public void One_finger_dragged_ten_pixels_right_turns_the_view_two_degrees_about_world_up()
    {
        var input = new InputState();
        var fingers = new Fingers(input);
        // The first report lands the finger and the second moves it. Using the same id is what
        // makes the second a drag of 10 px and not a new touch.
        fingers.Apply((0, new Vector2(100, 100), 1));
        fingers.Apply((0, new Vector2(110, 100), 1));
        var (rotation, translation) = Mobile(look: 0.2f).CalculateNextTransform(input, Dt, Right, Up, Forward);
        // 10 px times the look speed 0.2 is 2 degrees.
        AssertNear(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f * Rotations.Deg2Rad), rotation);
        Assert.Equal(Vector3.Zero, translation);
    }

    /// <summary>
    /// Ten frames of 0.1 s at speed 2 add up to 2 units forward. One profile is used throughout
    /// because the fly lives in its Moving flag, not in the input.
    /// </summary>
    [Fact]
    public void A_double_tap_held_flies_forward_for_as_long_as_the_finger_stays_and_lifting_it_stops_the_fly()
    {
        var profile = Mobile(move: 2f);
        var input = new InputState();
        var fingers = new Fingers(input);
        var travelled = Vector3.Zero;
        fingers.Apply((0, new Vector2(50, 50), 2));
        for (var frame = 0; frame < 10; frame++)
        {
            // The profile is asked before the next report goes in, so the first pass sees the tap
            // count of 2 that starts the fly. The nine later passes see a count of 1 and depend on
            // Moving.
            travelled += profile.CalculateNextTransform(input, 0.1f, Right, Up, Forward).Translation;
            // The second tap's count is only reported as the finger lands; the fly carries on without it.
            fingers.Apply((0, new Vector2(50, 50), 1));
        }
        AssertNear(Forward * 2f, travelled);
        Assert.True(profile.Moving);

        // Two empty reports are needed: after the first the finger is still listed for one frame
        // as Ended, during which the fly goes on, and only after the second are there no touches.
        fingers.Apply();
        fingers.Apply();
        Assert.Equal(Vector3.Zero, profile.CalculateNextTransform(input, 0.1f, Right, Up, Forward).Translation);
        Assert.False(profile.Moving);
        // A single tap must not bring the finished fly back.
        fingers.Apply((0, new Vector2(50, 50), 1));
        Assert.Equal(Vector3.Zero, profile.CalculateNextTransform(input, 0.1f, Right, Up, Forward).Translation);
    }

    /// <summary>A fly begun by a double tap, then one frame of the finger in each phase: moved 5 px right, held still, lifted.</summary>
    [Theory]
    [InlineData(TouchPhase.Moved, 5f)]
    [InlineData(TouchPhase.Stationary, 0f)]
    [InlineData(TouchPhase.Ended, 0f)]
    public void While_one_finger_is_reported_in_any_phase_the_fly_goes_on_and_the_finger_turns_the_view_by_its_movement(TouchPhase phase, float dx)
    {
        var profile = Mobile(move: 2f, look: 0.2f);
        var input = new InputState();
        var fingers = new Fingers(input);
        fingers.Apply((0, new Vector2(50, 50), 2));
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        // The frame in which the double tap lands already travels: 2 * 0.5 is one unit.
        AssertNear(Forward * (2f * Dt), profile.CalculateNextTransform(input, Dt, Right, Up, Forward).Translation);
        if (phase == TouchPhase.Ended)
        {
            // An empty report lifts the finger, which stays in the touch list for this one frame
            // with the phase Ended.
            fingers.Apply();
        }
        else
        {
            fingers.Apply((0, new Vector2(50 + dx, 50), 1));
        }
        // Confirms that the input really is in the phase under test before the profile is judged
        // on it.
        Assert.Equal((1, phase), (input.TouchCount, input.GetTouch(0).Phase));
        var (rotation, translation) = profile.CalculateNextTransform(input, Dt, Right, Up, Forward);
        // 5 px at look speed 0.2 turns 1 degree; with no movement the expected rotation is
        // identity. The travel stays one unit in all three phases.
        AssertNear(Quaternion.CreateFromAxisAngle(Vector3.UnitY, dx * 0.2f * Rotations.Deg2Rad), rotation);
        AssertNear(Forward * (2f * Dt), translation);
        Assert.True(profile.Moving);
    }

    /// <summary>
    /// The columns are the start of both fingers, the movement of both fingers, and the travel
    /// expected with pan and zoom speeds of 1. X is the pan along right, Y the pan along up, and Z
    /// the change in the distance between the fingers. Dt does not enter: 4 px of common movement
    /// is 4 units in a frame of any length.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector3> TwoFingerDrags => new()
    {
        // Both 4 px right, distance unchanged: pan 4 along right.
        { new(100, 100), new(200, 100), new(4, 0), new(4, 0), new(4, 0, 0) },
        // Right-hand finger 6, left-hand 4, one horizontal line: pan 4, and 2 px apart is 2 forward.
        { new(100, 100), new(200, 100), new(4, 0), new(6, 0), new(4, 0, 2) },
        // Opposite ways, equal amounts: no pan; 10 px closer is 10 back.
        { new(100, 100), new(200, 100), new(5, 0), new(-5, 0), new(0, 0, -10) },
        // Both down 3 px, vertically stacked: pan down along up.
        { new(100, 100), new(100, 200), new(0, -3), new(0, -3), new(0, -3, 0) },
        // One finger still: no pan; the other drawing 8 px away moves forward 8.
        { new(100, 100), new(200, 100), new(0, 0), new(8, 0), new(0, 0, 8) },
    };

    [Theory]
    [MemberData(nameof(TwoFingerDrags))]
    public void Two_fingers_pan_by_the_smaller_common_movement_and_pinch_moves_along_forward(Vector2 start0, Vector2 start1, Vector2 d0, Vector2 d1, Vector3 expected)
    {
        var input = new InputState();
        var fingers = new Fingers(input);
        fingers.Apply((0, start0, 1), (1, start1, 1));
        fingers.Apply((0, start0 + d0, 1), (1, start1 + d1, 1));
        var profile = Mobile(pan: 1f, zoom: 1f);
        // Starts with a fly under way. The expected travel has no fly in it, which would add one
        // unit forward, yet Moving is still set afterwards: a second finger suspends the fly
        // without ending it.
        profile.Moving = true;
        var (rotation, translation) = profile.CalculateNextTransform(input, Dt, Right, Up, Forward);
        Assert.Equal(Quaternion.Identity, rotation);
        AssertNear(expected, translation);
        Assert.True(profile.Moving);
    }

    [Fact]
    public void Pan_and_zoom_speeds_scale_the_two_finger_travel()
    {
        var input = new InputState();
        var fingers = new Fingers(input);
        fingers.Apply((0, new Vector2(100, 100), 1), (1, new Vector2(200, 100), 1));
        fingers.Apply((0, new Vector2(104, 100), 1), (1, new Vector2(206, 100), 1));
        var translation = Mobile(pan: 0.5f, zoom: 0.25f).CalculateNextTransform(input, Dt, Right, Up, Forward).Translation;
        // The common movement is the smaller of 4 and 6 px, so the pan is 4 * 0.5 = 2. The
        // distance grows from 100 to 102 px, so the zoom is 2 * 0.25 = 0.5 forward.
        AssertNear(new Vector3(2f, 0, 0.5f), translation);
    }

    /// <summary>
    /// CycleCamera is static and judges from the touches of the current frame alone, so the count
    /// and the phases in that frame decide. The profile takes its own decision about the fly from
    /// the same touches.
    /// </summary>
    [Fact]
    public void Exactly_three_touches_beginning_together_cycle_once_and_stop_a_fly_but_a_late_third_touch_does_not_cycle()
    {
        var input = new InputState();
        var fingers = new Fingers(input);
        var profile = Mobile();
        profile.Moving = true;
        Assert.False(MobileCamera.CycleCamera(input));
        fingers.Apply((0, new Vector2(10, 10), 1), (1, new Vector2(50, 10), 1), (2, new Vector2(90, 10), 1));
        Assert.True(MobileCamera.CycleCamera(input));
        // The same three fingers again: they no longer begin in this frame, so holding them does
        // not cycle a second time.
        fingers.Apply((0, new Vector2(10, 10), 1), (1, new Vector2(50, 10), 1), (2, new Vector2(90, 10), 1));
        Assert.False(MobileCamera.CycleCamera(input));
        // With three touches down the profile gives no travel and clears the Moving flag set
        // above.
        Assert.Equal(Vector3.Zero, profile.CalculateNextTransform(input, Dt, Right, Up, Forward).Translation);
        Assert.False(profile.Moving);

        // A separate InputState, so that the touches reported above are not taken for earlier
        // frames of these fingers. Here the third finger begins while the first two are already
        // down.
        var later = new InputState();
        var others = new Fingers(later);
        others.Apply((0, new Vector2(10, 10), 1), (1, new Vector2(50, 10), 1));
        Assert.False(MobileCamera.CycleCamera(later));
        others.Apply((0, new Vector2(10, 10), 1), (1, new Vector2(50, 10), 1), (2, new Vector2(90, 10), 1));
        Assert.False(MobileCamera.CycleCamera(later));

        // Exactly three: four touches beginning together do not cycle.
        var four = new InputState();
        new Fingers(four).Apply((0, new Vector2(10, 10), 1), (1, new Vector2(50, 10), 1), (2, new Vector2(90, 10), 1), (3, new Vector2(130, 10), 1));
        Assert.False(MobileCamera.CycleCamera(four));
    }

    [Fact]
    public void The_profiles_come_from_their_content_files_and_the_fly_state_is_never_written_back()
    {
        var library = FolioContent.Library(Repository.Content);
        var desktop = library.Load<DesktopCamera>(CameraRig.DesktopProfile);
        var mobile = library.Load<MobileCamera>(CameraRig.MobileProfile);
        Assert.True(desktop.Camera.MoveSpeed > 0 && desktop.Camera.LookSpeed > 0);
        Assert.True(mobile.Camera.MoveSpeed > 0 && mobile.Camera.LookSpeed > 0 && mobile.PanSpeed > 0 && mobile.ZoomSpeed > 0);
        // Loading the same path twice gives the same object, so a change to its Moving flag shows
        // for whoever loaded it from this library.
        Assert.Same(mobile, library.Load<MobileCamera>(CameraRig.MobileProfile));

        var file = Path.Combine(Repository.Content, CameraRig.MobileProfile);
        // Read before the fly starts, for comparison with the file once Moving has been set on the
        // loaded asset.
        var before = File.ReadAllText(file);
        using var engine = new HeadlessHost(new CodeSceneSource());
        var (controller, _) = Rig(engine, DeviceKind.Handheld);
        controller.MobileCamera = mobile;
        engine.Input.Fingers.Add((0, new Vector2(10, 10), 2));
        engine.Step(3);
        Assert.True(mobile.Moving);
        Assert.Equal(before, File.ReadAllText(file));
        // Clears the run-time flag on the shared asset once the file has been compared.
        mobile.Moving = false;

        // The speed of the asset is the speed of the camera: a second of W travels MoveSpeed.
        controller.DesktopCamera = desktop;
        // The device kind is changed on a running controller, which must then take its movement
        // from the desktop profile.
        engine.Engine.Input.Device = DeviceKind.Desktop;
        engine.Input.Fingers.Clear();
        // One frame without fingers lets the touch input end before the starting point is
        // recorded. The fly has already moved the object, so the distance is measured from there
        // and not from the origin.
        engine.Step();
        var start = controller.Transform.Position;
        engine.Input.Keys.Add(Key.W);
        // Sixty steps make one second here, so the distance equals MoveSpeed to three decimals.
        engine.Step(60);
        Assert.Equal(desktop.Camera.MoveSpeed, Vector3.Distance(start, controller.Transform.Position), 3);
    }

    [Fact]
    public void On_a_desktop_the_controller_moves_its_object_by_the_profile_and_records_where_it_was()
    {
        using var host = new HeadlessHost(new CodeSceneSource());
        var (controller, _) = Rig(host, DeviceKind.Desktop);
        var start = controller.Transform.Position;
        host.Input.Keys.Add(Key.W);
        host.Step(2);
        // The 2 is the default move speed of Desktop(), which Rig gives to the controller.
        var step = 2f * host.Engine.Clock.DeltaTime;
        AssertNear(start + (Forward * 2 * step), controller.Transform.Position);
        // PreviousPosition is where the object stood before the latest step, so after two steps it
        // lies one step from the start.
        AssertNear(start + (Forward * step), controller.PreviousPosition);
        Assert.Equal(Quaternion.Identity, controller.Transform.Rotation);
    }

    [Fact]
    public void On_a_handheld_the_travel_follows_the_forward_axis_of_the_moment_and_the_turn_comes_after_it()
    {
        using var host = new HeadlessHost(new CodeSceneSource());
        var (controller, _) = Rig(host, DeviceKind.Handheld);
        host.Input.Fingers.Add((0, new Vector2(10, 10), 2));
        host.Step();
        // Replaces the entry under the same id, so the host reports a 10 px drag of the finger
        // that began the fly.
        host.Input.Fingers[0] = (0, new Vector2(20, 10), 2);
        host.Step();
        var step = 2f * host.Engine.Clock.DeltaTime;
        // Both frames travel along the forward axis held when the step began; the 10 px drag then turns 10°.
        AssertNear(Forward * 2 * step, controller.Transform.Position);
        AssertNear(Forward * step, controller.PreviousPosition);
        AssertNear(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 10f * Rotations.Deg2Rad), controller.Transform.Rotation);
        // The third frame shows the turn taking effect: its travel follows the forward axis as
        // rotated by the 10 degrees of the frame before.
        host.Step();
        AssertNear((Forward * 2 * step) + (Vector3.Transform(Forward, controller.Transform.Rotation) * step), controller.Transform.Position);
    }

    [Fact]
    public void On_a_device_of_another_kind_the_object_neither_moves_nor_turns_and_the_list_never_advances()
    {
        using var host = new HeadlessHost(new CodeSceneSource());
        // A kind that is neither Desktop nor Handheld. Keys and touches that would act on those
        // two are held together, so if either branch ran, the object would move or the camera list
        // would advance.
        var (controller, portals) = Rig(host, (DeviceKind)7, portalCameras: 1);
        host.Input.Keys.UnionWith([Key.W, Key.C]);
        host.Input.Fingers.AddRange([(0, new Vector2(10, 10), 2), (1, new Vector2(30, 10), 1), (2, new Vector2(50, 10), 1)]);
        host.Step(3);
        Assert.Equal(Vector3.Zero, controller.Transform.Position);
        Assert.Equal(Quaternion.Identity, controller.Transform.Rotation);
        Assert.Equal(0, controller.CameraIndex);
        Assert.True(controller.MainCamera.Enabled);
        Assert.False(portals[0].Enabled);
    }

    [Fact]
    public void C_enables_the_next_camera_of_the_list_and_comes_back_round_to_the_main_camera()
    {
        using var host = new HeadlessHost(new CodeSceneSource());
        var (controller, portals) = Rig(host, DeviceKind.Desktop, portalCameras: 2);
        // The order the list must have: the main camera at index 0, then the portal cameras in the
        // order given.
        var all = new[] { controller.MainCamera, portals[0], portals[1] };
        foreach (var expected in new[] { 1, 2, 0 })
        {
            // C is released for a frame after each press so that the next one counts as new. The
            // index is checked after both frames, so press and release together advance it by one.
            host.Input.Keys.Add(Key.C);
            host.Step();
            host.Input.Keys.Remove(Key.C);
            host.Step();
            Assert.Equal(expected, controller.CameraIndex);
            // Compares the whole list, so enabling the next camera must also disable the one
            // before it.
            Assert.Equal([.. all.Select((_, i) => i == expected)], all.Select(c => c.Enabled));
        }
        Assert.Equal(all, controller.AllCameras);
    }

    /// <summary>
    /// The list has one entry, so the index wraps from 0 to 0. A main camera that starts disabled
    /// must stay so until C is pressed, and the press then enables it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_only_the_main_camera_cycling_leaves_it_enabled_and_never_switches_a_camera_at_start(bool mainEnabled)
    {
        using var host = new HeadlessHost(new CodeSceneSource());
        var (controller, _) = Rig(host, DeviceKind.Desktop, mainEnabled: mainEnabled);
        host.Step();
        Assert.Equal(mainEnabled, controller.MainCamera.Enabled);
        host.Input.Keys.Add(Key.C);
        host.Step();
        Assert.Equal(0, controller.CameraIndex);
        Assert.True(controller.MainCamera.Enabled);
    }

    public static TheoryData<Vector3> Points => [Vector3.Zero, new Vector3(1, 2, 3), new Vector3(-4.5f, 0.25f, 1e4f)];

    [Theory]
    [MemberData(nameof(Points))]
    public void PosToV4_and_ToV3_round_trip_a_point_and_ToV3_drops_w_without_dividing(Vector3 point)
    {
        Assert.Equal(new Vector4(point, 1f), MathUtil.PosToV4(point));
        Assert.Equal(point, MathUtil.ToV3(MathUtil.PosToV4(point)));
        // With w = 2 a perspective divide would give (1, 2, 3); keeping (2, 4, 6) shows that w is
        // only dropped.
        Assert.Equal(new Vector3(2, 4, 6), MathUtil.ToV3(new Vector4(2, 4, 6, 2)));
        Assert.Equal(Vector3.Zero, MathUtil.ZeroV3);
        Assert.Equal(Vector3.One, MathUtil.OneV3);
    }

    /// <summary>
    /// Euler angles in degrees and a scale. The last pose scales the axes unequally, so the scale
    /// has to be removed from each axis separately to get the rotation back.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.One },
        { new(30, 45, 0), new(2, 2, 2) },
        { new(-80, 170, 25), new(1, 3, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void QuaternionFromMatrix_gives_back_the_rotation_of_a_scaled_and_moved_matrix(Vector3 euler, Vector3 scale)
    {
        var rotation = Rotations.FromEuler(euler);
        // System.Numerics multiplies row vectors, so this product scales first, then rotates, then
        // moves.
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(5, -2, 7);
        var back = MathUtil.QuaternionFromMatrix(m);
        // Compares rotated axes and not the quaternions, because q and -q are the same rotation.
        // Two perpendicular axes are enough to fix it.
        AssertNear(Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitZ, back));
        AssertNear(Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitY, back));
    }

    /// <summary>A controller on a camera object at the origin, with fixed speeds, on a device of <paramref name="kind"/>.</summary>
    private static (CamController Controller, Camera[] Portals) Rig(HeadlessHost host, DeviceKind kind, int portalCameras = 0, bool mainEnabled = true)
    {
        host.Engine.Input.Device = kind;
        var scene = host.Scenes.CreateScene("fly");
        var main = scene.CreateObject("Main Camera").AddComponent<Camera>();
        main.Enabled = mainEnabled;
        var portals = new Camera[portalCameras];
        for (var i = 0; i < portalCameras; i++)
        {
            portals[i] = scene.CreateObject($"Portal {i}").AddComponent<Camera>();
            // Portal cameras start disabled, so with the default arguments the main camera is the
            // one enabled at the start.
            portals[i].Enabled = false;
        }
        // The mobile look speed is 1 here, so one pixel of drag is one degree.
        var controller = main.SceneObject.AddComponent(new CamController { MainCamera = main, PortalCameras = portals, DesktopCamera = Desktop(), MobileCamera = Mobile(look: 1f) });
        return (controller, portals);
    }

    /// <summary>
    /// In a quaternion product the right-hand factor acts first: the pitch about the X axis, then
    /// the yaw about world up.
    /// </summary>
    private static Quaternion Turn(float yaw, float pitch) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Rotations.Deg2Rad) * Quaternion.CreateFromAxisAngle(Right, pitch * Rotations.Deg2Rad);

    /// <summary>
    /// Internal because the tilt camera tests use these helpers too. The distance is taken over all
    /// three axes together.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The absolute value accepts q and -q as equal. The dot product is the cosine of half the
    /// angle between the rotations, so the default tolerance admits about 1.6 degrees.
    /// </summary>
    internal static void AssertNear(Quaternion expected, Quaternion actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) >= 1f - tolerance, $"expected {expected}, got {actual}");

    /// <summary>Feeds finger reports to an input state, one frame per call.</summary>
    private sealed class Fingers(InputState input)
    {
        /// <summary>
        /// The list is the complete set of fingers down in that frame: leaving out an id lifts that
        /// finger, and a call without arguments lifts them all. InputState works out the phases and
        /// movements by comparing successive reports.
        /// </summary>
        public void Apply(params (int Id, Vector2 Position, int Taps)[] fingers)
        {
            var report = new InputReport();
            report.Fingers.AddRange(fingers);
            input.Apply(report);
        }
    }
}
