using System.Numerics;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.lessons.models;

/// <summary>
/// Lets a clip key the opacity or the colour of one material (a picture fading in, a lamp dimming):
/// tracks address <c>Part:MaterialTint.Alpha</c> or <c>Part:MaterialTint.Colour</c>.
/// </summary>
public sealed class MaterialTint : Component
{
    public Material? Material;

    public float Alpha
    {
        get => Material?.Color.A ?? 0f;
        set
        {
            if (Material is not null)
            {
                Material.Color = Material.Color.WithAlpha(value);
            }
        }
    }

    /// <summary>The colour as r, g, b, a.</summary>
    public Vector4 Colour
    {
        get => Material is { } m ? new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Color.A) : default;
        set
        {
            if (Material is not null)
            {
                Material.Color = new Color(value.X, value.Y, value.Z, value.W);
            }
        }
    }

    /// <summary>Puts a tint of <paramref name="material"/> on <paramref name="part"/>.</summary>
    public static MaterialTint On(SceneObject part, Material material) => part.AddComponent(new MaterialTint { Material = material });
}
