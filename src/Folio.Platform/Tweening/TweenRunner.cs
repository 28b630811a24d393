using System.Numerics;
using Folio.Platform.Scenes;

namespace Folio.Platform.Tweening;

/// <summary>
/// Runs the tweens of one engine, in the frame's animate phase. A tween is a value computed from time:
/// it keeps its start and target values, its delay, duration, curve and loop, and the seconds it has
/// played; each frame it applies the value for that time. It reads its start value when it starts,
/// after its delay. A tween whose target (or the object owning it) is destroyed ends silently, even
/// when paused. Tweens live in reused slots and are named by generational <see cref="TweenHandle"/>s.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    /// <summary>Loop passes for a tween that loops until it is cancelled.</summary>
    public const int Forever = -1;

    private readonly Engine engine;
    private readonly List<PendingCompletion> pendingCompletions = [];
    private readonly SlotPool<TweenSlot> slots = new(64);
    private long pass;
    private bool advancing;

    internal TweenRunner(Engine engine) => this.engine = engine;

    /// <summary>Number of tweens running, paused or waiting for their delay.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < slots.Used; i++)
            {
                if (slots[i].Active && !slots[i].IsGone)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Moves a transform's world position to <paramref name="to"/>.</summary>
    public Tween Move(Transform transform, Vector3 to, float seconds) =>
        Start(transform, TweenProperty.Position, TweenAxes.All, TweenSlot.Widen(to), seconds);

    public Tween MoveX(Transform transform, float to, float seconds) =>
        Start(transform, TweenProperty.Position, TweenAxes.X, new Vector4(to, 0, 0, 0), seconds);

    public Tween MoveY(Transform transform, float to, float seconds) =>
        Start(transform, TweenProperty.Position, TweenAxes.Y, new Vector4(0, to, 0, 0), seconds);

    public Tween MoveZ(Transform transform, float to, float seconds) =>
        Start(transform, TweenProperty.Position, TweenAxes.Z, new Vector4(0, 0, to, 0), seconds);

    /// <summary>Moves a transform's position relative to its parent to <paramref name="to"/>.</summary>
    public Tween MoveLocal(Transform transform, Vector3 to, float seconds) =>
        Start(transform, TweenProperty.LocalPosition, TweenAxes.All, TweenSlot.Widen(to), seconds);

    public Tween MoveLocalX(Transform transform, float to, float seconds) =>
        Start(transform, TweenProperty.LocalPosition, TweenAxes.X, new Vector4(to, 0, 0, 0), seconds);

    public Tween MoveLocalY(Transform transform, float to, float seconds) =>
        Start(transform, TweenProperty.LocalPosition, TweenAxes.Y, new Vector4(0, to, 0, 0), seconds);

    public Tween MoveLocalZ(Transform transform, float to, float seconds) =>
        Start(transform, TweenProperty.LocalPosition, TweenAxes.Z, new Vector4(0, 0, to, 0), seconds);

    /// <summary>Scales a transform (its local scale) to <paramref name="to"/>.</summary>
    public Tween Scale(Transform transform, Vector3 to, float seconds) =>
        Start(transform, TweenProperty.Scale, TweenAxes.All, TweenSlot.Widen(to), seconds);

    public Tween ScaleX(Transform transform, float to, float seconds) =>
        Start(transform, TweenProperty.Scale, TweenAxes.X, new Vector4(to, 0, 0, 0), seconds);

    public Tween ScaleY(Transform transform, float to, float seconds) =>
        Start(transform, TweenProperty.Scale, TweenAxes.Y, new Vector4(0, to, 0, 0), seconds);

    /// <summary>Scales x and y together, leaving the depth scale alone.</summary>
    public Tween ScaleXY(Transform transform, Vector2 to, float seconds) =>
        Start(transform, TweenProperty.Scale, TweenAxes.X | TweenAxes.Y, new Vector4(to, 0, 0), seconds);

    /// <summary>Turns a transform to a world rotation along the shortest arc.</summary>
    public Tween Rotate(Transform transform, Quaternion to, float seconds) =>
        Start(transform, TweenProperty.Rotation, TweenAxes.All, TweenSlot.Widen(Quaternion.Normalize(to)), seconds);

    /// <summary>Turns a transform to a rotation relative to its parent along the shortest arc.</summary>
    public Tween RotateLocal(Transform transform, Quaternion to, float seconds) =>
        Start(transform, TweenProperty.LocalRotation, TweenAxes.All, TweenSlot.Widen(Quaternion.Normalize(to)), seconds);

    /// <summary>
    /// Blends the local Euler angles (degrees) from their current values, each in [0, 360), to
    /// <paramref name="toDegrees"/>: 0 to 720 about y makes two whole turns.
    /// </summary>
    public Tween RotateLocalEuler(Transform transform, Vector3 toDegrees, float seconds) =>
        Start(transform, TweenProperty.LocalEuler, TweenAxes.All, TweenSlot.Widen(toDegrees), seconds);

    /// <summary>Turns a transform in place by <paramref name="degrees"/> about its own <paramref name="axis"/>.</summary>
    public Tween RotateAround(Transform transform, Vector3 axis, float degrees, float seconds)
    {
        if (!(axis.LengthSquared() > 1e-12f))
        {
            engine.Log.Warning($"Tween on '{transform.SceneObject.Name}' couldn't be started: the rotation axis {axis} has no length");
            return default;
        }
        return Start(transform, TweenProperty.RotateAround, TweenAxes.All, new Vector4(Vector3.Normalize(axis), degrees), seconds);
    }

    /// <summary>Fades an image or a canvas group to <paramref name="to"/>.</summary>
    public Tween Alpha(IAlphaTarget target, float to, float seconds) =>
        Start(target, TweenProperty.Alpha, TweenAxes.All, new Vector4(to, 0, 0, 0), seconds);

    /// <summary>Blends a colour target to <paramref name="to"/> (red, green, blue, alpha).</summary>
    public Tween Color(IColorTarget target, Vector4 to, float seconds) =>
        Start(target, TweenProperty.Color, TweenAxes.All, to, seconds);

    /// <summary>
    /// Runs a plain value from <paramref name="from"/> to <paramref name="to"/>, handing each frame's
    /// value to <paramref name="onUpdate"/>. <paramref name="owner"/> names the tween for cancelling and
    /// pausing; when it is a component, a scene object or a transform, its destruction ends the tween.
    /// </summary>
    public Tween Value(object owner, float from, float to, float seconds, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var tween = Start(owner, TweenProperty.Float, TweenAxes.All, new Vector4(to, 0, 0, 0), seconds);
        if (Find(tween.Handle, out var i))
        {
            slots[i].From = new Vector4(from, 0, 0, 0);
            slots[i].ApplyFloat = onUpdate;
        }
        return tween;
    }

    /// <inheritdoc cref="Value(object, float, float, float, Action{float})"/>
    public Tween Value(object owner, Vector3 from, Vector3 to, float seconds, Action<Vector3> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var tween = Start(owner, TweenProperty.Vector, TweenAxes.All, TweenSlot.Widen(to), seconds);
        if (Find(tween.Handle, out var i))
        {
            slots[i].From = TweenSlot.Widen(from);
            slots[i].ApplyVector = onUpdate;
        }
        return tween;
    }

    /// <summary>True while the tween runs, is paused or waits for its delay.</summary>
    public bool IsActive(TweenHandle handle) => Find(handle, out var i) && !slots[i].IsGone;

    /// <summary>
    /// True when a tween runs (or is paused) on <paramref name="target"/>: the tweened transform, image
    /// or value owner itself, or the scene object it belongs to.
    /// </summary>
    public bool IsTweening(object target)
    {
        for (var i = 0; i < slots.Used; i++)
        {
            if (slots[i].Active && slots[i].Matches(target) && !slots[i].IsGone)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Ends one tween; its completion handler runs only with <paramref name="runCompletion"/>.</summary>
    public void Cancel(TweenHandle handle, bool runCompletion = false)
    {
        if (Find(handle, out var i))
        {
            End(i, runCompletion);
        }
    }

    /// <summary>
    /// Ends every tween on <paramref name="target"/> (see <see cref="IsTweening"/>), where they are;
    /// their completion handlers run only with <paramref name="runCompletion"/>.
    /// </summary>
    public void Cancel(object target, bool runCompletion = false)
    {
        // End them all before any handler runs, so tweens that a handler starts on the target stay.
        var first = pendingCompletions.Count;
        for (var i = 0; i < slots.Used; i++)
        {
            ref var s = ref slots[i];
            if (s.Active && s.Matches(target))
            {
                if (runCompletion && s.Completed is not null)
                {
                    pendingCompletions.Add(new PendingCompletion(s.Completed, s.Owner, s.Target));
                }
                Free(i);
            }
        }
        // A handler may cancel again: that call runs and removes its own entries past ours.
        for (var k = first; k < pendingCompletions.Count; k++)
        {
            RunCompletion(pendingCompletions[k]);
        }
        pendingCompletions.RemoveRange(first, pendingCompletions.Count - first);
    }

    /// <summary>The global reset: ends every tween of the application, looping and paused ones too, without completion handlers.</summary>
    public void CancelAll()
    {
        for (var i = 0; i < slots.Used; i++)
        {
            if (slots[i].Active)
            {
                Free(i);
            }
        }
    }

    public void Pause(TweenHandle handle) => SetPaused(handle, true);

    public void Resume(TweenHandle handle) => SetPaused(handle, false);

    /// <summary>Holds every tween on <paramref name="target"/> where it is until <see cref="Resume(object)"/>.</summary>
    public void Pause(object target) => SetPaused(target, true);

    public void Resume(object target) => SetPaused(target, false);

    void IFrameSystem.Advance(float deltaTime)
    {
        pass++;
        advancing = true;
        var n = slots.Used;
        for (var i = 0; i < n; i++)
        {
            ref var s = ref slots[i];
            // Tweens started by a handler during this pass begin with the next frame.
            if (!s.Active || s.BornInPass == pass)
            {
                continue;
            }
            if (s.IsGone)
            {
                Free(i);
                continue;
            }
            if (s.Paused)
            {
                continue;
            }
            s.Elapsed += deltaTime;
            Step(i);
        }
        advancing = false;
    }

    internal void SetEase(TweenHandle handle, Ease ease)
    {
        if (!Find(handle, out var i))
        {
            return;
        }
        if (!Enum.IsDefined(ease))
        {
            engine.Log.Warning($"Tween on {Describe(in slots[i])}: easing curve {(int)ease} is unknown; it runs linear");
            ease = Ease.Linear;
        }
        slots[i].Ease = ease;
    }

    internal void SetDelay(TweenHandle handle, float seconds)
    {
        if (Find(handle, out var i))
        {
            slots[i].Delay = Checked(in slots[i], seconds, "delay");
        }
    }

    internal void SetLoop(TweenHandle handle, LoopMode mode, int passes)
    {
        if (!Find(handle, out var i))
        {
            return;
        }
        ref var s = ref slots[i];
        if (!Enum.IsDefined(mode) || (passes < 1 && passes != Forever))
        {
            engine.Log.Warning($"Tween on {Describe(in s)}: a {mode} loop of {passes} passes is not possible (passes are at least 1, or Forever); it plays once");
            mode = LoopMode.Once;
        }
        s.Loop = mode;
        s.Passes = mode == LoopMode.Once ? 1 : passes;
    }

    internal void SetSpeed(TweenHandle handle, float unitsPerSecond)
    {
        if (!Find(handle, out var i))
        {
            return;
        }
        if (!(unitsPerSecond > 0f) || float.IsPositiveInfinity(unitsPerSecond))
        {
            engine.Log.Warning($"Tween on {Describe(in slots[i])}: speed {unitsPerSecond} is not a positive number; its duration stays");
            return;
        }
        slots[i].Speed = unitsPerSecond;
    }

    internal void AddCompleted(TweenHandle handle, Action handler)
    {
        if (Find(handle, out var i))
        {
            slots[i].Completed += handler;
        }
    }

    internal void AddUpdated(TweenHandle handle, Action<float> handler)
    {
        if (Find(handle, out var i))
        {
            slots[i].Updated += handler;
        }
    }

    private Tween Start(object target, TweenProperty property, TweenAxes axes, Vector4 to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        var owner = target switch
        {
            SceneObject o => o,
            Transform t => t.SceneObject,
            Component c => c.SceneObject,
            _ => null,
        };
        var component = target as Component;
        if (owner is { IsDestroyed: true } || component is { IsDestroyed: true })
        {
            engine.Log.Warning($"Tween on '{owner!.Name}' couldn't be started: it is destroyed");
            return default;
        }
        var index = slots.Take();
        ref var s = ref slots[index];
        var generation = s.Generation + 1;
        s = new TweenSlot
        {
            Target = target,
            Owner = owner,
            OwnerComponent = component,
            Property = property,
            Axes = axes,
            To = to,
            Passes = 1,
            Generation = generation == 0 ? 1 : generation,
            BornInPass = advancing ? pass : 0,
            Active = true,
        };
        s.Duration = Checked(in s, seconds, "duration");
        return new Tween(this, new TweenHandle(index, s.Generation));
    }

    private void Step(int index)
    {
        ref var s = ref slots[index];
        var generation = s.Generation;
        try
        {
            if (!s.Started)
            {
                if (s.Elapsed + TweenSlot.Tolerance < s.Delay)
                {
                    return;
                }
                s.Started = true;
                s.ReadStart();
            }
            var progress = s.Progress(out var finished);
            var eased = Easing.Evaluate(s.Ease, progress);
            s.Apply(eased);
            // Handlers may start, cancel or reset tweens (and grow the slot array): look again after each.
            s = ref slots[index];
            if (!s.IsCurrent(generation))
            {
                return;
            }
            s.Updated?.Invoke(eased);
            s = ref slots[index];
            if (finished && s.IsCurrent(generation))
            {
                End(index, runCompletion: true);
            }
        }
        catch (Exception e)
        {
            s = ref slots[index];
            if (s.IsCurrent(generation))
            {
                engine.Log.Error($"Tween on {Describe(in s)} failed and was stopped: {e}");
                Free(index);
            }
        }
    }

    private void End(int index, bool runCompletion)
    {
        ref var s = ref slots[index];
        var completion = new PendingCompletion(s.Completed, s.Owner, s.Target);
        Free(index);
        if (runCompletion)
        {
            RunCompletion(completion);
        }
    }

    private void RunCompletion(PendingCompletion completion)
    {
        try
        {
            completion.Handler?.Invoke();
        }
        catch (Exception e)
        {
            engine.Log.Error($"Completion handler of the tween on {Describe(completion.Owner, completion.Target)} failed: {e}");
        }
    }

    private void Free(int index)
    {
        ref var s = ref slots[index];
        var generation = s.Generation;
        s = default;
        s.Generation = generation;
        slots.Release(index);
    }

    private bool Find(TweenHandle handle, out int index)
    {
        index = handle.Slot;
        return handle.IsValid && (uint)index < (uint)slots.Used && slots[index].IsCurrent(handle.Generation);
    }

    private void SetPaused(TweenHandle handle, bool paused)
    {
        if (Find(handle, out var i))
        {
            slots[i].Paused = paused;
        }
    }

    private void SetPaused(object target, bool paused)
    {
        for (var i = 0; i < slots.Used; i++)
        {
            if (slots[i].Active && slots[i].Matches(target))
            {
                slots[i].Paused = paused;
            }
        }
    }

    private float Checked(in TweenSlot s, float seconds, string what)
    {
        if (seconds >= 0f && float.IsFinite(seconds))
        {
            return seconds;
        }
        engine.Log.Warning($"Tween on {Describe(in s)}: {what} {seconds} is not a number of seconds; 0 is used");
        return 0f;
    }

    private static string Describe(in TweenSlot s) => Describe(s.Owner, s.Target);

    private static string Describe(SceneObject? owner, object? target) =>
        owner is not null ? $"'{owner.Name}'" : target?.GetType().Name ?? "nothing";

    private readonly record struct PendingCompletion(Action? Handler, SceneObject? Owner, object? Target);
}
