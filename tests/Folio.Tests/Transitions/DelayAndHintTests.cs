/*
 * Drives DelayTransitions and HelperHandDummy on a headless host whose clock advances only when a
 * test steps it. The constructor fixes the frame length before any frame runs, so times can be
 * counted in frames: 20 frames are one second. A test adds its component to the shared live scene,
 * steps or runs the host, and then reads the engine clock, the object's position or the tween
 * list. Both components act on later frames, so an assertion holds only for the number of frames
 * run before it.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Scenes;
using Folio.Tests.Core;
using Folio.menu;

namespace Folio.Tests.Transitions;

/// <summary>The delayed scene events and the bobbing hint, on frames of 0.05 s.</summary>
public sealed class DelayAndHintTests : IDisposable
{
    private const float Offset = 0.4f;
    private static readonly Vector3 Start = new(1, 2, 3);

    private readonly HeadlessHost host;
    private readonly Scene scene;

    public DelayAndHintTests()
    {
        (host, scene) = TestScenes.Live();
        host.FrameTime = 0.05;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_first_event_is_raised_on_the_first_frame_and_each_request_raises_the_second_once_after_the_delay()
    {
        var delay = scene.CreateObject("Captions").AddComponent(new DelayTransitions());
        Assert.Equal(1f, delay.DelayTime);
        var first = 0;
        var second = new List<double>();
        delay.transitions.AddListener(() => first++);
        delay.DelayAniamtion.AddListener(() => second.Add(host.Engine.Clock.Time));
        Assert.Equal(0, first);

        host.Step();
        Assert.Equal(1, first);
        // No frame runs between this reading and the request below, so it is the exact time of the
        // first request.
        var pressed = host.Engine.Clock.Time;
        delay.DelayAnimation();
        // Four frames put the second request 0.2 s after the first, and the two second events must
        // keep that same gap.
        host.Step(4);
        delay.DelayAnimation();
        // Now 0.2 + 0.7 = 0.9 s after the first request, still short of the 1 s delay.
        host.Run(0.7);
        Assert.Empty(second);

        // Ends 1.9 s after the first request and 1.7 s after the second, so both delays have run
        // out.
        host.Run(1);
        Assert.Equal(1, first);
        Assert.Equal(2, second.Count);
        // The extra 0.05 lets the end of the delay be noticed up to one frame late.
        Assert.InRange(second[0] - pressed, 1.0 - 1e-6, 1.05 + 1e-6);
        Assert.InRange(second[1] - second[0], 0.2 - 1e-6, 0.2 + 1e-6);
        host.Run(3);
        Assert.Equal(2, second.Count);
    }

    /// <summary>
    /// The position is set before the component is added, so the bob is measured from Start and not
    /// from the origin.
    /// </summary>
    private HelperHandDummy Hint(bool x, bool y)
    {
        var hand = scene.CreateObject("Hand");
        hand.Transform.LocalPosition = Start;
        return hand.AddComponent(new HelperHandDummy { offset = Offset, X = x, Y = y });
    }

    private void Screen(int width, int height)
    {
        host.Input.ScreenWidth = width;
        host.Input.ScreenHeight = height;
    }

    /// <summary>Orientation at the first frame, orientation from 1 s on, and how long after the first frame the hand first moves.</summary>
    [Theory]
    [InlineData(true, true, 0.0)]
    [InlineData(true, false, 0.0)]
    [InlineData(false, false, 3.0)]
    [InlineData(false, true, 3.0)]
    public void The_hint_starts_at_once_in_landscape_left_and_after_3_seconds_otherwise(bool landscapeAtStart, bool landscapeLater, double startsAfter)
    {
        Screen(landscapeAtStart ? 1280 : 720, landscapeAtStart ? 720 : 1280);
        var hint = Hint(x: false, y: true);
        double? firstFrame = null;
        double? firstMove = null;
        // At most 100 frames, or 5 s, which leaves room for the 3 s wait; a hand that never moves
        // ends in the null check below.
        for (var frame = 0; frame < 100 && firstMove is null; frame++)
        {
            host.Step();
            firstFrame ??= host.Engine.Clock.Time;
            if (hint.Transform.LocalPosition.Y != Start.Y)
            {
                firstMove = host.Engine.Clock.Time - firstFrame;
            }
            // Resizes after the step, so the hint first sees the new size on the next frame. In
            // the false, true case the turn to landscape at 1 s must not cut the 3 s wait short.
            if (host.Engine.Clock.Time - firstFrame >= 1)
            {
                Screen(landscapeLater ? 1280 : 720, landscapeLater ? 720 : 1280);
            }
        }
        Assert.NotNull(firstMove);
        Assert.InRange(firstMove.Value, startsAfter - 1e-6, startsAfter + 1e-6);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_hint_bobs_there_and_back_in_half_a_second_each_way_on_its_axes(bool x, bool y)
    {
        var hint = Hint(x, y);
        // Frames of 0.05 s to run, then the fraction of the offset the hand should be from its start.
        (int Frames, float Fraction)[] path = [(5, 0.5f), (5, 1f), (5, 0.5f), (5, 0f), (10, 1f), (20, 1f), (10, 0f)];
        // The frame counts add up along the path. One way takes 10 frames and a round trip 20, so
        // the 20-frame entry starts and ends at the full offset.
        foreach (var (frames, fraction) in path)
        {
            host.Step(frames);
            // An axis that is off stays at Start. With x only and a fraction of 0.5 the hand is
            // expected at (1.2, 2, 3).
            var expected = Start + (new Vector3(x ? 1 : 0, y ? 1 : 0, 0) * Offset * fraction);
            Assert.True(Vector3.Distance(expected, hint.Transform.LocalPosition) < 1e-4f, $"expected {expected}, got {hint.Transform.LocalPosition}");
        }
    }

    [Fact]
    public void Disable_holds_the_hint_where_it_is_and_removes_it()
    {
        var hint = Hint(x: true, y: true);
        // Three frames are 0.15 s into a 0.5 s swing, so the hand is caught between its ends.
        host.Step(3);
        Assert.True(host.Engine.Tweens.IsTweening(hint.SceneObject));
        var at = hint.Transform.LocalPosition;

        hint.Disable();
        // A second call in the same frame must do no harm; the object is still there because its
        // removal waits for the next step.
        hint.Disable();
        Assert.False(hint.SceneObject.IsDestroyed);
        Assert.Equal(at, hint.Transform.LocalPosition);
        host.Step();

        Assert.True(hint.SceneObject.IsDestroyed);
        Assert.Equal(at, hint.Transform.LocalPosition);
        Assert.Null(scene.Find("Hand"));
        Assert.Equal(0, host.Engine.Tweens.Count);
        // Calling it on the destroyed object must not throw either.
        hint.Disable();
    }
}
