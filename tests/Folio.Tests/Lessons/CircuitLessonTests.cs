/*
 * Drives two circuit scenes through a LessonFixture, which taps buttons and advances time, then
 * reads the scene back. In the heating coil scene, current flows as soon as the switch is pressed,
 * and the coil's glow waits six seconds from the latest closing. In the two-lamp scene, the lamps
 * follow the blade's animation, so they change partway through Closing and Opening. Tests must run
 * the host between a tap and a delayed effect; checks placed directly after a tap cover what
 * happens at once. The private helpers turn material keywords, the blade angle and the label text
 * into values to assert.
 */
using Folio.lessons;
using Folio.Platform.Audio;
using Folio.Platform.Rendering;

namespace Folio.Tests.Lessons;

public class CircuitLessonTests
{
    /// <summary>
    /// A part counts as glowing only if every one of its materials has the emission keyword on. One
    /// dark material makes this false, so asserting false does not prove that all of them are dark.
    /// </summary>
    private static bool Glowing(LessonFixture lesson, string part) =>
        lesson.Find(part).GetComponent<MeshRenderer>()!.Materials.All(m => m!.IsKeywordEnabled("_EMISSION"));

    /// <summary>
    /// Reads the blade's local Z angle in degrees, which the tests expect near 60 when open and
    /// near 0 when closed.
    /// </summary>
    private static float Blade(LessonFixture lesson, string circuit) =>
        lesson.Find($"{circuit}/SwitchBlade").Transform.LocalEulerAngles.Z;

    /// <summary>
    /// Searches inactive objects too, and fails unless the scene holds exactly one switch label.
    /// </summary>
    private static string SwitchLabel(LessonFixture lesson) =>
        Assert.Single(lesson.Scene.GetRootObjects().SelectMany(r => r.GetComponentsInChildren<Folio.lessons.labels.SwitchStateText>(includeInactive: true))).text!.Value;

    [Fact]
    public void The_switch_sets_the_current_round_the_whole_loop_at_once_and_the_coil_glows_six_seconds_later()
    {
        using var lesson = new LessonFixture("circuit_heating_coil");
        var flow = lesson.Find("HeaterCircuit/CurrentFlow").GetComponent<ParticleSystem>()!;
        var hum = lesson.Find("Sound/Sources/heater_hum").GetComponent<AudioSource>()!;
        Assert.InRange(Blade(lesson, "HeaterCircuit/Switch"), 59, 61);
        Assert.Equal(0, flow.ParticleCount);
        Assert.Equal("switch (open: no current)", SwitchLabel(lesson));

        lesson.Tap(lesson.Button("Switch"));
        Assert.True(lesson.Find("Sound/Sources/switch_click").GetComponent<AudioSource>()!.IsPlaying);
        // No time has run since the tap, so a count above 50 shows the loop is filled in one go
        // and not dot by dot.
        Assert.True(flow.ParticleCount > 50, $"{flow.ParticleCount} dots should fill the loop at once");
        Assert.False(lesson.Find("HeaterCircuit").Transform.Find("HintArrow")!.SceneObject.ActiveSelf);
        lesson.Host.Run(0.6);
        Assert.InRange(Blade(lesson, "HeaterCircuit/Switch"), -0.5f, 0.5f);
        Assert.Equal("switch (closed: current flows)", SwitchLabel(lesson));
        // With the 0.6 s already run this reaches 5.8 s after closing, still dark; the next 0.4 s
        // reaches 6.2 s, past the six-second delay.
        lesson.Host.Run(5.2);
        Assert.False(Glowing(lesson, "HeaterCircuit/HeaterCoil"));
        lesson.Host.Run(0.4);
        Assert.True(Glowing(lesson, "HeaterCircuit/HeaterCoil"));
        Assert.True(Glowing(lesson, "HeaterCircuit/GlowTube"));
        Assert.True(hum.IsPlaying);

        lesson.Tap(lesson.Button("Switch"));
        // Opening has no delay: glow, hum and dots must be gone before any time runs, while the
        // blade still needs the 0.6 s below to swing back.
        Assert.False(Glowing(lesson, "HeaterCircuit/HeaterCoil"));
        Assert.False(hum.IsPlaying);
        Assert.Equal(0, flow.ParticleCount);
        Assert.True(lesson.Find("HeaterCircuit").Transform.Find("HintArrow")!.SceneObject.ActiveSelf);
        lesson.Host.Run(0.6);
        Assert.InRange(Blade(lesson, "HeaterCircuit/Switch"), 59, 61);
        Assert.Equal("switch (open: no current)", SwitchLabel(lesson));
    }

    /// <summary>
    /// The first press at 0 s closes the switch and each later one toggles it. With presses at 2
    /// and 3 it opens at 2 and closes again at 3, so at 6.5 s only 3.5 s have passed and the coil
    /// is dark, while at 9.5 s it has had 6.5 s and glows.
    /// </summary>
    [Theory]
    // Seconds of each press after the first; whether the coil glows 6.5 s after the first press, and 9.5 s after.
    [InlineData(new double[0], true, true)]
    [InlineData(new[] { 3.0 }, false, false)]
    [InlineData(new[] { 2.0, 3.0 }, false, true)]
    public void The_coil_lights_only_six_seconds_after_the_switch_last_closed(double[] presses, bool at6, bool at9)
    {
        using var lesson = new LessonFixture("circuit_heating_coil");
        var clock = 0.0;
        lesson.Tap(lesson.Button("Switch"));
        foreach (var at in presses)
        {
            // Press times count from the first press, so only the difference is run: for 2.0 and
            // 3.0 the waits are 2 s and 1 s.
            lesson.Host.Run(at - clock);
            clock = at;
            lesson.Tap(lesson.Button("Switch"));
        }
        lesson.Host.Run(6.5 - clock);
        Assert.Equal(at6, Glowing(lesson, "HeaterCircuit/HeaterCoil"));
        lesson.Host.Run(3);
        Assert.Equal(at9, Glowing(lesson, "HeaterCircuit/HeaterCoil"));
    }

