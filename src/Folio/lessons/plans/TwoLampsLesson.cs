using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Rendering;
using Folio.Platform.UI;
using Folio.lessons.models;
using Folio.scenes;

namespace Folio.lessons.plans;

/// <summary>
/// The lesson "Two lamps in one loop": the Switch button swings the knife switch shut, and as the blade
/// touches the contact both lamps light together (and click); the next press swings it open and both go
/// out as it leaves the contact. A hand beside the button shows where to press, again after each change.
/// </summary>
internal static class TwoLampsLesson
{
    public const float ClipSeconds = 1.2f;

    /// <summary>When the blade meets the contact on the way down and leaves it on the way up.</summary>
    public const float ContactClosing = 1.0f;
    public const float ContactOpening = 0.2f;

    public static LessonRecord Record { get; } = new()
    {
        SceneName = "circuit_two_lamps",
        Title = "Two lamps in one loop",
        Book = Books.PhysicsChemistry,
        RootName = "CircuitTwoLamps",
        Camera = CameraStyle.Fixed,
        CameraPosition = new(0.2f, 2.1f, -2.3f),
        CameraTarget = new(0.05f, 0, -0.05f),
        Model = TwoLampsModel.Build,
        Narration = "circuit_two_lamps",
        Sounds = ["switch_click"],
        Teach = Teach,
    };

    private static void Teach(LessonKit kit)
    {
        var metal = kit.Part("SwitchMetal");
        var animator = kit.Animate(metal, Controller());
        kit.ClipSounds(metal, "switch_click");
        var button = CircuitSwitchButton.Add(kit, metal, nameof(LightControllerCircuit), nameof(LightControllerCircuit.StartSwitchAnimation));
        metal.AddComponent(new LightControllerCircuit
        {
            Lamp1 = kit.Part("Lamp1").GetComponent<MeshRenderer>(),
            Lamp2 = kit.Part("Lamp2").GetComponent<MeshRenderer>(),
            switchMetal = animator,
            hint = HintHand(kit, button),
        });
    }

    /// <summary>A hand just right of the Switch button, pointing at it (authored at scale 1; the controller pulses it).</summary>
    private static Platform.Scenes.SceneObject HintHand(LessonKit kit, Button button)
    {
        var hand = Ui.At(button.Transform, "HintHand", new Vector2(1, 0.5f), new Vector2(64, 64), new Vector2(40, -6));
        Ui.Image(hand, kit.Sprite("icon_hint_hand"), Ui.Orange).RaycastTarget = false;
        return hand;
    }

    /// <summary>Open → Closing → Closed when "Switch", Closed → Opening → Open when not, with the lamps and the click at the contact.</summary>
    public static AnimatorController Controller()
    {
        var up = new Vector3(0, 0, HeatingCoilLesson.OpenDegrees);
        var closing = new AnimationClipBuilder("Closing", ClipSeconds)
            .Euler("SwitchBlade", Key.At(0f, up, KeyInterpolation.Smooth), Key.At(ContactClosing, Vector3.Zero))
            .Event(ContactClosing, "Light", "On")
            .Event(ContactClosing, "PlaySound", "switch_click")
            .Event(ClipSeconds - 0.05f, "Light", "hintOn")
            .Build();
        // The blade leaves the contact after a short tug, then swings up.
        var opening = new AnimationClipBuilder("Opening", ClipSeconds)
            .Euler("SwitchBlade", Key.At(0f, Vector3.Zero), Key.At(ContactOpening, new Vector3(0, 0, 6), KeyInterpolation.Smooth), Key.At(ClipSeconds, up))
            .Event(ContactOpening, "Light", "Off")
            .Event(ContactOpening, "PlaySound", "switch_click")
            .Event(ClipSeconds - 0.05f, "Light", "hintOn")
            .Build();
        return new AnimatorControllerBuilder("switchMetal")
            .Bool("Switch")
            .State("Open")
            .State("Closing", closing)
            .State("Closed")
            .State("Opening", opening)
            .Transition("Open", "Closing", When.True("Switch"))
            .ExitTransition("Closing", "Closed")
            .Transition("Closed", "Opening", When.False("Switch"))
            .ExitTransition("Opening", "Open")
            .Build();
    }
}
