/*
 * Tests the sliding block twice over: as the animated lesson a pupil plays, and as the
 * WoodSlideLesson.Slide calculation on its own. The lesson test goes through the rough run, the
 * ice run, the reset and a second rough run in one fixture, so each stage starts from the state
 * left by the one before. The calculation test needs no scene and checks stopping distance,
 * contact, speed and friction for both surfaces. WoodSlideModel's measurements link the two, since
 * both measure the block against the ramp.
 */
using Folio.Platform.Scenes;
using Folio.audio;
using Folio.lessons;
using Folio.lessons.models;
using Folio.lessons.plans;

namespace Folio.Tests.Lessons;

public class WoodSlideLessonTests
{
    private static SceneObject Part(LessonFixture lesson, string path) => lesson.Find("WoodRamp").Transform.Find(path)!.SceneObject;

    /// <summary>
    /// Single throws if no source, or more than one, has this name, so a missing sound fails the
    /// test instead of reading as silent.
    /// </summary>
    private static bool Sounding(LessonFixture lesson, string name) =>
        lesson.Find("WoodRamp").GetComponent<ClipSounds>()!.sources.Single(s => s!.SceneObject.Name == name)!.IsPlaying;

    [Fact]
    public void Play_slides_the_block_a_short_way_on_the_rough_ramp_then_far_on_ice_and_the_next_press_puts_it_back()
    {
        using var lesson = new LessonFixture("wood_slide");
        var controller = lesson.Find("WoodRamp").GetComponent<Animate_betterFly>()!;
        var block = lesson.Find("WoodRamp/WoodBlock").Transform;
        var start = block.LocalPosition;

        lesson.Tap(lesson.Play);
        Assert.Equal("RoughSlide", lesson.Animator("WoodRamp").CurrentState.Name);
        Assert.True(controller.Started);
        Assert.True(Sounding(lesson, "scrape"));
        lesson.Host.Run(1);
        Assert.Equal("A wooden block slides down a rough ramp.", lesson.Caption);
        Assert.True(Part(lesson, "WoodBlock/FrictionArrow").ActiveSelf);

        // A press while the block slides is refused.
        lesson.Tap(lesson.Play);
        Assert.True(lesson.Animator("WoodRamp").GetBool("Start"));

        lesson.Host.Run(9);
        // Subtracting Run leaves the distance past the ramp's foot: about 0.6 on the rough
        // surface, the same figure the friction test expects. Some 10 s have been played by now.
        Assert.InRange(block.LocalPosition.X - WoodSlideModel.Run, 0.55f, 0.65f);
        Assert.False(Part(lesson, "WoodBlock/MotionArrow").ActiveSelf);

        // The rough run's end event turns the ice on by itself.
        Assert.True(lesson.RunUntilState("WoodRamp", "IceSlide", 3));
        Assert.True(lesson.Animator("WoodRamp").GetBool("without_friction"));
        lesson.Host.Run(1.2);
        Assert.True(Part(lesson, "IceSurface").ActiveSelf);
        Assert.False(Part(lesson, "RoughSurface").ActiveSelf);
        Assert.True(Sounding(lesson, "ice_glide"));
        Assert.True(controller.Started);

        Assert.True(lesson.RunUntilState("WoodRamp", "IceHold", 14));
        lesson.Host.Step();
        Assert.False(controller.Started);
        // The block rests about 7.6 past the foot, short of the 8.1 that ice friction alone would
        // allow, because the pad stops it first.
        Assert.InRange(block.LocalPosition.X - WoodSlideModel.Run, 7.55f, 7.65f);

        lesson.Tap(lesson.Play);
        Assert.Equal("Reset", lesson.Animator("WoodRamp").CurrentState.Name);
        Assert.True(lesson.RunUntilState("WoodRamp", "Idle", 3));
        Assert.True(System.Numerics.Vector3.Distance(start, block.LocalPosition) < 0.01f);
        Assert.True(Part(lesson, "RoughSurface").ActiveSelf);

        // Once the ice has been shown, the next rough run goes on to the ice run at once.
        lesson.Tap(lesson.Play);
        // No second press is made here: reaching IceSlide within 13 s shows that the rough run led
        // on by itself.
        Assert.True(lesson.RunUntilState("WoodRamp", "IceSlide", 13));
        LessonLog.AssertClipsBound(lesson);
    }

    /// <summary>Friction, how far past the ramp's foot the floor alone would stop the block, and whether it meets the pad.</summary>
    [Theory]
    [InlineData(WoodSlideLesson.RoughFriction, 0.6f, false)]
    [InlineData(WoodSlideLesson.IceFriction, 8.1f, true)]
    public void Friction_sets_how_far_the_block_slides(float mu, float stop, bool reachesPad)
    {
        var slide = new WoodSlideLesson.Slide(mu, 0);

        Assert.InRange(slide.StopPastFoot, stop - 0.1f, stop + 0.1f);
        Assert.Equal(reachesPad, slide.Contact is not null);
        // Just after the rest time the speed must be exactly 0, not a small negative value from
        // continued braking.
        Assert.Equal(0, slide.Speed(slide.Rest + 0.01f));
        // After 100 s the block must be beyond the ramp but no further than where its front meets
        // the pad. Half the block's length is taken off because travel follows its middle, and
        // 1e-4 allows for rounding.
        Assert.InRange(slide.Travel(100) - WoodSlideModel.RampTravel, 0, WoodSlideModel.PadFace - WoodSlideModel.BlockHalfLength + 1e-4f);
        Assert.True(slide.Friction(slide.RampSeconds / 2) < slide.Friction(slide.RampSeconds + 0.1f), "the floor presses harder than the slope, so friction grows at the foot");
    }
}
