using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>
/// A space the lesson's start view must hold besides the model as it starts, such as where a model's
/// parts go when it is taken apart; nothing is drawn there.
/// </summary>
public sealed class FramedSpace : Component
{
    /// <summary>The space in this object's own coordinates.</summary>
    public Bounds Local;

    public Bounds WorldBounds => Local.Transform(Transform.LocalToWorldMatrix);
}
