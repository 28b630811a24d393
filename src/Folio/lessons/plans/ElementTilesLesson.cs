using System.Numerics;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>The lesson "The first twenty elements".</summary>
internal static class ElementTilesLesson
{
    public static LessonRecord Record { get; } = new()
    {
        SceneName = "element_tiles",
        Title = "The first twenty elements",
        Book = Books.PhysicsChemistry,
        RootName = "ElementTiles",
        Camera = CameraStyle.Fixed,
        CameraPosition = Vector3.Zero,
        CameraTarget = new(0, -0.34f, 1.2f),
        Model = ElementTilesModel.Build,
        Narration = "element_tiles",
        Sounds = ["whoosh", "tile_click"],
    };
}
