/*
 * Tests how an animator moves between the states of a controller and how it advances time inside
 * one: conditions, triggers, exit times, any-state transitions, direct Play calls, speed,
 * disabling, crossfades and a parameter that drives the time. A test builds a controller, hands it
 * to an AnimationStage, sets parameters and steps frames, because parameter changes and Play
 * requests show their effect on the state in a later step. The state declared first is the one
 * that starts. Unless a test passes a frame time, a step is 0.25 s, and the expected numbers
 * depend on that.
 */
using System.Numerics;
using Folio.Platform.Animation;

namespace Folio.Tests.Animation;

public class AnimatorTransitionTests
{
    /// <summary>
    /// Lasts 1 s, so normalized time in this clip equals the seconds played since the start of the
    /// pass. It has no curves or events, which lets tests share it as a plain target state.
    /// </summary>
    private static readonly AnimationClip Second = new AnimationClipBuilder("second", 1f, WrapMode.Loop).Build();

    /// <summary>
    /// Declares one parameter of each kind, so a theory can pick any of them by name and can ask
    /// about "Go" even in rows that do not use it.
    /// </summary>
    private static AnimatorControllerBuilder Parameters(string name) => new AnimatorControllerBuilder(name)
        .Bool("Flag").Float("Level").Int("Stage").Trigger("Go");

    /// <summary>
    /// Lets one numeric column of test data feed all parameter kinds: nonzero means true for a
    /// bool, and an int is cut from the double. A trigger has no value to store, so 0 means it is
    /// not set at all.
    /// </summary>
    private static void Set(Animator animator, string parameter, double value)
    {
        switch (parameter)
        {
            case "Flag":
                animator.SetBool("Flag", value != 0);
                break;
            case "Level":
                animator.SetFloat("Level", (float)value);
                break;
            case "Stage":
                animator.SetInteger("Stage", (int)value);
                break;
            default:
                if (value != 0)
                {
                    animator.SetTrigger("Go");
                }
                break;
        }
    }

