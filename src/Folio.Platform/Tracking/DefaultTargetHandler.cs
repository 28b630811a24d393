using Folio.Platform.Events;
using Folio.Platform.Physics;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.Platform.Tracking;

/// <summary>
/// Shows what stands under an <see cref="ImageTarget"/> while its page is tracked: on found it enables the
/// renderers, colliders and canvases under the target (inactive objects included) and raises
/// <see cref="OnTargetFoundEvent"/>; on lost it disables them and raises <see cref="OnTargetLostEvent"/>.
/// Derived handlers override the two hooks and call the base to keep this.
/// </summary>
public class DefaultTargetHandler : Component
{
    public SceneEvent OnTargetFoundEvent = new();
    public SceneEvent OnTargetLostEvent = new();

    /// <summary>The target on this object.</summary>
    public ImageTarget? Target => GetComponent<ImageTarget>();

    /// <summary>The name of the page this handler stands for, or "" without a target.</summary>
    public string TargetName => Target?.TargetName ?? "";

    /// <summary>Content under a page that is not in view starts hidden.</summary>
    protected internal override void OnStart()
    {
        if (Target is not { IsTracked: true })
        {
            SetContentEnabled(false);
        }
    }

    /// <summary>Called by the tracking service when the page is found.</summary>
    protected virtual void OnTrackingFound()
    {
        SetContentEnabled(true);
        OnTargetFoundEvent.Invoke();
    }

    /// <summary>Called by the tracking service when the page is lost.</summary>
    protected virtual void OnTrackingLost()
    {
        SetContentEnabled(false);
        OnTargetLostEvent.Invoke();
    }

    internal void NotifyFound() => OnTrackingFound();

    internal void NotifyLost() => OnTrackingLost();

    private void SetContentEnabled(bool enabled)
    {
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            r.Enabled = enabled;
        }
        foreach (var c in GetComponentsInChildren<Collider>(includeInactive: true))
        {
            c.Enabled = enabled;
        }
        foreach (var c in GetComponentsInChildren<Canvas>(includeInactive: true))
        {
            c.Enabled = enabled;
        }
    }
}
