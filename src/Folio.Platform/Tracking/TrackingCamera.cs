using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.Platform.Tracking;

/// <summary>
/// Marks the camera that sees through the tracking camera: targets are placed relative to it, its field of
/// view follows the camera image's, and the host draws the camera image behind what it renders.
/// </summary>
public sealed class TrackingCamera : Component
{
    /// <summary>Whether the camera image is drawn behind the scene.</summary>
    public bool DrawCameraImage = true;

    public Camera? Camera => GetComponent<Camera>();

    protected internal override void OnEnable() => Engine.Tracking.Register(this);

    protected internal override void OnDisable() => Engine.Tracking.Unregister(this);
}
