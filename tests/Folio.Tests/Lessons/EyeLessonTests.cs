/*
 * Follows the eye lesson through its three-press cycle: light entering the eye, the iris reacting,
 * and the return to the start. The first test presses Play and waits for each hold state before
 * the next press, because Animate_eye refuses presses while Started is true. The second calls
 * Animate directly and checks the animator flags and the press counter without running any clip.
 */
using Folio.audio;
using Folio.lessons;

namespace Folio.Tests.Lessons;

public class EyeLessonTests
{
    [Fact]
    public void Three_presses_show_the_light_the_iris_and_return_to_the_eye_facing_the_pupil()
    {
        using var lesson = new LessonFixture("eye");
        var eye = lesson.Find("Eye");
        var controller = eye.GetComponent<Animate_eye>()!;
        Assert.False(lesson.Part("Eye/TopRay").ActiveSelf);
        Assert.InRange(eye.Transform.LocalEulerAngles.Y, 89, 91);

        lesson.Tap(lesson.Play);
        lesson.Host.Step();
        Assert.Equal("SeeLight", lesson.Animator("Eye").CurrentState.Name);
        Assert.True(controller.Started);
        Assert.True(lesson.Voice!.IsPlaying);
        lesson.Host.Run(1);
        Assert.Equal("Light bounces off the tree and travels in straight lines into your eye.", lesson.Caption);
        // While a clip runs, Play pulses above its resting scale of 0.3054179, and it must be back
        // at that scale once the hold state is reached.
        Assert.True(lesson.Play.Transform.LocalScale.X > 0.3054179f);

        Assert.True(lesson.RunUntilState("Eye", "SeeHold", 25));
        lesson.Host.Step();
        Assert.False(controller.Started);
        Assert.Equal(0.3054179f, lesson.Play.Transform.LocalScale.X, 4);
        Assert.True(lesson.Part("Eye/TopRay/Inside").ActiveInHierarchy);
        Assert.True(lesson.Part("Eye/RetinaImage").ActiveInHierarchy);
        Assert.True(lesson.Part("Eye/Signals").ActiveInHierarchy);
        Assert.InRange(lesson.Part("Eye/TopHalf").Transform.LocalPosition.Y, 0.79f, 0.81f);

        lesson.Tap(lesson.Play);
        Assert.True(lesson.RunUntilState("Eye", "Iris", 2));
        lesson.Host.Run(2.1);
        Assert.True(lesson.Find("Eye").GetComponent<ClipSounds>()!.sources[0]!.IsPlaying);
        lesson.Host.Run(2.5);
        // About 4.6 s into the Iris clip the lamp is bright and the pupil is small; by IrisHold it
        // has widened again to about 0.13.
        Assert.InRange(lesson.Part("Eye/PupilRing").Transform.LocalScale.X, 0.035f, 0.05f);
        Assert.True(lesson.Part("Eye/LampIcon/Bright").ActiveInHierarchy);
        Assert.True(lesson.RunUntilState("Eye", "IrisHold", 10));
        Assert.InRange(lesson.Part("Eye/PupilRing").Transform.LocalScale.X, 0.125f, 0.135f);

        lesson.Tap(lesson.Play);
        Assert.True(lesson.RunUntilState("Eye", "Idle", 8));
        Assert.False(lesson.Part("Eye/TopRay").ActiveSelf);
        Assert.InRange(eye.Transform.LocalEulerAngles.Y, 89, 91);
    }

    [Fact]
    public void Presses_cycle_in_threes_and_a_press_while_a_clip_runs_is_refused()
    {
        using var lesson = new LessonFixture("eye");
        var controller = lesson.Find("Eye").GetComponent<Animate_eye>()!;
        var animator = lesson.Animator("Eye");
        (bool Start, bool Return)[] expected = [(true, false), (false, false), (false, true), (true, false)];
        foreach (var (start, back) in expected)
        {
            // Clears the flag by hand, standing in for the end of a clip, so that the next press
            // is accepted.
            controller.Started = false;
            controller.Animate();
            Assert.Equal((start, back), (animator.GetBool("Start"), animator.GetBool("return")));
        }

        controller.Started = true;
        controller.Animate();
        // Four accepted presses in a cycle of three leave the counter at 1; counting the refused
        // fifth press would have made it 2.
        Assert.Equal(1, controller.i);
    }
}
