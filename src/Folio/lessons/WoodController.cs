using Folio.Platform.Animation;
using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>The ramp: when the rough run ends, the same block slides again on ice.</summary>
public sealed class WoodController : Component
{
    public Animator? animator;

    public void WoodFallingEnd() => animator?.SetBool("without_friction", true);
}
