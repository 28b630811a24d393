/*
 * Checks that the tilt camera swings round its target according to the mean of recent acceleration
 * readings. The nested Rig builds a scene with a target and a camera, and its Hold method keeps
 * one reading for a number of frames. Its Expected method works out the resulting position
 * independently, from the start pose and two angles, for the tests to compare. Horizontal swing is
 * -60 degrees per unit of x, and vertical swing is 60 degrees per unit of y above the neutral
 * -0.5, limited to 60 and 30 degrees either way.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Scenes;
using Folio.cameras;
using static Folio.Tests.Cameras.FlyCameraTests;

namespace Folio.Tests.Cameras;

/// <summary>The tilt camera: the swing from the smoothed reading, its limits, the averaging window, and the start pose.</summary>
public class GravityCameraTests
{
    private static readonly Vector3 Start = new(0, 0, -5);

    private sealed class Rig : IDisposable
    {
        public Rig(Vector3? pivotOffset = null)
        {
            Host = new HeadlessHost(new CodeSceneSource());
            var scene = Host.Scenes.CreateScene("tilt");
            var target = scene.CreateObject("Model");
            target.Transform.Position = new Vector3(0, 0.5f, 0);
            var camera = scene.CreateObject("Camera");
            camera.Transform.Position = Start;
            camera.Transform.LookAt(target.Transform.Position);
            // Taken after LookAt and before the component exists, so it is the untouched pose that
            // swings are measured from and restored to.
            StartRotation = camera.Transform.Rotation;
            Tilt = camera.AddComponent(new GravityCamera { target = target, centerOffset = pivotOffset ?? Vector3.Zero });
        }

        public HeadlessHost Host { get; }

        public GravityCamera Tilt { get; }

        public Quaternion StartRotation { get; }

        public Transform Camera => Tilt.Transform;

        /// <summary>
        /// Read from the live target and offset; with the offset (0, -0.2, 0.3) it is (0, 0.3,
        /// 0.3).
        /// </summary>
        public Vector3 Pivot => Tilt.target.Transform.Position + Tilt.centerOffset;

        /// <summary>
        /// The reading stays set after the call, and each frame stepped adds it to the queue once
        /// while the component is enabled.
        /// </summary>
        public void Hold(Vector3 reading, int frames)
        {
            Host.Input.Acceleration = reading;
            Host.Step(frames);
        }

        /// <summary>Where the swing by <paramref name="h"/> then <paramref name="v"/> degrees puts the camera, worked out by hand.</summary>
        public Vector3 Expected(float h, float v)
        {
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, float.DegreesToRadians(h));
            var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.DegreesToRadians(v));
            // Turns the arm from pivot to camera about world Y first, then about world X. The
            // order matters when both angles are non-zero.
            return Pivot + Vector3.Transform(Vector3.Transform(Start - Pivot, yaw), pitch);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// A reading and the two angles it must give. For (0.1, -0.75, 0), h is -60 * 0.1 = -6 and v is
    /// 60 * (-0.75 + 0.5) = -15. The z part has no effect.
    /// </summary>
    public static TheoryData<Vector3, float, float> HeldReadings => new()
    {
        // Upright and square to the viewer: the full swing down.
        { new(0, -1, 0), 0f, -30f },
        // The neutral hold: the start pose.
        { new(0, -0.5f, -0.87f), 0f, 0f },
        { GravityCamera.Neutral, 0f, 0f },
        // Lying on its side: both ranges reached exactly.
        { new(1, 0, 0), -60f, 30f },
        { new(-0.1f, -0.5f, 0), 6f, 0f },
        { new(0.1f, -0.75f, 0), -6f, -15f },
        // Beyond the ranges the swing stays at the limit.
        { new(-3, 2, 0), 60f, 30f },
        { new(3, -4, 0), -60f, -30f },
    };

    [Theory]
    [MemberData(nameof(HeldReadings))]
    public void A_reading_held_for_the_window_swings_the_camera_round_the_pivot_within_the_ranges(Vector3 reading, float h, float v)
    {
        using var rig = new Rig(new Vector3(0, -0.2f, 0.3f));
        // Five equal readings fill the default window, so their mean is the reading itself.
        rig.Hold(reading, 5);
        AssertNear(rig.Expected(h, v), rig.Camera.Position, 1e-3f);
        // The right-hand factor acts first: start rotation, yaw, then pitch, the same order as in
        // Expected.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.DegreesToRadians(v)) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, float.DegreesToRadians(h)) * rig.StartRotation;
        AssertNear(turned, rig.Camera.Rotation, 1e-3f);
    }

    [Fact]
    public void The_mean_is_over_the_last_five_readings_and_one_new_reading_moves_it_by_a_fifth()
    {
        using var rig = new Rig();
        rig.Hold(new Vector3(0, -0.5f, 0), 4);
        rig.Hold(new Vector3(1, -0.5f, 0), 1);
        // Four readings of x = 0 and one of 1 have the mean 0.2, which gives -12 degrees.
        AssertNear(rig.Expected(-12f, 0f), rig.Camera.Position, 1e-3f);
        // Until the window is full the mean is over the readings so far.
        using var fresh = new Rig();
        fresh.Hold(new Vector3(0.5f, -0.5f, 0), 1);
        fresh.Hold(new Vector3(0, -0.5f, 0), 1);
        // Two readings, 0.5 and 0, have the mean 0.25, which gives -15 degrees; dividing by the
        // full window would give -6.
        AssertNear(fresh.Expected(-15f, 0f), fresh.Camera.Position, 1e-3f);
    }

    [Fact]
    public void Lowering_the_window_while_running_keeps_the_queue_and_raising_it_lets_the_queue_grow_a_reading_a_frame()
    {
        using var rig = new Rig();
        rig.Hold(GravityCamera.Neutral, 5);
        rig.Tilt.filterWindowSize = 2;
        rig.Hold(GravityCamera.Neutral, 3);
        // With a window of 2, three more frames leave all five readings: a frame takes out no more
        // than it puts in.
        Assert.Equal(5, rig.Tilt.filter!.Count);
        rig.Tilt.filterWindowSize = 8;
        rig.Hold(GravityCamera.Neutral, 1);
        Assert.Equal(6, rig.Tilt.filter.Count);
        // Five more frames would make eleven readings, but the queue stops at the window of 8.
        rig.Hold(GravityCamera.Neutral, 5);
        Assert.Equal(8, rig.Tilt.filter.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_window_of_zero_or_less_leaves_no_reading_and_swings_to_the_lower_limit_of_each_range(int window)
    {
        using var rig = new Rig();
        rig.Tilt.filterWindowSize = window;
        rig.Hold(GravityCamera.Neutral, 3);
        Assert.Empty(rig.Tilt.filter!);
        // With no readings the swing is the one Clamp gives for a value that is not a number: the
        // lower limit of both ranges.
        AssertNear(rig.Expected(-60f, -30f), rig.Camera.Position, 1e-3f);
    }

    public static TheoryData<float, float, float, float> Clamps => new()
    {
        { 5f, 0f, 10f, 5f },
        { -1f, 0f, 10f, 0f },
        { 11f, 0f, 10f, 10f },
        { float.NaN, -30f, 30f, -30f },
        { float.PositiveInfinity, -30f, 30f, 30f },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void Clamp_keeps_a_value_within_its_limits_and_a_value_that_is_not_a_number_gives_the_lower_one(float value, float min, float max, float expected) =>
        Assert.Equal(expected, GravityCamera.Clamp(value, min, max));

    [Fact]
    public void The_start_pose_is_restored_every_frame_and_at_once_when_the_component_is_disabled()
    {
        using var rig = new Rig();
        rig.Hold(new Vector3(0.3f, -0.9f, 0), 5);
        Assert.NotEqual(Start, rig.Camera.Position);
        // Moving the camera by other means is undone on the next frame.
        rig.Camera.Position = new Vector3(9, 9, 9);
        rig.Hold(new Vector3(0.3f, -0.9f, 0), 1);
        AssertNear(rig.Expected(-18f, -24f), rig.Camera.Position, 1e-3f);

        rig.Tilt.Enabled = false;
        // No frame is stepped in between, so the restore happens while Enabled is being set. The
        // comparison is exact because the stored pose is put back, not calculated.
        Assert.Equal(Start, rig.Camera.Position);
        Assert.Equal(rig.StartRotation, rig.Camera.Rotation);
        rig.Hold(new Vector3(1, 0, 0), 3);
        Assert.Equal(Start, rig.Camera.Position);

        // Enabled again, it carries on with the readings it had.
        rig.Tilt.Enabled = true;
        rig.Hold(new Vector3(0.3f, -0.9f, 0), 1);
        // The readings of 1 held while disabled must not have entered the queue; with them the
        // mean x would be 0.72 and the swing about -43 degrees.
        AssertNear(rig.Expected(-18f, -24f), rig.Camera.Position, 1e-3f);
    }

    [Fact]
    public void Disabled_before_its_first_frame_it_leaves_the_camera_where_it_stands()
    {
        using var rig = new Rig();
        // No frame has run yet, so disabling must not put the camera anywhere else.
        rig.Tilt.Enabled = false;
        Assert.Equal(Start, rig.Camera.Position);
        rig.Host.Step();
        Assert.Equal(Start, rig.Camera.Position);
    }

    [Fact]
    public void Recentring_makes_the_present_hold_the_neutral_one()
    {
        using var rig = new Rig();
        rig.Hold(new Vector3(0.4f, -0.2f, 0), 5);
        rig.Tilt.Recentre();
        // One more frame applies the new neutral; the reading is unchanged, so the swing is zero.
        rig.Hold(new Vector3(0.4f, -0.2f, 0), 1);
        AssertNear(Start, rig.Camera.Position, 1e-3f);
        rig.Hold(new Vector3(0.5f, -0.2f, 0), 5);
        // The difference from the new neutral is 0.1 in x and 0 in y, hence -6 and 0 degrees. Five
        // frames replace the whole window.
        AssertNear(rig.Expected(-6f, 0f), rig.Camera.Position, 1e-3f);
    }
}
