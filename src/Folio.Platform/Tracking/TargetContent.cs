using Folio.Platform.Scenes;

namespace Folio.Platform.Tracking;

/// <summary>
/// The root of content that stands on a page: while it is enabled the tracking service keeps it where
/// the <see cref="ImageTarget"/> named <see cref="TargetName"/> lies, so a lesson scene loaded for a page
/// sits on that page.
/// </summary>
public sealed class TargetContent : Component
{
    public string TargetName = "";

    protected internal override void OnEnable() => Engine.Tracking.Register(this);

    protected internal override void OnDisable() => Engine.Tracking.Unregister(this);
}
