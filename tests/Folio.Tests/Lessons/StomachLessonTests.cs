/*
 * Plays the stomach lesson from its first press to its end state and checks the scene at moments
 * along the way. The checkpoints share one running animation, so each Run counts on from the ones
 * before it, and changing one length shifts every later check.
 */
using Folio.audio;
using Folio.lessons;

namespace Folio.Tests.Lessons;

public class StomachLessonTests
{
    [Fact]
    public void Play_digests_the_food_once_with_the_swallow_and_the_button_pulses_until_the_end()
    {
        using var lesson = new LessonFixture("stomach");
        var bolus = lesson.Part("Stomach/Food/Bolus").Transform;
        var top = bolus.LocalPosition;
        Assert.False(lesson.Part("Stomach/Chyme").ActiveSelf);

        lesson.Tap(lesson.Play);
        lesson.Host.Step();
        Assert.Equal("Digest", lesson.Animator("Stomach").CurrentState.Name);
        Assert.True(lesson.Voice!.IsPlaying);
        lesson.Host.Run(0.6);
        Assert.True(lesson.Find("Stomach").GetComponent<ClipSounds>()!.sources[0]!.IsPlaying);
        lesson.Host.Run(1);
        Assert.Equal("When you swallow, food slides down a muscular tube called the oesophagus.", lesson.Caption);
        // 0.3054179 is the button's resting scale: above it the pulse is running, and at the end
        // the scale must have returned to it.
        Assert.True(lesson.Play.Transform.LocalScale.X > 0.3054179f);
        Assert.True(bolus.LocalPosition.Y < top.Y - 0.05f);

        // Some 19.6 seconds in, the bolus has been switched off and the chyme, inactive at the
        // start, has taken its place.
        lesson.Host.Run(18);
        Assert.True(lesson.Part("Stomach/GastricJuice").ActiveInHierarchy);
        Assert.True(lesson.Part("Stomach/Chyme").ActiveInHierarchy);
        Assert.False(lesson.Part("Stomach/Food/Bolus").ActiveSelf);

        Assert.True(lesson.RunUntilState("Stomach", "Done", 20));
        Assert.Equal(0.3054179f, lesson.Play.Transform.LocalScale.X, 4);
        Assert.InRange(lesson.Part("Stomach/ExitRing").Transform.LocalScale.Y, 0.99f, 1.01f);

        // It is told once: another press leaves it where it ended.
        lesson.Tap(lesson.Play);
        lesson.Host.Step(5);
        Assert.Equal("Done", lesson.Animator("Stomach").CurrentState.Name);
    }
}
