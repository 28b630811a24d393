/*
 * Tests how an animator delivers a clip's events to components on the object it animates: which
 * methods it picks, how often and in what order it calls them, and what happens when a handler
 * pauses playback, throws or does not exist. A test builds an AnimationStage, puts receivers on
 * its Model, starts a clip or controller, and then runs simulated time before checking the result.
 * EventLog records calls as text, and the private components at the end stand for special kinds of
 * receiver.
 */
using Folio.Platform.Animation;
using Folio.Platform.Scenes;

namespace Folio.Tests.Animation;

public class AnimatorEventTests
{
    /// <summary>Events "a" at 0, "b" half way and "c" at the end of a one-second clip.</summary>
    private static AnimationClip Marked(WrapMode wrap) => new AnimationClipBuilder("marked", 1f, wrap)
        .Event(0f, "Alert", "a")
        .Event(0.5f, "Alert", "b")
        .Event(1f, "Alert", "c")
        .Build();

    [Fact]
    public void Events_call_the_named_method_on_every_component_of_the_animated_object_that_has_it()
    {
        using var stage = new AnimationStage();
        var withText = stage.Model.AddComponent<EventLog>();
        var withoutArgument = stage.Model.AddComponent<BareAlert>();
        stage.Model.AddComponent<Silent>();
        var onChild = stage.Child("Part").AddComponent<EventLog>();
        var clip = new AnimationClipBuilder("talk", 1f)
            .Event(0f, "Alert", "Started")
            .Event(0.25f, "NotifyEvent")
            .Event(0.5f, "Level", 0.75f)
            .Event(0.5f, "Stage", 3)
            .Event(1f, "Alert", "Ended")
            .Build();
        stage.Play(clip);

        stage.Run(2);

        Assert.Equal(["Started", "NotifyEvent", "Level 0.75", "Stage 3", "Ended"], withText.Calls);
        // Both Alert events, Started and Ended, carry a string and still reach a method that takes
        // no parameter, hence 2.
        Assert.Equal(2, withoutArgument.Count);
        Assert.Empty(onChild.Calls);
    }

    /// <summary>
    /// The end of the run is inclusive: 2.5 s of looping meets events at 0, 0.5, 1, 1, 1.5, 2, 2
    /// and 2.5, and where two passes meet, the old pass's c comes before the new pass's a. PingPong
    /// turns at 1 and 2, and the event at a turn fires once there, not twice. Rows whose frameTime
    /// equals seconds cover the run in a single frame, so the skipped events must be replayed in
    /// order. At speed 0 not even the event at time 0 fires.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1f, 1f, 0.25, 2.5, "a b c a b c a b")]
    [InlineData(WrapMode.Loop, 1f, 1f, 2.5, 2.5, "a b c a b c a b")]
    [InlineData(WrapMode.Loop, 1f, 2f, 0.25, 1.25, "a b c a b c a b")]
    [InlineData(WrapMode.Loop, 1f, -1f, 0.25, 2.5, "c b a c b a c b")]
    [InlineData(WrapMode.Loop, -1f, 1f, 0.25, 2.5, "c b a c b a c b")]
    [InlineData(WrapMode.Loop, -1f, 1f, 2.5, 2.5, "c b a c b a c b")]
    [InlineData(WrapMode.PingPong, 1f, 1f, 0.25, 2.5, "a b c b a b")]
    [InlineData(WrapMode.PingPong, 1f, 1f, 2.5, 2.5, "a b c b a b")]
    [InlineData(WrapMode.Once, 1f, 1f, 0.25, 3, "a b c")]
    [InlineData(WrapMode.Once, 1f, 1f, 3, 3, "a b c")]
    [InlineData(WrapMode.ClampForever, -1f, 1f, 0.25, 3, "c b a")]
    [InlineData(WrapMode.Loop, 1f, 0f, 0.25, 2, "")]
    public void Each_event_fires_once_per_pass_whatever_the_frame_step_speed_or_direction(
        WrapMode wrap, float stateSpeed, float speed, double frameTime, double seconds, string expected)
    {
        using var stage = new AnimationStage(frameTime);
        var log = stage.Model.AddComponent<EventLog>();
        stage.Play(Marked(wrap), stateSpeed, speed);

        stage.Run(seconds);

        Assert.Equal(expected, log.Joined);
    }

