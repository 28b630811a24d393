using System.Numerics;
using Folio.Platform.Animation;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>
/// The lesson "Inside an atom": the nucleus of six protons and six neutrons trembles at the centre, drawn
/// by <see cref="Atom"/> as two instanced batches; the two electron shells turn round it. Play runs the
/// tour with the narration: the shells swell while the electrons are named, and the nucleus collapses to
/// a dot while the narration tells how tiny it is, then flies in again.
/// </summary>
internal static class AtomLesson
{
    public const float TourSeconds = 38f;
    public const float CollapseAt = 29.9f;
    public const float RegrowAt = 36.5f;

    public static LessonRecord Record { get; } = new()
    {
        SceneName = "atom_nucleus",
        Title = "Inside an atom",
        Book = Books.PhysicsChemistry,
        RootName = "AtomScene",
        Camera = CameraStyle.Tilt,
        CameraPosition = new(0, 0, -5),
        CameraTarget = Vector3.Zero,
        Model = AtomModel.Build,
        Narration = "atom_nucleus",
        Loops = ["shimmer"],
        Sounds = ["whoosh_in"],
        Teach = Teach,
    };

    private static void Teach(LessonKit kit)
    {
        kit.Part("AtomPivot/Nucleus").AddComponent(new Atom
        {
            Radius = 0.35f,
            NumProtons = 6,
            NumNeutrons = 6,
            Mesh = AtomModel.NucleonMesh(),
            ProtonMat = AtomModel.ProtonMaterial(kit.Materials),
            NeutronMat = AtomModel.NeutronMaterial(kit.Materials),
        });
        kit.StopFreezes(
            kit.Part("AtomPivot/InnerRingPivot/InnerRing").AddComponent(new EarthRotator { speed = 60 }),
            kit.Part("AtomPivot/OuterRingPivot/OuterRing").AddComponent(new EarthRotator { speed = 40 }));

        // The nucleus grows in as the scene opens: the whoosh goes with it.
        kit.Source("whoosh_in").PlayOnAwake = true;

        var scene = kit.Model;
        var animator = kit.Animate(scene, Controller());
        scene.AddComponent(new stomachPLay { Stomach_Animator = animator, button = kit.Ui.PlayImage });
        kit.PlayCalls(scene, nameof(stomachPLay), nameof(stomachPLay.StartAnimate));
    }

    /// <summary>Idle → Tour (38 s) → Hold when "Start".</summary>
    public static AnimatorController Controller()
    {
        var rest = Vector3.One;
        var swollen = new Vector3(1.15f);
        var tour = new AnimationClipBuilder("Tour", TourSeconds)
            .Scale("AtomPivot/InnerRingPivot", Key.At(18.8f, rest, KeyInterpolation.Smooth), Key.At(19.4f, swollen), Key.At(23.1f, swollen, KeyInterpolation.Smooth), Key.At(23.7f, rest))
            .Scale("AtomPivot/OuterRingPivot", Key.At(18.8f, rest, KeyInterpolation.Smooth), Key.At(19.4f, swollen), Key.At(23.1f, swollen, KeyInterpolation.Smooth), Key.At(23.7f, rest))
            .Bool("AtomPivot/Nucleus:Atom.Collapse", Key.At(0f, false), Key.At(CollapseAt, true), Key.At(RegrowAt, false))
            .Event(0f, "Alert", "Started")
            .Event(TourSeconds - 0.05f, "Alert", "Ended")
            .Build();
        return new AnimatorControllerBuilder("AtomTour")
            .Bool("Start")
            .State("Idle")
            .State("Tour", tour)
            .State("Hold")
            .Transition("Idle", "Tour", When.True("Start"))
            .ExitTransition("Tour", "Hold")
            .Build();
    }
}
