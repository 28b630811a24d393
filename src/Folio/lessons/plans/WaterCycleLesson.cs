using System.Numerics;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>The lesson "The water cycle".</summary>
internal static class WaterCycleLesson
{
    public static LessonRecord Record { get; } = new()
    {
        SceneName = "water_cycle",
        Title = "The water cycle",
        Book = Books.EarthSky,
        RootName = "WaterCycle",
        Camera = CameraStyle.Fly,
        CameraPosition = new(0, 2.5f, -6),
        CameraTarget = new(0, 0.9f, 0),
        Model = WaterCycleModel.Build,
        Narration = "water_cycle",
        Loops = ["waves", "rain", "wind"],
    };
}
