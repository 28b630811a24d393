using System.Numerics;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>The lesson "A dam makes electricity".</summary>
internal static class WaterDamLesson
{
    public static LessonRecord Record { get; } = new()
    {
        SceneName = "water_dam",
        Title = "A dam makes electricity",
        Book = Books.PhysicsChemistry,
        RootName = "WaterDam",
        Camera = CameraStyle.Fly,
        CameraPosition = new(-3.5f, 2.2f, -3.5f),
        CameraTarget = new(-0.6f, 0.5f, 0),
        Model = WaterDamModel.Build,
        Narration = "water_dam",
        Loops = ["gen_hum"],
        Sounds = ["water_rush", "gate_close"],
    };
}
