using System.Numerics;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>The lesson "Planet Earth, a spinning globe".</summary>
internal static class GlobeLesson
{
    public static LessonRecord Record { get; } = new()
    {
        SceneName = "globe",
        Title = "Planet Earth, a spinning globe",
        Book = Books.EarthSky,
        RootName = "Globe",
        Camera = CameraStyle.Tilt,
        CameraPosition = new(0, 0.3f, -4),
        CameraTarget = new(0, -0.1f, 0),
        Model = GlobeModel.Build,
        Narration = "globe",
        Loops = ["scan"],
    };
}
