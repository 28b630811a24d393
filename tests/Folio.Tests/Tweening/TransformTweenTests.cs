/*
 * Checks what transform, alpha, colour and plain value tweens write to their targets, using a
 * headless engine that advances 64 frames per simulated second. Each test builds its own
 * TweenWorld, starts tweens, runs the host for a set time and compares the resulting state with
 * hand-worked numbers. Times are sums of powers of two, so midpoints fall on whole frames and many
 * results can be compared exactly. Results that pass through rotations or parent transforms go
 * through AssertNear instead, because those conversions round.
 */
using System.Numerics;
using Folio.Platform.Mathematics;
using Folio.Platform.Tweening;

namespace Folio.Tests.Tweening;

public class TransformTweenTests
{
    [Fact]
    public void Transitions_move_local_x_and_scale_x_and_y_from_the_current_values()
    {
        using var world = new TweenWorld();
        var menu = world.Object("Menu").Transform;
        menu.LocalPosition = new Vector3(100, 0, 0);
        menu.LocalScale = new Vector3(2, 2, 2);
        var item = world.Object("Item", menu).Transform;
        item.LocalPosition = new Vector3(540, 20, 5);
        item.LocalScale = new Vector3(0, 0, 1);
        // The x scale ends at about 0.918, so a widest value above 0.95 can only come from the
        // curve passing its target and returning.
        var widest = 0f;
        item.TransitionLocalX(347.1f, 0.5f, Ease.Smooth);
        item.TransitionScaleXY(new Vector2(0.9182875f, 1f), 1f, Ease.OutBack).OnUpdate(_ => widest = MathF.Max(widest, item.LocalScale.X));

        world.Host.Run(0.25);
        // At 0.25 s of a 0.5 s move the smooth curve is at one half, so x is the mean of 540 and
        // 347.1. Y and z keep 20 and 5 because the transition writes x alone.
        Assert.Equal(new Vector3((540 + 347.1f) / 2, 20, 5), item.LocalPosition);
        world.Host.Run(0.75);

        Assert.Equal(new Vector3(347.1f, 20, 5), item.LocalPosition);
        Assert.Equal(new Vector3(0.9182875f, 1f, 1f), item.LocalScale);
        Assert.True(widest > 0.95f, $"the back curve should overshoot, widest x scale was {widest}");
        Assert.Equal(new Vector3(100, 0, 0), menu.LocalPosition);
    }

