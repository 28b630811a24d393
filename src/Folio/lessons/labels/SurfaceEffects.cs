using Folio.Platform.Scenes;

namespace Folio.lessons.labels;

/// <summary>The lessons' moving surfaces, put on the parts that carry their shaders.</summary>
internal static class SurfaceEffects
{
    /// <summary>Flowing water: the part's "_BaseMap" slides along u at <paramref name="speed"/> widths a second.</summary>
    public static RotateTextureOffset Scroll(SceneObject water, float speed) =>
        water.AddComponent(new RotateTextureOffset { scrollSpeed = speed });
}