    /// <summary>
    /// Rows with the value equal to the threshold, such as 0.5 against 0.5, pin Greater and Less as
    /// strict comparisons.
    /// </summary>
    [Theory]
    [InlineData("Flag", ConditionMode.True, 0, 1, true)]
    [InlineData("Flag", ConditionMode.True, 0, 0, false)]
    [InlineData("Flag", ConditionMode.False, 0, 0, true)]
    [InlineData("Flag", ConditionMode.False, 0, 1, false)]
    [InlineData("Level", ConditionMode.Greater, 0.5, 0.6, true)]
    [InlineData("Level", ConditionMode.Greater, 0.5, 0.5, false)]
    [InlineData("Level", ConditionMode.Less, 0.5, 0.4, true)]
    [InlineData("Level", ConditionMode.Less, 0.5, 0.5, false)]
    [InlineData("Stage", ConditionMode.Equals, 3, 3, true)]
    [InlineData("Stage", ConditionMode.Equals, 3, 2, false)]
    [InlineData("Stage", ConditionMode.NotEquals, 3, 3, false)]
    [InlineData("Stage", ConditionMode.Greater, 1, 2, true)]
    [InlineData("Go", ConditionMode.Triggered, 0, 1, true)]
    [InlineData("Go", ConditionMode.Triggered, 0, 0, false)]
    public void A_transition_is_taken_exactly_when_its_condition_holds(string parameter, ConditionMode mode, double threshold, double value, bool taken)
    {
        using var stage = new AnimationStage();
        var controller = Parameters("conditions")
            .State("Idle")
            .State("Target", Second)
            .Transition("Idle", "Target", new AnimatorCondition(parameter, mode, (float)threshold))
            .Build();
        var animator = stage.Animate(controller);
        Set(animator, parameter, value);

        stage.Step(2);

        Assert.Equal(taken ? "Target" : "Idle", animator.CurrentState.Name);
        // Holds in all rows for different reasons: where "Go" was set, the transition has used it
        // up, and elsewhere it was never set.
        Assert.False(animator.IsTriggerSet("Go"));
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_uses_it_and_reset_clears_it()
    {
        using var stage = new AnimationStage();
        var controller = Parameters("trigger")
            .State("Idle")
            .State("Target", Second)
            .Transition("Idle", "Target", When.Triggered("Go"), When.True("Flag"))
            .Build();
        var animator = stage.Animate(controller);
        animator.SetTrigger("Go");

        // "Flag" is still false, so the transition fails on its second condition and must not use
        // up the trigger on the way.
        stage.Step(3);
        Assert.True(animator.IsTriggerSet("Go"));

        animator.ResetTrigger("Go");
        animator.SetBool("Flag", true);
        // Now "Flag" holds but the trigger has been reset, so staying in Idle shows that the reset
        // really removed it.
        stage.Step();
        Assert.Equal("Idle", animator.CurrentState.Name);

        animator.SetTrigger("Go");
        stage.Step();
        Assert.Equal("Target", animator.CurrentState.Name);
        Assert.False(animator.IsTriggerSet("Go"));
    }

    /// <summary>
    /// Exit time 0.5 of the 2 s clip is reached at 1 s. Three frames of 0.25 s give 0.75 / 2 =
    /// 0.375, still in First, and the fourth lands exactly on the exit, so Second starts at 0. Two
    /// frames of 0.75 s reach 1.5 s, and the 0.5 s beyond the exit carries over into the 1 s clip
    /// as 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.25, 3, "First", 0.375)]
    [InlineData(0.25, 4, "Second", 0.0)]
    [InlineData(0.75, 2, "Second", 0.5)]
    public void An_exit_time_switches_at_that_point_and_the_rest_of_the_frame_plays_on_in_the_next_state(double frameTime, int frames, string state, double normalizedTime)
    {
        using var stage = new AnimationStage(frameTime);
        var controller = new AnimatorControllerBuilder("exit")
            .State("First", new AnimationClipBuilder("first", 2f).Build())
            .State("Second", Second)
            .ExitTransition("First", "Second", 0.5f)
            .Build();
        var animator = stage.Animate(controller);

        stage.Step(frames);

        Assert.Equal(state, animator.CurrentState.Name);
        Assert.Equal(normalizedTime, animator.CurrentState.NormalizedTime, 4);
    }

    [Fact]
    public void An_exit_time_with_a_condition_waits_for_the_condition_once_reached()
    {
        using var stage = new AnimationStage();
        var controller = Parameters("wait")
            .State("First", new AnimationClipBuilder("first", 1f).Build())
            .State("Second", Second)
            .ExitTransition("First", "Second", 0.5f, When.True("Flag"))
            .Build();
        var animator = stage.Animate(controller);
        animator.SetBool("Flag", true);
        // One step reaches 0.25 of the 1 s clip, so the condition alone is not enough before the
        // exit time.
        stage.Step();
        Assert.Equal("First", animator.CurrentState.Name);

        stage.Step();
        Assert.Equal("Second", animator.CurrentState.Name);

        animator.Play("First");
        animator.SetBool("Flag", false);
        // Six steps are 1.5 s, well past both the exit point and the clip's end. The exit time
        // therefore acts as a lower bound: the transition stays open and is taken in the first
        // step after "Flag" becomes true.
        stage.Step(6);
        Assert.Equal("First", animator.CurrentState.Name);
        animator.SetBool("Flag", true);
        stage.Step();
        Assert.Equal("Second", animator.CurrentState.Name);
    }

    [Fact]
    public void Any_state_transitions_leave_whichever_state_plays_and_chain_within_one_frame()
    {
        using var stage = new AnimationStage();
        var log = stage.Model.AddComponent<EventLog>();
        var play = new AnimationClipBuilder("play", 8f).Event(0f, "Alert", "Started").Build();
        var controller = new AnimatorControllerBuilder("stage")
            .Trigger("Reset").Bool("Start")
            .State("Done")
            .State("Ready")
            .State("Play", play)
            .AnyStateTransition("Ready", When.Triggered("Reset"))
            .Transition("Ready", "Play", When.True("Start"))
            .Build();
        var animator = stage.Animate(controller);
        // Settles the animator in Done, which has no transition of its own, so only the any-state
        // transition can lead out of it.
        stage.Step();

        animator.SetTrigger("Reset");
        animator.SetBool("Start", true);
        // A single step must go from Done to Ready through the trigger, then on to Play through
        // "Start", and also fire Play's event at time 0 in that same frame.
        stage.Step();

        Assert.Equal("Play", animator.CurrentState.Name);
        Assert.Equal(["Started"], log.Calls);
        Assert.False(animator.IsTriggerSet("Reset"));
    }

    /// <summary>
    /// With exit time 0 both transitions hold as soon as their state is entered, so A and B would
    /// swap forever inside one frame without a limit. Two steps run into it twice, yet one log line
    /// is expected.
    /// </summary>
    [Fact]
    public void Transitions_that_always_hold_are_cut_off_within_the_frame_and_reported()
    {
        using var stage = new AnimationStage();
        var controller = new AnimatorControllerBuilder("loop")
            .State("A")
            .State("B")
            .ExitTransition("A", "B", 0f)
            .ExitTransition("B", "A", 0f)
            .Build();
        stage.Animate(controller);

        stage.Step(2);

        Assert.Single(stage.Log.Recent, l => l.Contains("more than 64 transitions", StringComparison.Ordinal));
    }

    [Fact]
    public void Play_by_name_switches_state_and_starts_where_asked()
    {
        using var stage = new AnimationStage();
        var controller = new AnimatorControllerBuilder("ratings")
            .State("Rating1_f5", Second)
            .State("Rating3_f1", new AnimationClipBuilder("three", 2f).Build())
            .Build();
        var animator = stage.Animate(controller);
        stage.Step();

        animator.Play("Rating3_f1");
        // Play only records the request; the switch happens in the next step.
        Assert.Equal("Rating1_f5", animator.CurrentState.Name);
        stage.Step();
        Assert.Equal("Rating3_f1", animator.CurrentState.Name);
        // The step that switches also plays: 0.25 s of a 2 s clip is 0.125, and starting at 0.5
        // gives 0.625 below.
        Assert.Equal(0.125f, animator.CurrentState.NormalizedTime, 5);

        animator.Play("Rating3_f1", 0.5f);
        stage.Step();
        Assert.Equal(0.625f, animator.CurrentState.NormalizedTime, 5);

        // An unknown name is logged and leaves the current state in place instead of throwing.
        animator.Play("Rating9_f9");
        stage.Step();
        Assert.Equal("Rating3_f1", animator.CurrentState.Name);
        Assert.True(stage.Log.Contains("no state 'Rating9_f9'"));
    }

    /// <summary>
    /// The slide moves one unit per second, so x equals the clip time. A negative state speed
    /// starts at the clip's end: 2 - 0.5 = 1.5. A negative animator speed leaves the start at 0,
    /// and ClampForever then holds the time there, giving 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5, 0.5f)]
    [InlineData(1f, 2f, 0.5, 1f)]
    [InlineData(1f, 0f, 0.5, 0f)]
    [InlineData(-1f, 1f, 0.5, 1.5f)]
    [InlineData(1f, -1f, 0.5, 0f)]
    public void Speed_scales_playback_and_a_negative_speed_plays_backwards(float stateSpeed, float speed, double seconds, float x)
    {
        using var stage = new AnimationStage();
        var slide = new AnimationClipBuilder("slide", 2f, WrapMode.ClampForever)
            .Position("", Key.At(0f, Vector3.Zero), Key.At(2f, new Vector3(2, 0, 0)))
            .Build();
        var animator = stage.Play(slide, stateSpeed, speed);

        stage.Run(seconds);

        Assert.Equal(x, stage.Model.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_disabled_animator_is_frozen_and_goes_on_where_it_stopped()
    {
        using var stage = new AnimationStage();
        var slide = new AnimationClipBuilder("slide", 2f).Position("", Key.At(0f, Vector3.Zero), Key.At(2f, new Vector3(2, 0, 0))).Build();
        var animator = stage.Play(slide);
        stage.Run(0.5);

        animator.Enabled = false;
        stage.Run(1);
        Assert.Equal(0.5f, stage.Model.Transform.LocalPosition.X, 4);

        animator.Enabled = true;
        // Reaching 1 and not 2 shows that the second spent disabled is not caught up.
        stage.Run(0.5);
        Assert.Equal(1f, stage.Model.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_crossfade_mixes_from_the_pose_at_the_switch_into_the_new_state()
    {
        using var stage = new AnimationStage();
        var left = new AnimationClipBuilder("left", 1f, WrapMode.Loop).Position("", Key.At(0f, Vector3.Zero)).Build();
        var right = new AnimationClipBuilder("right", 1f, WrapMode.Loop).Position("", Key.At(0f, new Vector3(10, 0, 0))).Build();
        var controller = new AnimatorControllerBuilder("fade")
            .Trigger("Go")
            .State("Left", left)
            .State("Right", right)
            .Transition("Left", "Right", When.Triggered("Go")).Crossfade(1f)
            .Build();
        var animator = stage.Animate(controller);
        stage.Step();
        animator.SetTrigger("Go");

        // The frame that takes the transition already counts toward the 1 s fade: two steps are
        // 0.5 s, half way from 0 to 10.
        stage.Step(2);
        Assert.True(animator.IsInTransition);
        Assert.Equal(5f, stage.Model.Transform.LocalPosition.X, 4);

        stage.Step(2);
        Assert.False(animator.IsInTransition);
        Assert.Equal(10f, stage.Model.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_time_parameter_scrubs_the_state()
    {
        using var stage = new AnimationStage();
        var log = stage.Model.AddComponent<EventLog>();
        var scrub = new AnimationClipBuilder("scrub", 4f)
            .Position("", Key.At(0f, Vector3.Zero), Key.At(4f, new Vector3(4, 0, 0)))
            .Event(2f, "Alert", "middle")
            .Build();
        var controller = new AnimatorControllerBuilder("slider").Float("time").State("Scrub", scrub, timeParameter: "time").Build();
        var animator = stage.Animate(controller);

        animator.SetFloat("time", 0.25f);
        // The parameter is a normalized time, so 0.25 of the 4 s clip is second 1, where x is 1. A
        // second step does not move it, since frame time does not advance a scrubbed state.
        stage.Step(2);
        Assert.Equal(1f, stage.Model.Transform.LocalPosition.X, 4);
        Assert.Empty(log.Calls);

        animator.SetFloat("time", 0.75f);
        // The jump from second 1 to second 3 crosses the event at 2. Scrubbing back crosses it
        // again in reverse, so it is logged a second time.
        stage.Step();
        Assert.Equal(3f, stage.Model.Transform.LocalPosition.X, 4);
        Assert.Equal(["middle"], log.Calls);

        animator.SetFloat("time", 0.25f);
        stage.Step();
        Assert.Equal(1f, stage.Model.Transform.LocalPosition.X, 4);
        Assert.Equal(["middle", "middle"], log.Calls);
    }
}
