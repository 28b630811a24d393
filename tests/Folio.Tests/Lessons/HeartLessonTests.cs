/*
 * Walks the heart lesson through opening, closing and reopening, one press of Play each.
 * Animate_Cardio ignores a press while its Started flag is set, so the test waits for each hold
 * state before pressing again. Along the way it checks the sprite on Play, the angle of the front
 * wall and the visibility of the blood paths.
 */
using Folio.lessons;

namespace Folio.Tests.Lessons;

public class HeartLessonTests
{
    [Fact]
    public void Play_opens_the_heart_with_its_voice_and_captions_and_the_next_presses_close_and_reopen_it()
    {
        using var lesson = new LessonFixture("heart");
        var heart = lesson.Find("Heart");
        var controller = heart.GetComponent<Animate_Cardio>()!;

        lesson.Tap(lesson.Play);
        lesson.Host.Step();
        Assert.True(controller.Started);
        Assert.Equal("Open", lesson.Animator("Heart").CurrentState.Name);
        Assert.True(lesson.Voice!.IsPlaying);
        lesson.Host.Run(1);
        Assert.Equal("Your heart is a muscle about the size of your fist.", lesson.Caption);

        // A press while the wall moves is refused.
        lesson.Tap(lesson.Play);
        Assert.False(lesson.Animator("Heart").GetBool("Reverse"));

        Assert.True(lesson.RunUntilState("Heart", "OpenHold", 20));
        // One more step after the hold state is reached lets the controller clear Started; without
        // it the next press could still be refused.
        lesson.Host.Step();
        Assert.False(controller.Started);
        Assert.InRange(lesson.Part("Heart/FrontWall").Transform.LocalEulerAngles.Y, 109, 111);
        Assert.Same(controller.normal, lesson.Play.GetComponent<Folio.Platform.UI.Image>()!.Sprite);
        var poor = lesson.Part("Heart/BloodPoor").GetComponent<Folio.lessons.models.PathFlow>()!;
        Assert.True(poor.SceneObject.ActiveInHierarchy);
        Assert.True(lesson.Part("Heart/BloodRich").ActiveInHierarchy);
        // The blood markers must keep moving while the heart is held open, so one position is
        // compared half a second apart.
        var marker = lesson.Part("Heart/BloodPoor/BloodPoor1").Transform.LocalPosition;
        lesson.Host.Run(0.5);
        Assert.NotEqual(marker, lesson.Part("Heart/BloodPoor/BloodPoor1").Transform.LocalPosition);

        lesson.Tap(lesson.Play);
        lesson.Host.Step();
        Assert.Same(controller.playing, lesson.Play.GetComponent<Folio.Platform.UI.Image>()!.Sprite);
        Assert.True(lesson.RunUntilState("Heart", "ClosedHold", 10));
        // The blood path is hidden again once the heart is closed.
        Assert.False(lesson.Part("Heart/BloodPoor").ActiveSelf);
        lesson.Tap(lesson.Play);
        Assert.True(lesson.RunUntilState("Heart", "OpenHold", 10));
    }
}
