using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>
/// Lets a stage clip fade a see-through part and its children: <see cref="Opacity"/> 1 shows their
/// materials at the alpha they were built with, 0 hides them. The renderers get their own material
/// copies, so parts that share a material elsewhere in the model keep theirs.
/// </summary>
public sealed class StageFade : Component
{
    /// <summary>Below this the renderers are switched off: the see-through shaders keep a rim at alpha 0.</summary>
    private const float Invisible = 0.02f;

    private readonly List<(Renderer Renderer, Material Material, float Alpha)> parts = [];
    private float opacity = 1f;

    /// <summary>The share of each material's built alpha that shows (the clips key "StageFade.Opacity").</summary>
    public float Opacity
    {
        get => opacity;
        set
        {
            opacity = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    private void Apply()
    {
        if (parts.Count == 0)
        {
            Collect();
        }
        foreach (var (renderer, material, alpha) in parts)
        {
            material.Color = material.Color.WithAlpha(alpha * opacity);
            renderer.Enabled = opacity >= Invisible;
        }
    }

    private void Collect()
    {
        foreach (var renderer in SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            foreach (var material in renderer.Materials)
            {
                if (material is not null)
                {
                    parts.Add((renderer, material, material.Color.A));
                }
            }
        }
    }
}
