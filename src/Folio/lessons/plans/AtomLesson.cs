using System.Numerics;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>The lesson "Inside an atom".</summary>
internal static class AtomLesson
{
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
    };
}
