using System.Numerics;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>The lesson "Two lamps in one loop".</summary>
internal static class TwoLampsLesson
{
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
    };
}