    [Fact]
    public void World_moves_reach_the_world_target_under_a_moved_and_scaled_parent()
    {
        using var world = new TweenWorld();
        var parent = world.Object("Parent").Transform;
        parent.Position = new Vector3(5, 10, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        parent.LocalRotation = Rotations.FromEuler(0, 90, 0);
        var cover = world.Object("Cover", parent).Transform;
        cover.LocalPosition = new Vector3(1, 1, 1);
        // Read after the parent is moved, scaled and turned, since the world position depends on
        // all three.
        var start = cover.Position;

        world.Tweens.MoveY(cover, start.Y + 30, 1f).Ease(Ease.OutElastic);
        world.Host.Run(1);

        AssertNear(start with { Y = start.Y + 30 }, cover.Position);
        world.Tweens.Move(cover, new Vector3(-3, 4, 8), 0.5f);
        world.Host.Run(0.5);
        AssertNear(new Vector3(-3, 4, 8), cover.Position);
    }

    [Fact]
    public void Single_axis_loops_on_different_axes_run_side_by_side()
    {
        using var world = new TweenWorld();
        var hand = world.Object("Hand").Transform;
        hand.LocalPosition = new Vector3(10, 20, 30);
        // Both loops write the same LocalPosition, so each must leave the other's axis alone. X is
        // 11 halfway out (0.25 s), 11 again halfway back (0.75 s) and 10 after the full second.
        world.Tweens.MoveLocalX(hand, 12f, 0.5f).PingPong();
        world.Tweens.MoveLocalY(hand, 24f, 0.5f).PingPong();

        world.Host.Run(0.25);
        Assert.Equal(new Vector3(11, 22, 30), hand.LocalPosition);
        world.Host.Run(0.5);
        Assert.Equal(new Vector3(11, 22, 30), hand.LocalPosition);
        world.Host.Run(0.25);
        Assert.Equal(new Vector3(10, 20, 30), hand.LocalPosition);
    }

    [Fact]
    public void Rotations_turn_about_an_own_axis_to_a_quaternion_and_through_euler_angles()
    {
        using var world = new TweenWorld();
        var button = world.Object("Button").Transform;
        button.LocalPosition = new Vector3(3, 4, 5);
        var spin = world.Tweens.RotateAround(button, Vector3.UnitZ, -360f, 2f).Restart();

        world.Host.Run(0.5);
        AssertNear(new Vector3(0, 0, 270), button.LocalEulerAngles, 0.01f);
        // The total is now 2 + 1/64 s, one frame into the second pass. That frame turns 360/128 =
        // 2.8125 degrees backwards from 360, giving 357.1875.
        world.Host.Run(1.5 + 1 / 64.0);
        AssertNear(new Vector3(0, 0, 360f - 360f / 128), button.LocalEulerAngles, 0.01f);
        Assert.Equal(new Vector3(3, 4, 5), button.LocalPosition);
        spin.Cancel();
        button.LocalRotation = Quaternion.Identity;

        var parent = world.Object("Parent").Transform;
        parent.LocalRotation = Rotations.FromEuler(30, 0, 0);
        var lid = world.Object("Lid", parent).Transform;
        var target = Rotations.FromEuler(0, 120, 45);
        world.Tweens.Rotate(lid, target, 1f).Ease(Ease.InOutCubic);
        world.Host.Run(1);
        // A quaternion and its negation describe the same rotation, so the sign of the dot product
        // is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(target, lid.Rotation)) > 0.99999f);

        // 720 degrees equals no turn as a quaternion, so the angles themselves must be blended:
        // 0.375 of 720 is 270. This relies on the button having been reset to identity above.
        world.Tweens.RotateLocalEuler(button, new Vector3(0, 720, 0), 1f);
        world.Host.Run(0.375);
        AssertNear(new Vector3(0, 270, 0), button.LocalEulerAngles, 0.01f);
    }

    [Fact]
    public void Alpha_colour_and_plain_values_blend_to_their_targets()
    {
        using var world = new TweenWorld();
        var image = world.Object("Image").AddComponent<ImageProbe>();
        var point = Vector3.Zero;
        world.Tweens.Alpha(image, 0.5f, 1f);
        world.Tweens.Color(image, new Vector4(1, 0, 0.5f, 0), 1f);
        world.Tweens.Value(image, new Vector3(0, 10, 0), new Vector3(4, 2, 0), 1f, v => point = v);

        world.Host.Run(0.5);
        Assert.Equal(0.75f, image.Alpha);
        Assert.Equal(new Vector4(1, 0.5f, 0.75f, 0.5f), image.Color);
        Assert.Equal(new Vector3(2, 6, 0), point);
        world.Host.Run(0.5);

        Assert.Equal(0.5f, image.Alpha);
        Assert.Equal(new Vector4(1, 0, 0.5f, 0), image.Color);
        Assert.Equal(new Vector3(4, 2, 0), point);
    }

    [Fact]
    public void A_speed_sets_the_duration_from_the_distance_measured_at_the_start()
    {
        using var world = new TweenWorld();
        var cube = world.Object("Cube").Transform;
        // The speed replaces the 99 s duration. The cube is moved to 5 during the delay, so the
        // distance is 10 - 5 = 5 and the move lasts 5 / 5 = 1 s, reaching 7.5 halfway.
        var move = world.Tweens.MoveLocalX(cube, 10f, 99f).Speed(5f).Delay(0.5f);
        world.Host.Run(0.25);
        cube.LocalPosition = new Vector3(5, 0, 0);

        world.Host.Run(0.25 + 0.5);
        Assert.Equal(7.5f, cube.LocalPosition.X);
        world.Host.Run(0.5);
        Assert.True(move.IsDone);
        Assert.Equal(10f, cube.LocalPosition.X);
    }

    /// <summary>
    /// A NaN in the actual vector makes the distance NaN, which fails the comparison, so it cannot
    /// pass as near.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.0001f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
