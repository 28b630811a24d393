using System.Numerics;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>The lesson "Inside a metro train".</summary>
internal static class MetroLesson
{
    public static LessonRecord Record { get; } = new()
    {
        SceneName = "metro_exploded",
        Title = "Inside a metro train",
        Book = Books.PhysicsChemistry,
        RootName = "Metro",
        Camera = CameraStyle.Fly,
        CameraPosition = new(-4, 1.5f, -4),
        CameraTarget = new(0.2f, 0.6f, 0),
        Model = MetroModel.Build,
        Narration = "metro_exploded",
        Loops = ["tunnel_hum"],
        Sounds = ["whoosh"],
    };
}
