using Folio.Platform.Scenes;

namespace Folio.Platform.Rendering;

/// <summary>Something a camera draws. Objects with an enabled renderer receive <see cref="Component.OnWillRender"/>.</summary>
public abstract partial class Renderer : Component
{
}