    [Fact]
    public void Play_only_starts_the_narration_of_the_heating_coil()
    {
        using var lesson = new LessonFixture("circuit_heating_coil");
        lesson.Tap(lesson.Play);
        lesson.Host.Run(1);
        Assert.True(lesson.Voice!.IsPlaying);
        Assert.Equal("This circuit has a battery, a switch, and a coil of thin wire.", lesson.Caption);
        // Play leaves the circuit alone; only the Switch button turns the current on.
        Assert.False(lesson.Find("HeaterCircuit").GetComponent<Electricflow>()!.isOn);
    }

    [Fact]
    public void Both_lamps_light_together_as_the_blade_meets_the_contact_and_go_out_as_it_leaves()
    {
        using var lesson = new LessonFixture("circuit_two_lamps");
        var hand = lesson.Find("LessonCanvas/SafeArea/LessonButtons/Switch/HintHand");
        var click = lesson.Find("Sound/Sources/switch_click").GetComponent<AudioSource>()!;
        Assert.True(hand.ActiveSelf);

        lesson.Tap(lesson.Button("Switch"));
        Assert.Equal("Closing", lesson.Animator("CircuitTwoLamps/SwitchMetal").CurrentState.Name);
        Assert.False(hand.ActiveSelf);
        lesson.Host.Run(0.9);
        // At 0.9 s the blade is still short of the contact, so neither lamp may be lit yet.
        Assert.False(Glowing(lesson, "CircuitTwoLamps/Lamp1") || Glowing(lesson, "CircuitTwoLamps/Lamp2"));
        Assert.False(click.IsPlaying);
        // Just past the contact: the click (0.07 s) still sounds.
        lesson.Host.Run(0.1);
        Assert.True(Glowing(lesson, "CircuitTwoLamps/Lamp1") && Glowing(lesson, "CircuitTwoLamps/Lamp2"));
        Assert.True(click.IsPlaying);
        Assert.False(hand.ActiveSelf);
        Assert.True(lesson.RunUntilState("CircuitTwoLamps/SwitchMetal", "Closed", 1));
        // The hand stays hidden after the lamps light and returns only once the closing animation
        // has ended.
        Assert.True(hand.ActiveSelf);
        Assert.InRange(Blade(lesson, "CircuitTwoLamps/SwitchMetal"), -0.5f, 0.5f);

        lesson.Tap(lesson.Button("Switch"));
        Assert.Equal("Opening", lesson.Animator("CircuitTwoLamps/SwitchMetal").CurrentState.Name);
        lesson.Host.Run(0.25);
        // The lamps go out early in the opening swing, well before the Open state is reached.
        Assert.False(Glowing(lesson, "CircuitTwoLamps/Lamp1") || Glowing(lesson, "CircuitTwoLamps/Lamp2"));
        Assert.True(lesson.RunUntilState("CircuitTwoLamps/SwitchMetal", "Open", 2));
        Assert.True(hand.ActiveSelf);
        Assert.InRange(Blade(lesson, "CircuitTwoLamps/SwitchMetal"), 59, 61);
    }

    [Fact]
    public void A_lamp_lights_its_own_material_copies_and_is_dark_again_on_the_next_visit()
    {
        using var lesson = new LessonFixture("circuit_two_lamps");
        // Keeps the shared materials from before the tap, so the check below can tell whether
        // lighting a lamp altered them instead of the renderer's own copies.
        var authored = lesson.Find("CircuitTwoLamps/Lamp1").GetComponent<MeshRenderer>()!.SharedMaterials.ToArray();
        lesson.Tap(lesson.Button("Switch"));
        Assert.True(lesson.RunUntilState("CircuitTwoLamps/SwitchMetal", "Closed", 2));
        Assert.True(Glowing(lesson, "CircuitTwoLamps/Lamp1"));
        Assert.All(authored, m => Assert.False(m!.IsKeywordEnabled("_EMISSION")));

        // Loads the scene again in the same host, where a change to a shared material would still
        // show, and looks the lamps up in the newly loaded scene.
        var again = lesson.Host.Scenes.LoadScene("circuit_two_lamps")!;
        lesson.Host.Step(2);
        foreach (var lamp in new[] { "CircuitTwoLamps/Lamp1", "CircuitTwoLamps/Lamp2" })
        {
            Assert.All(again.Find(lamp)!.GetComponent<MeshRenderer>()!.Materials, m => Assert.False(m!.IsKeywordEnabled("_EMISSION")));
        }
    }

    /// <summary>
    /// A hintOn shows the hand only if an On or Off came since the last hintOn. In the last case
    /// the first hintOn uses up the On, so the second does nothing.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "On" }, true)]
    [InlineData(new[] { "Off" }, true)]
    [InlineData(new[] { "On", "hintOn" }, false)]
    public void The_hint_hand_comes_back_once_after_each_lamp_change(string[] before, bool shown)
    {
        using var lesson = new LessonFixture("circuit_two_lamps");
        var controller = lesson.Find("CircuitTwoLamps/SwitchMetal").GetComponent<LightControllerCircuit>()!;
        controller.hint!.SetActive(false);
        foreach (var status in before)
        {
            controller.Light(status);
            // Hides the hand after each call, so its final state depends on the last hintOn alone.
            controller.hint.SetActive(false);
        }
        controller.Light("hintOn");
        Assert.Equal(shown, controller.hint.ActiveSelf);
    }
}
