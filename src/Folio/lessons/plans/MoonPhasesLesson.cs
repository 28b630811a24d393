using System.Numerics;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>The lesson "The phases of the Moon".</summary>
internal static class MoonPhasesLesson
{
    public static LessonRecord Record { get; } = new()
    {
        SceneName = "moon_phases",
        Title = "The phases of the Moon",
        Book = Books.EarthSky,
        RootName = "MoonPhases",
        Camera = CameraStyle.Fixed,
        CameraPosition = new(0, 9f, 0),
        CameraTarget = Vector3.Zero,
        CameraUp = Vector3.UnitZ,
        Model = MoonPhasesModel.Build,
        Narration = "moon_phases",
        Loops = ["space_pad"],
    };
}
