using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Rendering;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>
/// The lesson "A circuit that glows": the Switch button closes the knife switch, the current's dots move
/// round the whole loop at once and a little over six seconds later the coil and its glass tube glow and
/// hum; the next press opens the switch and everything stops. Play only starts the narration.
/// </summary>
internal static class HeatingCoilLesson
{
    /// <summary>The blade's lift above the contact when the switch is open.</summary>
    public const float OpenDegrees = 60f;

    public static LessonRecord Record { get; } = new()
    {
        SceneName = "circuit_heating_coil",
        Title = "A circuit that glows",
        Book = Books.PhysicsChemistry,
        RootName = "HeaterCircuit",
        Camera = CameraStyle.Fixed,
        CameraPosition = new(0.2f, 2.1f, -2.3f),
        CameraTarget = new(0.05f, 0, -0.05f),
        Model = HeatingCoilModel.Build,
        Narration = "circuit_heating_coil",
        Sounds = ["switch_click", "heater_hum"],
        Teach = Teach,
    };

    private static void Teach(LessonKit kit)
    {
        var circuit = kit.Model;
        var switchAnimator = kit.Animate(kit.Part("Switch"), Controller());
        // Start on the open pose itself, not swinging up to it.
        switchAnimator.Play("Off", 1f);
        circuit.AddComponent(new Electricflow
        {
            coil = kit.Part("HeaterCoil").GetComponent<MeshRenderer>(),
            Lamp = kit.Part("GlowTube").GetComponent<MeshRenderer>(),
            particleSystem = kit.Part("CurrentFlow").GetComponent<ParticleSystem>(),
            switchBtn = switchAnimator,
            hint = kit.Part("HintArrow"),
            soundSwitch = kit.Source("switch_click"),
            LighBulb_audio = kit.Source("heater_hum", loop: true),
        });
        CircuitSwitchButton.Add(kit, circuit, nameof(Electricflow), nameof(Electricflow.SwitchLight));
    }

    /// <summary>Off (blade up 60°) ⇄ On (blade down on the contact), 0.5 s each, on the bool "Switch".</summary>
    public static AnimatorController Controller()
    {
        var up = new Vector3(0, 0, OpenDegrees);
        var on = new AnimationClipBuilder("On", 0.5f)
            .Euler("SwitchBlade", Key.At(0f, up, KeyInterpolation.Smooth), Key.At(0.5f, Vector3.Zero))
            .Build();
        var off = new AnimationClipBuilder("Off", 0.5f)
            .Euler("SwitchBlade", Key.At(0f, Vector3.Zero, KeyInterpolation.Smooth), Key.At(0.5f, up))
            .Build();
        return new AnimatorControllerBuilder("Switch")
            .Bool("Switch")
            .State("Off", off)
            .State("On", on)
            .Transition("Off", "On", When.True("Switch"))
            .Transition("On", "Off", When.False("Switch"))
            .Build();
    }
}
