/*
 * Describes the breathing lesson purely as data, a record naming its lungs model, AR camera,
 * narration and looped sound, with no Teach callback to wire up controls or animation.
 */
using System.Numerics;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>The lesson "Breathing in and out".</summary>
internal static class BreathingLesson
{
    /// <summary>
    /// Initialised once with the type, so every read returns the same instance.
    /// </summary>
    public static LessonRecord Record { get; } = new()
    {
        SceneName = "breathing_lungs",
        Title = "Breathing in and out",
        Book = Books.LifeSciences,
        RootName = "breathing_lungs",
        Camera = CameraStyle.AR,
        CameraPosition = new(-0.02f, 0.3f, -0.33f),
        CameraTarget = new(-0.02f, 0.08f, 0),
        Model = LungsModel.Build,
        Narration = "breathing_lungs",
        Loops = ["breath_cycle"],
        ArPage = "breathing_lungs",
    };
}
