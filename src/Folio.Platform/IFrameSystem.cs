namespace Folio.Platform;

/// <summary>Where in the frame a system is advanced.</summary>
public enum FramePhase
{
    /// <summary>Right after input is read, before physics and updates (pointer events of the interface).</summary>
    Input,

    /// <summary>After routines, before late updates (tweens, animators).</summary>
    Animate,

    /// <summary>After late updates, before cameras render (layout of the interface).</summary>
    PreRender,
}

/// <summary>An engine-wide system advanced once per frame in its phase.</summary>
public interface IFrameSystem
{
    void Advance(float deltaTime);
}
