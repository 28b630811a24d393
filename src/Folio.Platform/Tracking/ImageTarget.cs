using Folio.Platform.Scenes;

namespace Folio.Platform.Tracking;

/// <summary>
/// A printed page the tracking service looks for, known by <see cref="TargetName"/>. While it is tracked
/// the service places the object where the page lies in front of the tracking camera (metres, origin at
/// the page centre, +y out of the page, +z towards the page's top edge).
/// </summary>
public sealed class ImageTarget : Component
{
    /// <summary>The name under which the target database knows the page.</summary>
    public string TargetName = "";

    /// <summary>Whether the page is in view and followed.</summary>
    public bool IsTracked { get; internal set; }

    protected internal override void OnEnable() => Engine.Tracking.Register(this);

    protected internal override void OnDisable() => Engine.Tracking.Unregister(this);
}
