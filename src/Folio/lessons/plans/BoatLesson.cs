using System.Numerics;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>The lesson "A boat with and without friction".</summary>
internal static class BoatLesson
{
    public static LessonRecord Record { get; } = new()
    {
        SceneName = "boat_friction",
        Title = "A boat with and without friction",
        Book = Books.PhysicsChemistry,
        RootName = "BoatFriction",
        Camera = CameraStyle.Fixed,
        CameraPosition = new(4.5f, 1.3f, -7f),
        CameraTarget = new(4.5f, 0.45f, 0),
        Model = BoatModel.Build,
        Narration = "boat_friction",
        Loops = ["water_lap"],
        Sounds = ["motor"],
    };
}
