using System.Numerics;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>The lesson "How the eye sees".</summary>
internal static class EyeLesson
{
    public static LessonRecord Record { get; } = new()
    {
        SceneName = "eye",
        Title = "How the eye sees",
        Book = Books.LifeSciences,
        RootName = "Eye",
        Camera = CameraStyle.Fly,
        CameraPosition = new(-3, 0.3f, 0.5f),
        CameraTarget = new(0, 0.2f, 0.6f),
        Model = EyeModel.Build,
        Narration = "eye",
        Loops = ["birds"],
        Sounds = ["iris"],
    };
}
