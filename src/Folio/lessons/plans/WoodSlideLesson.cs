using System.Numerics;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>The lesson "A wooden block on a ramp".</summary>
internal static class WoodSlideLesson
{
    public static LessonRecord Record { get; } = new()
    {
        SceneName = "wood_slide",
        Title = "A wooden block on a ramp",
        Book = Books.PhysicsChemistry,
        RootName = "WoodRamp",
        Camera = CameraStyle.Fixed,
        CameraPosition = new(4.6f, 1.2f, -6.4f),
        CameraTarget = new(4.6f, 0.5f, 0),
        Model = WoodSlideModel.Build,
        Narration = "wood_slide",
        Sounds = ["scrape", "ice_glide", "thud"],
    };
}
