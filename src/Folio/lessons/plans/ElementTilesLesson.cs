using System.Numerics;
using Folio.audio;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>
/// The lesson "The first twenty elements": Play speaks the narration; the one-shots wait on the model's
/// <see cref="ClipSounds"/> for the lesson's buttons: <c>PlaySound("whoosh")</c> for every layout,
/// <c>PlaySound("tile_click")</c> for the key.
/// </summary>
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
        Teach = kit => kit.ClipSounds(kit.Model, "whoosh", "tile_click"),
    };
}
