using Folio.Platform.Animation;

namespace Folio.Platform;

public sealed partial class Engine
{
    private AnimatorSystem? animators;

    /// <summary>The animators of the loaded scenes, advanced in <see cref="FramePhase.Animate"/>; made when the first one is enabled.</summary>
    public AnimatorSystem Animators => animators ??= Schedule.Place(EngineSystem.Animators, new AnimatorSystem(Log));
}
