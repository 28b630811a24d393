/*
 * Drives the dam lesson through its Play and Home buttons and checks the animation, sound and town
 * lights together. The first test follows one full round, Opening, Running, Closing and Closed,
 * with each press depending on the state the previous one left. The second checks that Home
 * silences the narration. Both build their own LessonFixture, so no state passes between them.
 */
using Folio.lessons;
using Folio.Platform.Rendering;

namespace Folio.Tests.Lessons;

public class WaterDamLessonTests
{
    private static float TurnRate(LessonFixture lesson) => lesson.Find("WaterDam/Powerhouse/Turbine").GetComponent<TurnRate>()!.TurnsPerSecond;

    /// <summary>
    /// Lit means that the _EMISSION keyword is on in the first material of House5, which stands for
    /// the whole town here.
    /// </summary>
    private static bool WindowsLit(LessonFixture lesson) =>
        lesson.Find("WaterDam/Town/House5/Windows").GetComponent<MeshRenderer>()!.Materials[0]!.IsKeywordEnabled("_EMISSION");

    [Fact]
    public void Play_opens_the_gates_and_powers_the_town_and_the_next_press_closes_them_down()
    {
        using var lesson = new LessonFixture("water_dam");
        var dam = lesson.Find("WaterDam").GetComponent<WaterDam>()!;
        var water = lesson.Find("Sound/Sources/DamWater").GetComponent<Platform.Audio.AudioSource>()!;
        // The shut height is read before the first press, as the baseline for both the 0.4 rise
        // when open and the return when closed.
        var gateShut = lesson.Find("WaterDam/Gate1").Transform.LocalPosition.Y;

        lesson.Tap(lesson.Play);
        Assert.Equal("Opening", lesson.Animator("WaterDam").CurrentState.Name);
        Assert.True(dam.started);
        Assert.True(water.IsPlaying);
        Assert.Equal(("water_rush", 0.3f), (water.Clip!.Name, water.Volume));
        Assert.True(lesson.Voice!.IsPlaying);
        lesson.Host.Run(1);
        Assert.Equal("A dam holds back a deep lake of water.", lesson.Caption);

        // A press while the gates move is refused.
        lesson.Tap(lesson.Play);
        // Start still being true shows that the second press did not switch the gates back towards
        // closing.
        Assert.True(lesson.Animator("WaterDam").GetBool("Start"));

        lesson.Host.Run(5);
        Assert.True(lesson.Find("WaterDam/PenstockWater").GetComponent<ParticleSystem>()!.ParticleCount > 5);
        Assert.True(lesson.RunUntilState("WaterDam", "Running", 10));
        // One more frame runs after the state changes, before the values that follow the animation
        // are read.
        lesson.Host.Step();
        Assert.False(dam.started);
        Assert.Equal(gateShut + 0.4f, lesson.Find("WaterDam/Gate1").Transform.LocalPosition.Y, 3);
        Assert.Equal(1f, TurnRate(lesson));
        Assert.True(WindowsLit(lesson));
        Assert.True(lesson.Find("WaterDam/Pulses").GetComponent<ParticleSystem>()!.ParticleCount > 0);
        Assert.Equal(0.3f, water.Volume);

        lesson.Tap(lesson.Play);
        Assert.Equal("Closing", lesson.Animator("WaterDam").CurrentState.Name);
        lesson.Host.Step();
        Assert.Equal("gate_close", water.Clip!.Name);
        Assert.True(lesson.RunUntilState("WaterDam", "Closed", 10));
        lesson.Host.Step();
        Assert.Equal(0f, TurnRate(lesson));
        Assert.False(WindowsLit(lesson));
        Assert.Equal(gateShut, lesson.Find("WaterDam/Gate1").Transform.LocalPosition.Y, 3);

        // Once the narration has had its time, the water comes up to full volume.
        lesson.Host.Run(lesson.Voice.Clip!.Length - 20);
        // The volume was still 0.3 while the dam was running. The opening and closing have already
        // used part of the narration's time, so the wait before this check is the clip's length
        // less 20 s.
        Assert.Equal(1f, water.Volume);
    }

    [Fact]
    public void Home_stops_the_narration_before_the_lesson_unloads()
    {
        using var lesson = new LessonFixture("water_dam");
        lesson.Tap(lesson.Play);
        var voice = lesson.Voice!;
        Assert.True(voice.IsPlaying);
        // The first persistent listener must be StopVoice, so that it runs ahead of any later
        // listener on the button.
        var first = lesson.Button("Home").OnClick.Persistent[0];
        Assert.Equal((nameof(WaterDam), nameof(WaterDam.StopVoice)), (first.Component, first.Method));
        lesson.Tap(lesson.Button("Home"));
        Assert.False(voice.IsPlaying);
    }
}