    [Theory]
    [InlineData(WrapMode.Once, 0.25)]
    [InlineData(WrapMode.Loop, 0.25)]
    [InlineData(WrapMode.Loop, 3.0)]
    public void Events_at_the_end_fire_before_the_state_exits_and_the_next_pass_does_not_start(WrapMode wrap, double frameTime)
    {
        using var stage = new AnimationStage(frameTime);
        var log = stage.Model.AddComponent<EventLog>();
        var next = new AnimationClipBuilder("next", 10f).Event(0f, "Alert", "next").Build();
        var controller = new AnimatorControllerBuilder("exit")
            .State("First", Marked(wrap))
            .State("Second", next)
            .ExitTransition("First", "Second")
            .Build();
        var animator = stage.Animate(controller);

        stage.Run(3);

        // When First loops, its end at 1 s is also the start of another pass, so a second "a" here
        // would mean the exit came too late.
        Assert.Equal("a b c next", log.Joined);
        Assert.Equal("Second", animator.CurrentState.Name);
        // First uses 1 s of the 3 s run, which leaves 2 s for Second even when one 3 s frame spans
        // both. Multiplying by the 10 s clip length turns normalized time back into seconds.
        Assert.Equal(2f, animator.CurrentState.NormalizedTime * 10f, 3);
    }

    [Fact]
    public void A_handler_that_freezes_the_animator_stops_it_at_its_event_and_play_resumes_from_there()
    {
        using var stage = new AnimationStage(frameTime: 1.0);
        var pauser = stage.Model.AddComponent<Pauser>();
        var stages = new AnimationClipBuilder("stages", 4f, WrapMode.Loop)
            .Event(1.95f, "Alert", "pause")
            .Event(3.95f, "Alert", "pause")
            .Build();
        var animator = stage.Play(stages);

        // The second 1 s frame goes from 1 to 2 and crosses 1.95, where the handler sets the speed
        // to 0. The remainder of that frame must be dropped, so the time ends at 1.95 and not at
        // 2.
        stage.Run(5);

        Assert.Equal(1, pauser.Pauses);
        Assert.Equal(0f, animator.Speed);
        Assert.Equal(1.95f / 4f, animator.CurrentState.NormalizedTime, 5);

        animator.Speed = 1f;
        // The event at 1.95 must not fire again on resuming, or playback would stop there at once.
        // Two frames lead through 2.95 to 3.95, where the second pause holds for the rest of the
        // run.
        stage.Run(3);

        Assert.Equal(2, pauser.Pauses);
        Assert.Equal(3.95f / 4f, animator.CurrentState.NormalizedTime, 5);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_receivers_still_get_the_event()
    {
        using var stage = new AnimationStage();
        stage.Model.AddComponent<Throwing>();
        var log = stage.Model.AddComponent<EventLog>();
        stage.Play(new AnimationClipBuilder("x", 1f).Event(0.5f, "Alert", "boom").Build());

        stage.Run(1);

        Assert.Equal(["boom"], log.Calls);
        Assert.True(stage.Log.Contains("Throwing.Alert"));
    }

    [Fact]
    public void An_event_no_component_takes_is_reported_once_when_the_clip_is_bound()
    {
        using var stage = new AnimationStage();
        stage.Play(new AnimationClipBuilder("lonely", 1f, WrapMode.Loop).Event(0.5f, "Missing", "x").Build());

        stage.Run(3);

        // The loop passes 0.5 three times in 3 s, so reporting at each firing would leave three
        // lines instead of one.
        Assert.Single(stage.Log.Recent, l => l.Contains("Missing", StringComparison.Ordinal));
    }

    private sealed class BareAlert : Component
    {
        public int Count { get; private set; }

        public void Alert() => Count++;
    }

    /// <summary>Has a method of the right name that takes another argument type, so it must not be called.</summary>
    private sealed class Silent : Component
    {
        public void Alert(int value) => throw new InvalidOperationException($"called with {value}");
    }

    private sealed class Pauser : Component
    {
        public int Pauses { get; private set; }

        public void Alert(string message)
        {
            if (message == "pause")
            {
                Pauses++;
                // Runs while the animator is still dispatching the event, so the speed changes in
                // the middle of a frame.
                GetComponent<Animator>()!.Speed = 0f;
            }
        }
    }

    private sealed class Throwing : Component
    {
        public void Alert(string message) => throw new InvalidOperationException(message);
    }
}
