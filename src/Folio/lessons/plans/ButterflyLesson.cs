using System.Numerics;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>The lesson "The life of a butterfly".</summary>
internal static class ButterflyLesson
{
    public static LessonRecord Record { get; } = new()
    {
        SceneName = "butterfly_life_cycle",
        Title = "The life of a butterfly",
        Book = Books.LifeSciences,
        RootName = "ButterflyCycle",
        Camera = CameraStyle.Fixed,
        CameraPosition = new(-0.7f, 1.45f, -2.9f),
        CameraTarget = new(0.55f, 1.0f, 0),
        Model = ButterflyModel.Build,
        Narration = "butterfly_life_cycle",
        Loops = ["leaves"],
        Sounds = ["flutter"],
    };
}
