using System.Numerics;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>The lesson "Inside a volcano".</summary>
internal static class VolcanoLesson
{
    public static LessonRecord Record { get; } = new()
    {
        SceneName = "volcano",
        Title = "Inside a volcano",
        Book = Books.EarthSky,
        RootName = "volcano",
        Camera = CameraStyle.AR,
        CameraPosition = new(-0.04f, 0.3f, -0.3f),
        CameraTarget = new(-0.04f, 0.09f, 0.01f),
        Model = VolcanoModel.Build,
        Narration = "volcano",
        Loops = ["rumble", "steam"],
        ArPage = "volcano",
    };
}
