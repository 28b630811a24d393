using System.Numerics;
using Folio.Platform.Mathematics;
using Folio.Platform.Scenes;

namespace Folio.Platform.Tweening;

/// <summary>What a tween writes.</summary>
internal enum TweenProperty : byte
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
internal enum TweenAxes : byte
{
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}

/// <summary>
/// One tween in the runner's pool and the arithmetic of its value: the start it reads from its target,
/// the progress of the current pass for the seconds played, and the value it writes for a point of its
/// curve. The runner decides when each of these happens.
/// </summary>
internal struct TweenSlot
{
    // Frame times add up in floats; a tween due within this margin ends on this frame, not the next.
    public const double Tolerance = 1e-6;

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
    public TweenAxes Axes;
    public Ease Ease;
    public LoopMode Loop;
    public bool Active;
    public bool Paused;
    public bool Started;

    public readonly bool IsCurrent(int generation) => Active && Generation == generation;

    /// <summary>The target, or the object owning it, is destroyed.</summary>
    public readonly bool IsGone => Owner is { IsDestroyed: true } || OwnerComponent is { IsDestroyed: true };

    /// <summary>The tween animates <paramref name="target"/>, or something on the object <paramref name="target"/> names.</summary>
    public readonly bool Matches(object target) =>
        ReferenceEquals(Target, target)
        || (Owner is not null && (ReferenceEquals(Owner, target) || (target is Transform t && ReferenceEquals(t.SceneObject, Owner))));

    /// <summary>
    /// Reads the start value from the target as the tween starts (after its delay); a tween run at a
    /// speed takes its duration from the distance it then has to go.
    /// </summary>
    public void ReadStart()
    {
        switch (Property)
        {
            case TweenProperty.Position:
                From = Widen(((Transform)Target!).Position);
                break;
            case TweenProperty.LocalPosition:
                From = Widen(((Transform)Target!).LocalPosition);
                break;
            case TweenProperty.Scale:
                From = Widen(((Transform)Target!).LocalScale);
                break;
            case TweenProperty.Rotation:
                From = Widen(((Transform)Target!).Rotation);
                break;
            case TweenProperty.LocalRotation:
            case TweenProperty.RotateAround:
                From = Widen(((Transform)Target!).LocalRotation);
                break;
            case TweenProperty.LocalEuler:
                From = Widen(((Transform)Target!).LocalEulerAngles);
                break;
            case TweenProperty.Alpha:
                From = new Vector4(((IAlphaTarget)Target!).Alpha, 0, 0, 0);
                break;
            case TweenProperty.Color:
                From = ((IColorTarget)Target!).Color;
                break;
            case TweenProperty.Float:
            case TweenProperty.Vector:
                break;
        }
        // Axes a tween leaves alone keep their start value in the target, so distances ignore them.
        To = new Vector4(
            (Axes & TweenAxes.X) != 0 ? To.X : From.X,
            (Axes & TweenAxes.Y) != 0 ? To.Y : From.Y,
            (Axes & TweenAxes.Z) != 0 ? To.Z : From.Z,
            To.W);
        if (Speed > 0f)
        {
            Duration = Distance() / Speed;
        }
    }

    public readonly float Distance() => Property switch
    {
        TweenProperty.Rotation or TweenProperty.LocalRotation =>
            2f * MathF.Acos(Math.Clamp(MathF.Abs(Vector4.Dot(From, To)), 0f, 1f)) * Rotations.Rad2Deg,
        TweenProperty.RotateAround => MathF.Abs(To.W),
        TweenProperty.Color => Vector4.Distance(From, To),
        _ => Vector3.Distance(Narrow(From), Narrow(To)),
    };

    /// <summary>Progress of the current pass (0 start value, 1 target) for the seconds played so far.</summary>
    public readonly float Progress(out bool finished)
    {
        var active = Elapsed - Delay;
        double duration = Duration;
        if (Passes != TweenRunner.Forever && active + Tolerance >= duration * Passes)
        {
            finished = true;
            return Loop == LoopMode.PingPong && Passes % 2 == 0 ? 0f : 1f;
        }
        finished = false;
        if (duration <= 0)
        {
            return 1f;
        }
        var passIndex = Math.Floor(active / duration);
        var local = (float)((active - passIndex * duration) / duration);
        var backwards = Loop == LoopMode.PingPong && passIndex % 2 == 1;
        return backwards ? 1f - local : local;
    }

    public readonly void Apply(float eased)
    {
        switch (Property)
        {
            case TweenProperty.Position:
            {
                var t = (Transform)Target!;
                t.Position = Blend(t.Position, eased);
                break;
            }
            case TweenProperty.LocalPosition:
            {
                var t = (Transform)Target!;
                t.LocalPosition = Blend(t.LocalPosition, eased);
                break;
            }
            case TweenProperty.Scale:
            {
                var t = (Transform)Target!;
                t.LocalScale = Blend(t.LocalScale, eased);
                break;
            }
            case TweenProperty.Rotation:
                ((Transform)Target!).Rotation = Quaternion.Slerp(ToQuaternion(From), ToQuaternion(To), eased);
                break;
            case TweenProperty.LocalRotation:
                ((Transform)Target!).LocalRotation = Quaternion.Slerp(ToQuaternion(From), ToQuaternion(To), eased);
                break;
            case TweenProperty.LocalEuler:
                ((Transform)Target!).LocalEulerAngles = Vector3.Lerp(Narrow(From), Narrow(To), eased);
                break;
            case TweenProperty.RotateAround:
            {
                var turn = Quaternion.CreateFromAxisAngle(Narrow(To), To.W * eased * Rotations.Deg2Rad);
                ((Transform)Target!).LocalRotation = ToQuaternion(From) * turn;
                break;
            }
            case TweenProperty.Alpha:
                ((IAlphaTarget)Target!).Alpha = float.Lerp(From.X, To.X, eased);
                break;
            case TweenProperty.Color:
                ((IColorTarget)Target!).Color = Vector4.Lerp(From, To, eased);
                break;
            case TweenProperty.Float:
                ApplyFloat!(float.Lerp(From.X, To.X, eased));
                break;
            case TweenProperty.Vector:
                ApplyVector!(Vector3.Lerp(Narrow(From), Narrow(To), eased));
                break;
        }
    }

    /// <summary>The blended value on the tween's axes; the other axes keep what the target has now.</summary>
    private readonly Vector3 Blend(Vector3 current, float eased)
    {
        var v = Vector3.Lerp(Narrow(From), Narrow(To), eased);
        if (Axes == TweenAxes.All)
        {
            return v;
        }
        return new Vector3(
            (Axes & TweenAxes.X) != 0 ? v.X : current.X,
            (Axes & TweenAxes.Y) != 0 ? v.Y : current.Y,
            (Axes & TweenAxes.Z) != 0 ? v.Z : current.Z);
    }

    public static Vector4 Widen(Vector3 v) => new(v, 0f);

    public static Vector4 Widen(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Vector3 Narrow(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
