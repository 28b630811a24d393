using System.Numerics;
using Folio.Platform.Mathematics;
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

    // Frame times add up in floats; a tween due within this margin ends on this frame, not the next.
    private const double Tolerance = 1e-6;

    private readonly Engine engine;
    private readonly List<PendingCompletion> pendingCompletions = [];
    private readonly SlotPool<Slot> slots = new(64);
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
                if (slots[i].Active && !IsGone(in slots[i]))
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Moves a transform's world position to <paramref name="to"/>.</summary>
    public Tween Move(Transform transform, Vector3 to, float seconds) =>
        Start(transform, TweenProperty.Position, Axes.All, Widen(to), seconds);

    public Tween MoveX(Transform transform, float to, float seconds) =>
        Start(transform, TweenProperty.Position, Axes.X, new Vector4(to, 0, 0, 0), seconds);

    public Tween MoveY(Transform transform, float to, float seconds) =>
        Start(transform, TweenProperty.Position, Axes.Y, new Vector4(0, to, 0, 0), seconds);

    public Tween MoveZ(Transform transform, float to, float seconds) =>
        Start(transform, TweenProperty.Position, Axes.Z, new Vector4(0, 0, to, 0), seconds);

    /// <summary>Moves a transform's position relative to its parent to <paramref name="to"/>.</summary>
    public Tween MoveLocal(Transform transform, Vector3 to, float seconds) =>
        Start(transform, TweenProperty.LocalPosition, Axes.All, Widen(to), seconds);

    public Tween MoveLocalX(Transform transform, float to, float seconds) =>
        Start(transform, TweenProperty.LocalPosition, Axes.X, new Vector4(to, 0, 0, 0), seconds);

    public Tween MoveLocalY(Transform transform, float to, float seconds) =>
        Start(transform, TweenProperty.LocalPosition, Axes.Y, new Vector4(0, to, 0, 0), seconds);

    public Tween MoveLocalZ(Transform transform, float to, float seconds) =>
        Start(transform, TweenProperty.LocalPosition, Axes.Z, new Vector4(0, 0, to, 0), seconds);

    /// <summary>Scales a transform (its local scale) to <paramref name="to"/>.</summary>
    public Tween Scale(Transform transform, Vector3 to, float seconds) =>
        Start(transform, TweenProperty.Scale, Axes.All, Widen(to), seconds);

    public Tween ScaleX(Transform transform, float to, float seconds) =>
        Start(transform, TweenProperty.Scale, Axes.X, new Vector4(to, 0, 0, 0), seconds);

    public Tween ScaleY(Transform transform, float to, float seconds) =>
        Start(transform, TweenProperty.Scale, Axes.Y, new Vector4(0, to, 0, 0), seconds);

    /// <summary>Scales x and y together, leaving the depth scale alone.</summary>
    public Tween ScaleXY(Transform transform, Vector2 to, float seconds) =>
        Start(transform, TweenProperty.Scale, Axes.X | Axes.Y, new Vector4(to, 0, 0), seconds);

    /// <summary>Turns a transform to a world rotation along the shortest arc.</summary>
    public Tween Rotate(Transform transform, Quaternion to, float seconds) =>
        Start(transform, TweenProperty.Rotation, Axes.All, Widen(Quaternion.Normalize(to)), seconds);

    /// <summary>Turns a transform to a rotation relative to its parent along the shortest arc.</summary>
    public Tween RotateLocal(Transform transform, Quaternion to, float seconds) =>
        Start(transform, TweenProperty.LocalRotation, Axes.All, Widen(Quaternion.Normalize(to)), seconds);

    /// <summary>
    /// Blends the local Euler angles (degrees) from their current values, each in [0, 360), to
    /// <paramref name="toDegrees"/>: 0 to 720 about y makes two whole turns.
    /// </summary>
    public Tween RotateLocalEuler(Transform transform, Vector3 toDegrees, float seconds) =>
        Start(transform, TweenProperty.LocalEuler, Axes.All, Widen(toDegrees), seconds);

    /// <summary>Turns a transform in place by <paramref name="degrees"/> about its own <paramref name="axis"/>.</summary>
    public Tween RotateAround(Transform transform, Vector3 axis, float degrees, float seconds)
    {
        if (!(axis.LengthSquared() > 1e-12f))
        {
            engine.Log.Warning($"Tween on '{transform.SceneObject.Name}' couldn't be started: the rotation axis {axis} has no length");
            return default;
        }
        return Start(transform, TweenProperty.RotateAround, Axes.All, new Vector4(Vector3.Normalize(axis), degrees), seconds);
    }

    /// <summary>Fades an image or a canvas group to <paramref name="to"/>.</summary>
    public Tween Alpha(IAlphaTarget target, float to, float seconds) =>
        Start(target, TweenProperty.Alpha, Axes.All, new Vector4(to, 0, 0, 0), seconds);

    /// <summary>Blends a colour target to <paramref name="to"/> (red, green, blue, alpha).</summary>
    public Tween Color(IColorTarget target, Vector4 to, float seconds) =>
        Start(target, TweenProperty.Color, Axes.All, to, seconds);

    /// <summary>
    /// Runs a plain value from <paramref name="from"/> to <paramref name="to"/>, handing each frame's
    /// value to <paramref name="onUpdate"/>. <paramref name="owner"/> names the tween for cancelling and
    /// pausing; when it is a component, a scene object or a transform, its destruction ends the tween.
    /// </summary>
    public Tween Value(object owner, float from, float to, float seconds, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var tween = Start(owner, TweenProperty.Float, Axes.All, new Vector4(to, 0, 0, 0), seconds);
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
        var tween = Start(owner, TweenProperty.Vector, Axes.All, Widen(to), seconds);
        if (Find(tween.Handle, out var i))
        {
            slots[i].From = Widen(from);
            slots[i].ApplyVector = onUpdate;
        }
        return tween;
    }

    /// <summary>True while the tween runs, is paused or waits for its delay.</summary>
    public bool IsActive(TweenHandle handle) => Find(handle, out var i) && !IsGone(in slots[i]);

    /// <summary>
    /// True when a tween runs (or is paused) on <paramref name="target"/>: the tweened transform, image
    /// or value owner itself, or the scene object it belongs to.
    /// </summary>
    public bool IsTweening(object target)
    {
        for (var i = 0; i < slots.Used; i++)
        {
            if (slots[i].Active && Matches(in slots[i], target) && !IsGone(in slots[i]))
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
            if (s.Active && Matches(in s, target))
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
            if (IsGone(in s))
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

    private Tween Start(object target, TweenProperty property, Axes axes, Vector4 to, float seconds)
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
        s = new Slot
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
                if (s.Elapsed + Tolerance < s.Delay)
                {
                    return;
                }
                s.Started = true;
                ReadStart(ref s);
            }
            var progress = Progress(in s, out var finished);
            var eased = Easing.Evaluate(s.Ease, progress);
            Apply(in s, eased);
            // Handlers may start, cancel or reset tweens (and grow the slot array): look again after each.
            s = ref slots[index];
            if (!IsCurrent(in s, generation))
            {
                return;
            }
            s.Updated?.Invoke(eased);
            s = ref slots[index];
            if (finished && IsCurrent(in s, generation))
            {
                End(index, runCompletion: true);
            }
        }
        catch (Exception e)
        {
            s = ref slots[index];
            if (IsCurrent(in s, generation))
            {
                engine.Log.Error($"Tween on {Describe(in s)} failed and was stopped: {e}");
                Free(index);
            }
        }
    }

    private void ReadStart(ref Slot s)
    {
        switch (s.Property)
        {
            case TweenProperty.Position:
                s.From = Widen(((Transform)s.Target!).Position);
                break;
            case TweenProperty.LocalPosition:
                s.From = Widen(((Transform)s.Target!).LocalPosition);
                break;
            case TweenProperty.Scale:
                s.From = Widen(((Transform)s.Target!).LocalScale);
                break;
            case TweenProperty.Rotation:
                s.From = Widen(((Transform)s.Target!).Rotation);
                break;
            case TweenProperty.LocalRotation:
            case TweenProperty.RotateAround:
                s.From = Widen(((Transform)s.Target!).LocalRotation);
                break;
            case TweenProperty.LocalEuler:
                s.From = Widen(((Transform)s.Target!).LocalEulerAngles);
                break;
            case TweenProperty.Alpha:
                s.From = new Vector4(((IAlphaTarget)s.Target!).Alpha, 0, 0, 0);
                break;
            case TweenProperty.Color:
                s.From = ((IColorTarget)s.Target!).Color;
                break;
            case TweenProperty.Float:
            case TweenProperty.Vector:
                break;
        }
        // Axes a tween leaves alone keep their start value in the target, so distances ignore them.
        s.To = new Vector4(
            (s.Axes & Axes.X) != 0 ? s.To.X : s.From.X,
            (s.Axes & Axes.Y) != 0 ? s.To.Y : s.From.Y,
            (s.Axes & Axes.Z) != 0 ? s.To.Z : s.From.Z,
            s.To.W);
        if (s.Speed > 0f)
        {
            s.Duration = Distance(in s) / s.Speed;
        }
    }

    private static float Distance(in Slot s) => s.Property switch
    {
        TweenProperty.Rotation or TweenProperty.LocalRotation =>
            2f * MathF.Acos(Math.Clamp(MathF.Abs(Vector4.Dot(s.From, s.To)), 0f, 1f)) * Rotations.Rad2Deg,
        TweenProperty.RotateAround => MathF.Abs(s.To.W),
        TweenProperty.Color => Vector4.Distance(s.From, s.To),
        _ => Vector3.Distance(Narrow(s.From), Narrow(s.To)),
    };

    /// <summary>Progress of the current pass (0 start value, 1 target) for the seconds played so far.</summary>
    private static float Progress(in Slot s, out bool finished)
    {
        var active = s.Elapsed - s.Delay;
        double duration = s.Duration;
        if (s.Passes != Forever && active + Tolerance >= duration * s.Passes)
        {
            finished = true;
            return s.Loop == LoopMode.PingPong && s.Passes % 2 == 0 ? 0f : 1f;
        }
        finished = false;
        if (duration <= 0)
        {
            return 1f;
        }
        var passIndex = Math.Floor(active / duration);
        var local = (float)((active - passIndex * duration) / duration);
        var backwards = s.Loop == LoopMode.PingPong && passIndex % 2 == 1;
        return backwards ? 1f - local : local;
    }

    private static void Apply(in Slot s, float eased)
    {
        switch (s.Property)
        {
            case TweenProperty.Position:
            {
                var t = (Transform)s.Target!;
                t.Position = Blend(in s, t.Position, eased);
                break;
            }
            case TweenProperty.LocalPosition:
            {
                var t = (Transform)s.Target!;
                t.LocalPosition = Blend(in s, t.LocalPosition, eased);
                break;
            }
            case TweenProperty.Scale:
            {
                var t = (Transform)s.Target!;
                t.LocalScale = Blend(in s, t.LocalScale, eased);
                break;
            }
            case TweenProperty.Rotation:
                ((Transform)s.Target!).Rotation = Quaternion.Slerp(ToQuaternion(s.From), ToQuaternion(s.To), eased);
                break;
            case TweenProperty.LocalRotation:
                ((Transform)s.Target!).LocalRotation = Quaternion.Slerp(ToQuaternion(s.From), ToQuaternion(s.To), eased);
                break;
            case TweenProperty.LocalEuler:
                ((Transform)s.Target!).LocalEulerAngles = Vector3.Lerp(Narrow(s.From), Narrow(s.To), eased);
                break;
            case TweenProperty.RotateAround:
            {
                var turn = Quaternion.CreateFromAxisAngle(Narrow(s.To), s.To.W * eased * Rotations.Deg2Rad);
                ((Transform)s.Target!).LocalRotation = ToQuaternion(s.From) * turn;
                break;
            }
            case TweenProperty.Alpha:
                ((IAlphaTarget)s.Target!).Alpha = float.Lerp(s.From.X, s.To.X, eased);
                break;
            case TweenProperty.Color:
                ((IColorTarget)s.Target!).Color = Vector4.Lerp(s.From, s.To, eased);
                break;
            case TweenProperty.Float:
                s.ApplyFloat!(float.Lerp(s.From.X, s.To.X, eased));
                break;
            case TweenProperty.Vector:
                s.ApplyVector!(Vector3.Lerp(Narrow(s.From), Narrow(s.To), eased));
                break;
        }
    }

    /// <summary>The blended value on the tween's axes; the other axes keep what the target has now.</summary>
    private static Vector3 Blend(in Slot s, Vector3 current, float eased)
    {
        var v = Vector3.Lerp(Narrow(s.From), Narrow(s.To), eased);
        if (s.Axes == Axes.All)
        {
            return v;
        }
        return new Vector3(
            (s.Axes & Axes.X) != 0 ? v.X : current.X,
            (s.Axes & Axes.Y) != 0 ? v.Y : current.Y,
            (s.Axes & Axes.Z) != 0 ? v.Z : current.Z);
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
        return handle.IsValid && (uint)index < (uint)slots.Used && IsCurrent(in slots[index], handle.Generation);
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
            if (slots[i].Active && Matches(in slots[i], target))
            {
                slots[i].Paused = paused;
            }
        }
    }

    private float Checked(in Slot s, float seconds, string what)
    {
        if (seconds >= 0f && float.IsFinite(seconds))
        {
            return seconds;
        }
        engine.Log.Warning($"Tween on {Describe(in s)}: {what} {seconds} is not a number of seconds; 0 is used");
        return 0f;
    }

    private static bool IsCurrent(in Slot s, int generation) => s.Active && s.Generation == generation;

    private static bool IsGone(in Slot s) => s.Owner is { IsDestroyed: true } || s.OwnerComponent is { IsDestroyed: true };

    private static bool Matches(in Slot s, object target) =>
        ReferenceEquals(s.Target, target)
        || (s.Owner is not null && (ReferenceEquals(s.Owner, target) || (target is Transform t && ReferenceEquals(t.SceneObject, s.Owner))));

    private static string Describe(in Slot s) => Describe(s.Owner, s.Target);

    private static string Describe(SceneObject? owner, object? target) =>
        owner is not null ? $"'{owner.Name}'" : target?.GetType().Name ?? "nothing";

    private static Vector4 Widen(Vector3 v) => new(v, 0f);

    private static Vector4 Widen(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Vector3 Narrow(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private enum TweenProperty : byte
    {
        Position,
        LocalPosition,
        Scale,
        Rotation,
        LocalRotation,
        LocalEuler,
        RotateAround,
        Alpha,
        Color,
        Float,
        Vector,
    }

    [Flags]
    private enum Axes : byte
    {
        X = 1,
        Y = 2,
        Z = 4,
        All = X | Y | Z,
    }

    private readonly record struct PendingCompletion(Action? Handler, SceneObject? Owner, object? Target);

    private struct Slot
    {
        public object? Target;
        public SceneObject? Owner;
        public Component? OwnerComponent;
        public Action<float>? ApplyFloat;
        public Action<Vector3>? ApplyVector;
        public Action? Completed;
        public Action<float>? Updated;
        public Vector4 From;
        public Vector4 To;
        public double Elapsed;
        public float Delay;
        public float Duration;
        public float Speed;
        public int Passes;
        public int Generation;
        public long BornInPass;
        public TweenProperty Property;
        public Axes Axes;
        public Ease Ease;
        public LoopMode Loop;
        public bool Active;
        public bool Paused;
        public bool Started;
    }
}
