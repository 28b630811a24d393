using System.Numerics;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>The lesson "Day and night".</summary>
internal static class DayNightLesson
{
    public static LessonRecord Record { get; } = new()
    {
        SceneName = "day_and_night",
        Title = "Day and night",
        Book = Books.EarthSky,
        RootName = "DayNight",
        Camera = CameraStyle.Fixed,
        CameraPosition = DayNightModel.CameraPosition,
        CameraTarget = DayNightModel.CameraTarget,
        Model = DayNightModel.Build,
        Narration = "day_and_night",
        Loops = ["space_pad"],
        PlayPauses = true,
    };
}
