using Folio.Platform.Scenes;

namespace Folio.Platform.Rendering;

/// <summary>
/// A view into the scenes. Cameras render in order of <see cref="Depth"/>; each one first calls
/// <see cref="Component.OnWillRender"/> on components of objects with a renderer it can see, then
/// draws through the host's backend, then calls <see cref="Component.OnAfterRender"/> on its own object
/// and the engine's after-render hooks (<see cref="CameraSet.AfterRender"/>).
/// </summary>
public partial class Camera : Component
{
    /// <summary>Cameras with a lower depth render first.</summary>
    public float Depth;

    /// <summary>Layers (bit per layer) this camera draws.</summary>
    public int CullingMask = -1;

    public bool Sees(SceneObject obj) => (CullingMask & (1 << obj.Layer)) != 0;

    protected internal override void OnEnable() => Engine.Cameras.Register(this);

    protected internal override void OnDisable() => Engine.Cameras.Unregister(this);
}
