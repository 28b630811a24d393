using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Rendering;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>
/// The lesson "Inside a metro train": one button takes the train apart, so the pupil sees the seats,
/// the driver's desk, the bogies with their springs, the motors, the boxes under the floor and the
/// wheels, and puts it back together.
/// </summary>
internal static class MetroLesson
{
    /// <summary>How long each part takes to ease to its place.</summary>
    private const float MoveSeconds = 1.8f;

    /// <summary>The gap between one part (or group of parts) setting off and the next.</summary>
    private const float Stagger = 0.1f;

    private const float ClipSeconds = 3f;

    /// <summary>
    /// Everything that comes apart is raised by this much on top of its own offset, so the parts that
    /// go down stay above the track: the wheelsets lift just clear of the rails instead of sinking
    /// into the ballast, and the stack keeps the order and spacing of the offsets.
    /// </summary>
    public const float Lift = 1.35f;

    /// <summary>The parts in the order they set off (the wheels last), each with its offset when apart, before the <see cref="Lift"/>.</summary>
    public static IReadOnlyList<(string[] Parts, Vector3 Offset)> Offsets { get; } =
    [
        (["Roof"], new(0, 2.0f, 0)),
        (["CarBody"], new(0, 1.2f, 0)),
        (["Door1", "Door2", "Door3", "Door4"], new(0, 1.2f, -0.8f)),
        (["Door5", "Door6", "Door7", "Door8"], new(0, 1.2f, 0.8f)),
        (["Floor"], new(0, 0.6f, 0)),
        (["Cab"], new(1.0f, 0.6f, 0)),
        (["Couplers/CouplerRear"], new(-0.5f, 0, 0)),
        (["Couplers/CouplerFront"], new(0.5f, 0, 0)),
        (["UnderfloorBoxes"], new(0, -0.4f, 0)),
        (["Motor1", "Motor2"], new(0, -0.6f, -0.5f)),
        (["Bogie1", "Bogie2"], new(0, -0.8f, 0)),
        (["Wheelset1", "Wheelset2", "Wheelset3", "Wheelset4"], new(0, -1.2f, 0)),
    ];

    public static LessonRecord Record { get; } = new()
    {
        SceneName = "metro_exploded",
        Title = "Inside a metro train",
        Book = Books.PhysicsChemistry,
        RootName = "Metro",
        Camera = CameraStyle.Fly,
        // Farther back than the train alone needs, so it fits taken apart too.
        CameraPosition = new(-7.0f, 2.2f, -8.0f),
        CameraTarget = new(0.3f, 1.7f, 0),
        Model = MetroModel.Build,
        Narration = "metro_exploded",
        Loops = ["tunnel_hum"],
        Sounds = ["whoosh"],
        Teach = Teach,
    };

    private static void Teach(LessonKit kit)
    {
        var metro = kit.Model;
        kit.Animate(metro, Controller(path => kit.Part(path).Transform.LocalPosition));
        metro.AddComponent(new FramedSpace { Local = ApartSpace(kit) });
        kit.ClipSounds(metro, "whoosh");
        metro.AddComponent(new Metro_Controller());
        kit.Ui.RowButton("Explode", "Take apart / Put together", metro, nameof(Metro_Controller), nameof(Metro_Controller.ExplodView), width: 360);
    }

    /// <summary>The space, in the model's coordinates, that the train fills taken apart, so the start view holds all of it.</summary>
    private static Bounds ApartSpace(LessonKit kit)
    {
        var toModel = kit.Model.Transform.WorldToLocalMatrix;
        Bounds? space = null;
        foreach (var (parts, offset) in Offsets)
        {
            foreach (var path in parts)
            {
                var part = kit.Part(path);
                var apart = offset + new Vector3(0, Lift, 0);
                foreach (var renderer in part.GetComponentsInChildren<Renderer>())
                {
                    var local = renderer.WorldBounds.Transform(toModel);
                    var moved = new Bounds(local.Center + apart, local.Extents);
                    space = space is { } s ? s.Encapsulate(moved) : moved;
                }
            }
        }
        return space ?? default;
    }

    /// <summary>
    /// Assembled → Explode (3 s) → Exploded when "explode"; Exploded → Assemble (3 s, the same moves
    /// backwards) → Assembled when not "explode". <paramref name="restPosition"/> gives a part's place
    /// in the assembled train.
    /// </summary>
    public static AnimatorController Controller(Func<string, Vector3> restPosition)
    {
        var explode = new AnimationClipBuilder("Explode", ClipSeconds).Event(0f, "PlaySound", "whoosh");
        var assemble = new AnimationClipBuilder("Assemble", ClipSeconds).Event(0f, "PlaySound", "whoosh");
        for (var i = 0; i < Offsets.Count; i++)
        {
            var setOff = i * Stagger;
            var (parts, offset) = Offsets[i];
            foreach (var part in parts)
            {
                var together = restPosition(part);
                var apart = together + offset + new Vector3(0, Lift, 0);
                explode.Position(part, Key.At(setOff, together, KeyInterpolation.Smooth), Key.At(setOff + MoveSeconds, apart));
                assemble.Position(part, Key.At(ClipSeconds - setOff - MoveSeconds, apart, KeyInterpolation.Smooth), Key.At(ClipSeconds - setOff, together));
            }
        }
        return new AnimatorControllerBuilder("Metro")
            .Bool("explode")
            .State("Assembled")
            .State("Explode", explode.Build())
            .State("Exploded")
            .State("Assemble", assemble.Build())
            .Transition("Assembled", "Explode", When.True("explode"))
            .ExitTransition("Explode", "Exploded")
            .Transition("Exploded", "Assemble", When.False("explode"))
            .ExitTransition("Assemble", "Assembled")
            .Build();
    }
}
