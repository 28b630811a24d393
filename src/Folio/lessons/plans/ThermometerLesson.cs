using System.Numerics;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>The lesson "How a thermometer works".</summary>
internal static class ThermometerLesson
{
    public static LessonRecord Record { get; } = new()
    {
        SceneName = "thermometer",
        Title = "How a thermometer works",
        Book = Books.PhysicsChemistry,
        RootName = "Thermometer",
        Camera = CameraStyle.Fixed,
        CameraPosition = new(0, 0.6f, -3.1f),
        CameraTarget = new(0, 0.55f, 0),
        Model = ThermometerModel.Build,
        Narration = "thermometer",
        Loops = ["tick"],
        Sounds = ["clink"],
    };
}
