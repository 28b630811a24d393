using System.Numerics;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>
/// The lesson "Planet Earth, a spinning globe": the Earth turns on its tilted axis, west to east, once
/// every 24 s, carrying the "you are here" pin; the cut quarter in front shows the layers inside.
/// </summary>
internal static class GlobeLesson
{
    /// <summary>Degrees a second: one turn in 24 s.</summary>
    public const float Speed = 15f;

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
        Teach = Teach,
    };

    private static void Teach(LessonKit kit) => kit.StopFreezes(kit.Part("EarthTilt/Earth").AddComponent(new EarthRotator { speed = Speed }));
}
