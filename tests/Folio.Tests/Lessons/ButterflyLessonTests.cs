/*
 * Plays the butterfly_life_cycle lesson from egg to end and back through its Play button. The same
 * button has three effects: in the opening state it starts the cycle, during the cycle it is
 * refused, and in EndHold it rewinds to Idle. The runs add up along one cycle, so changing one of
 * them shifts the moment that the later checks look at.
 */
using Folio.Platform.Rendering;
using Folio.lessons;
using Folio.lessons.models;

namespace Folio.Tests.Lessons;

public class ButterflyLessonTests
{
    [Fact]
    public void Play_runs_the_life_cycle_from_the_egg_and_the_next_press_rewinds_it()
    {
        using var lesson = new LessonFixture("butterfly_life_cycle");
        var controller = lesson.Find("ButterflyCycle").GetComponent<Animate_betterFly>()!;
        var worm = lesson.Part("ButterflyCycle/Worm");
        Assert.True(lesson.Part("ButterflyCycle/Eggs/Egg1").ActiveInHierarchy);
        Assert.False(worm.ActiveSelf);
        Assert.False(lesson.Part("ButterflyCycle/Butterfly").ActiveSelf);

        lesson.Tap(lesson.Play);
        lesson.Host.Step();
        Assert.Equal("LifeCycle", lesson.Animator("ButterflyCycle").CurrentState.Name);
        Assert.True(controller.Started);
        Assert.True(lesson.Voice!.IsPlaying);
        lesson.Host.Run(1);
        Assert.Equal("A butterfly starts life as a tiny egg on a leaf.", lesson.Caption);

        // A press while the cycle plays is refused.
        lesson.Tap(lesson.Play);
        Assert.True(lesson.Animator("ButterflyCycle").GetBool("Start"));

        lesson.Host.Run(9);
        Assert.True(worm.ActiveInHierarchy);
        Assert.Same(controller.Opaque, worm.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.True(lesson.Part("ButterflyCycle/Plant/Leaf3/EatenLeaf/LeafNibbled").ActiveInHierarchy);

        lesson.Host.Run(9);
        // About 19 seconds in, the worm is fading while the chrysalis already shows, so it wears
        // the transparent material and its alpha lies between the two ends.
        Assert.Same(controller.Transparent, worm.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.InRange(worm.GetComponent<MaterialTint>()!.Alpha, 0.3f, 0.9f);
        Assert.True(lesson.Part("ButterflyCycle/Chrysalis").ActiveInHierarchy);

        Assert.True(lesson.RunUntilState("ButterflyCycle", "EndHold", 20));
        lesson.Host.Step();
        // Started is false again in the hold, unlike during the cycle, and the press below is
        // accepted.
        Assert.False(controller.Started);
        Assert.True(lesson.Part("ButterflyCycle/Eggs/Egg4").ActiveInHierarchy);

        lesson.Tap(lesson.Play);
        Assert.True(lesson.RunUntilState("ButterflyCycle", "Idle", 5));
        // The rewind must restore the worm's material as well as the parts shown, since the cycle
        // swapped it.
        Assert.Same(controller.Opaque, worm.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.True(lesson.Part("ButterflyCycle/Eggs/Egg1").ActiveInHierarchy);
        Assert.True(lesson.Part("ButterflyCycle/Plant/Leaf3/EatenLeaf/LeafWhole").ActiveInHierarchy);
        Assert.False(lesson.Part("ButterflyCycle/Butterfly").ActiveSelf);
    }
}
