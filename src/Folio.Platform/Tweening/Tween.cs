using Folio.Platform.Scenes;

namespace Folio.Platform.Tweening;

/// <summary>
/// A started tween, to configure in the frame it was started:
/// <c>engine.Tweens.MoveY(cover, y + 30, 2f).Ease(Ease.OutElastic).OnComplete(Open)</c>.
/// Once the tween has ended every call does nothing. Routines wait for it with <c>Wait.For(tween)</c>.
/// </summary>
public readonly struct Tween : IAwaitable
{
    private readonly TweenRunner? runner;

    internal Tween(TweenRunner runner, TweenHandle handle)
    {
        this.runner = runner;
        Handle = handle;
    }

    public TweenHandle Handle { get; }

    /// <summary>True once the tween has ended: completed, cancelled, or its target destroyed.</summary>
    public bool IsDone => runner is null || !runner.IsActive(Handle);

    public static implicit operator TweenHandle(Tween tween) => tween.Handle;

    /// <summary>The easing curve (linear unless set).</summary>
    public Tween Ease(Ease ease)
    {
        runner?.SetEase(Handle, ease);
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; the start value is read after the wait.</summary>
    public Tween Delay(float seconds)
    {
        runner?.SetDelay(Handle, seconds);
        return this;
    }

    /// <summary>
    /// Loops the tween: <paramref name="passes"/> plays in all (a ping-pong pass goes one way), or
    /// <see cref="TweenRunner.Forever"/>. A looping tween completes after its last pass.
    /// </summary>
    public Tween Loop(LoopMode mode, int passes = TweenRunner.Forever)
    {
        runner?.SetLoop(Handle, mode, passes);
        return this;
    }

    /// <summary>There and back: <paramref name="passes"/> one-way passes, or forever.</summary>
    public Tween PingPong(int passes = TweenRunner.Forever) => Loop(LoopMode.PingPong, passes);

    /// <summary>Plays again from the start value: <paramref name="passes"/> plays, or forever.</summary>
    public Tween Restart(int passes = TweenRunner.Forever) => Loop(LoopMode.Restart, passes);

    /// <summary>
    /// Replaces the duration by the distance to cover divided by <paramref name="unitsPerSecond"/>
    /// (world units, degrees for rotations, alpha or colour steps), measured when the tween starts.
    /// </summary>
    public Tween Speed(float unitsPerSecond)
    {
        runner?.SetSpeed(Handle, unitsPerSecond);
        return this;
    }

    /// <summary>Adds a handler run once when the tween ends by itself (not when cancelled or its target is destroyed).</summary>
    public Tween OnComplete(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        runner?.AddCompleted(Handle, handler);
        return this;
    }

    /// <summary>Adds a handler run every frame the tween applies a value, with the eased progress (0 start, 1 target).</summary>
    public Tween OnUpdate(Action<float> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        runner?.AddUpdated(Handle, handler);
        return this;
    }

    public void Pause() => runner?.Pause(Handle);

    public void Resume() => runner?.Resume(Handle);

    public void Cancel(bool runCompletion = false) => runner?.Cancel(Handle, runCompletion);
}
