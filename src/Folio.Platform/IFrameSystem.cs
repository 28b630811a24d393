namespace Folio.Platform;

/// <summary>An engine-wide system advanced once per frame after routines and before late updates (tweens, animators).</summary>
public interface IFrameSystem
{
    void Advance(float deltaTime);
}
