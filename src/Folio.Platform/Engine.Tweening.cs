using Folio.Platform.Tweening;

namespace Folio.Platform;

public sealed partial class Engine
{
    private TweenRunner? tweens;

    /// <summary>The tweens of the application, advanced in the animate phase of every frame.</summary>
    public TweenRunner Tweens => tweens ??= Schedule.Place(EngineSystem.Tweens, new TweenRunner(this));
}
