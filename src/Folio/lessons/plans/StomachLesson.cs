using System.Numerics;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>The lesson "Digestion in the stomach".</summary>
internal static class StomachLesson
{
    public static LessonRecord Record { get; } = new()
    {
        SceneName = "stomach",
        Title = "Digestion in the stomach",
        Book = Books.LifeSciences,
        RootName = "Stomach",
        Camera = CameraStyle.Fly,
        CameraPosition = new(0, 0, -3.2f),
        CameraTarget = new(0.15f, 0.2f, 0),
        Model = StomachModel.Build,
        Narration = "stomach",
        Loops = ["gurgle"],
        Sounds = ["swallow"],
    };
}
