using System.Numerics;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>The lesson "A circuit that glows".</summary>
internal static class HeatingCoilLesson
{
    public static LessonRecord Record { get; } = new()
    {
        SceneName = "circuit_heating_coil",
        Title = "A circuit that glows",
        Book = Books.PhysicsChemistry,
        RootName = "HeaterCircuit",
        Camera = CameraStyle.Fixed,
        CameraPosition = new(0.2f, 2.1f, -2.3f),
        CameraTarget = new(0.05f, 0, -0.05f),
        Model = HeatingCoilModel.Build,
        Narration = "circuit_heating_coil",
        Sounds = ["switch_click", "heater_hum"],
    };
}
