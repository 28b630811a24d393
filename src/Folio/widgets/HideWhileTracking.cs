using Folio.Platform.Scenes;

namespace Folio.widgets;

/// <summary>
/// Shows <see cref="hint"/> ("point the camera at a page") only while no page is tracked, so it does not
/// cover a lesson standing on a page.
/// </summary>
public sealed class HideWhileTracking : Component
{
    public SceneObject? hint;

    protected override void OnUpdate()
    {
        if (hint is null)
        {
            return;
        }
        var targets = Engine.Tracking.Targets;
        var tracked = false;
        for (var i = 0; i < targets.Count && !tracked; i++)
        {
            tracked = targets[i].IsTracked;
        }
        if (hint.ActiveSelf == tracked)
        {
            hint.SetActive(!tracked);
        }
    }
}
