/*
 * Plays the water cycle lesson through once in a LessonFixture and checks the diorama at chosen
 * moments. Each Run adds to the time already played, so the checks depend on their order and on
 * the lengths of the earlier waits. The resting rain and old cloud give way to the cycle's own
 * parts, then return when the animator reaches Rest, and a second press starts it again.
 */
using Folio.lessons;
using Folio.Platform.Rendering;

namespace Folio.Tests.Lessons;

public class WaterCycleLessonTests
{
    /// <summary>A part of the diorama, shown or hidden.</summary>
    private static Platform.Scenes.SceneObject Part(LessonFixture lesson, string path) =>
        lesson.Find("WaterCycle").Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"no part '{path}'");

    /// <summary>
    /// Times into the clip are roughly running sums: 1 s for the caption, 3 s for the old cloud, 8
    /// s for the vapour, 25 s for rain and snow, 32 s for the groundwater.
    /// </summary>
    [Fact]
    public void Play_runs_the_cycle_once_with_its_own_weather_and_brings_the_resting_rain_back_at_the_end()
    {
        using var lesson = new LessonFixture("water_cycle");
        var cycle = lesson.Find("WaterCycle").GetComponent<Cycle>()!;
        var rain = Part(lesson, "Rain");
        Assert.True(rain.ActiveSelf);

        lesson.Tap(lesson.Play);
        Assert.Equal("Cycle", lesson.Animator("WaterCycle").CurrentState.Name);
        Assert.True(cycle.started);
        Assert.False(rain.ActiveSelf);
        lesson.Host.Run(1);
        Assert.Equal("The Sun warms the sea, the lakes and the rivers.", lesson.Caption);

        // Refused while the cycle runs: the clip carries on from where it is.
        lesson.Tap(lesson.Play);
        // Multiplying by 41 turns the fraction played into seconds. About 1 s has run, so a
        // restarted clip would read close to 0 and fall below the range.
        Assert.InRange(lesson.Animator("WaterCycle").CurrentState.NormalizedTime * 41, 1, 1.2);

        lesson.Host.Run(2);
        Assert.False(Part(lesson, "OldCloud").ActiveSelf);
        lesson.Host.Run(5);
        Assert.True(Part(lesson, "Vapour").ActiveSelf);
        Assert.True(Part(lesson, "CycleArrows/EvaporationArrow/Highlight").ActiveSelf);
        lesson.Host.Run(17);
        Assert.True(Part(lesson, "CycleRain").ActiveSelf && Part(lesson, "CycleSnow").ActiveSelf);
        Assert.True(Part(lesson, "Cloud").Transform.LocalPosition.X > 1f, "the wind has carried the cloud over the land");
        Assert.False(rain.ActiveSelf);
        lesson.Host.Run(7);
        Assert.True(Part(lesson, "GroundwaterFlow").GetComponent<ParticleSystem>()!.ParticleCount > 0);

        Assert.True(lesson.RunUntilState("WaterCycle", "Rest", 15));
        lesson.Host.Step();
        Assert.False(cycle.started);
        Assert.True(rain.ActiveSelf);
        Assert.All(cycle.pRain, p => Assert.True(p.IsPlaying));
        Assert.True(Part(lesson, "OldCloud").ActiveSelf);
        Assert.False(Part(lesson, "Cloud").ActiveSelf);
        Assert.Equal(0.3054179f, lesson.Play.Transform.LocalScale.X, 5);

        // And again from the start.
        lesson.Tap(lesson.Play);
        Assert.Equal("Cycle", lesson.Animator("WaterCycle").CurrentState.Name);
        Assert.False(rain.ActiveSelf);
    }
}
