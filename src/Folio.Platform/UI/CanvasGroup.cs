using Folio.Platform.Scenes;
using Folio.Platform.Tweening;

namespace Folio.Platform.UI;

/// <summary>
/// Settings shared by an element and everything under it: an alpha that multiplies the graphics' alpha,
/// whether the controls take input (<see cref="Interactable"/>) and whether the graphics catch the
/// pointer at all (<see cref="BlocksRaycasts"/>). Groups above multiply in, unless
/// <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    [Serialized]
    private float alpha = 1f;

    /// <summary>False makes every control under the group non-interactable at once.</summary>
    public bool Interactable = true;

    /// <summary>False lets the pointer pass through every graphic under the group.</summary>
    public bool BlocksRaycasts = true;

    public bool IgnoreParentGroups;

    /// <summary>Opacity of the group, kept within 0..1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
