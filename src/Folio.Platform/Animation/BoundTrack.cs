using System.Numerics;
using System.Runtime.CompilerServices;
using Folio.Platform.Mathematics;
using Folio.Platform.Scenes;

namespace Folio.Platform.Animation;

/// <summary>
/// A track tied to one animator's target: samples the curve and writes the value through a typed
/// setter found at bind time. During a crossfade it mixes from the value captured at the switch.
/// </summary>
internal abstract class BoundTrack(AnimationTrack track)
{
    private Vector4 from;
    private bool hasFrom;

    public AnimationTrack Track { get; } = track;

    /// <summary>Remembers the target's current value as the start of a crossfade.</summary>
    public void Capture() => hasFrom = TryRead(out from);

    public void Apply(float clipTime, float weight)
    {
        var value = Track.Sample(clipTime);
        if (weight < 1f && hasFrom)
        {
            WriteMixed(from, value, weight);
        }
        else
        {
            Write(value);
        }
    }

    /// <summary>Writes <paramref name="from"/> moved towards the sampled <paramref name="to"/> by <paramref name="weight"/>.</summary>
    protected virtual void WriteMixed(Vector4 from, Vector4 to, float weight) => Write(Track.ValueKind switch
    {
        TrackValueKind.Bool => to,
        TrackValueKind.Quaternion => AnimationTrack.ToVector(Quaternion.Slerp(AnimationTrack.ToQuaternion(from), AnimationTrack.ToQuaternion(to), weight)),
        _ => Vector4.Lerp(from, to, weight),
    });

    protected abstract void Write(Vector4 value);

    /// <summary>The target's current value, where it can be read (for crossfades).</summary>
    protected abstract bool TryRead(out Vector4 value);
}

internal sealed class PositionTrack(AnimationTrack track, Transform target) : BoundTrack(track)
{
    protected override void Write(Vector4 value) => target.LocalPosition = value.AsVector3();

    protected override bool TryRead(out Vector4 value)
    {
        value = new Vector4(target.LocalPosition, 0f);
        return true;
    }
}

internal sealed class ScaleTrack(AnimationTrack track, Transform target) : BoundTrack(track)
{
    protected override void Write(Vector4 value) => target.LocalScale = value.AsVector3();

    protected override bool TryRead(out Vector4 value)
    {
        value = new Vector4(target.LocalScale, 0f);
        return true;
    }
}

internal sealed class RotationTrack(AnimationTrack track, Transform target) : BoundTrack(track)
{
    protected override void Write(Vector4 value) => target.LocalRotation = AnimationTrack.ToQuaternion(value);

    protected override bool TryRead(out Vector4 value)
    {
        value = AnimationTrack.ToVector(target.LocalRotation);
        return true;
    }
}

/// <summary>Euler keys interpolate per angle (so 0 → 360 turns once); crossfades mix the rotations they make.</summary>
internal sealed class EulerTrack(AnimationTrack track, Transform target) : BoundTrack(track)
{
    protected override void WriteMixed(Vector4 from, Vector4 to, float weight) =>
        target.LocalRotation = Quaternion.Slerp(AnimationTrack.ToQuaternion(from), Rotations.FromEuler(to.AsVector3()), weight);

    protected override void Write(Vector4 value) => target.LocalRotation = Rotations.FromEuler(value.AsVector3());

    protected override bool TryRead(out Vector4 value)
    {
        value = AnimationTrack.ToVector(target.LocalRotation);
        return true;
    }
}

internal sealed class ActiveTrack(AnimationTrack track, SceneObject target) : BoundTrack(track)
{
    protected override void Write(Vector4 value) => target.SetActive(value.X >= 0.5f);

    protected override bool TryRead(out Vector4 value)
    {
        value = default;
        return false;
    }
}

/// <summary>A public field or property of a component, through delegates compiled once per member.</summary>
internal sealed class MemberTrack<T>(AnimationTrack track, Component target, Action<Component, T> set, Func<Component, T>? get) : BoundTrack(track)
    where T : struct
{
    protected override void Write(Vector4 value) => set(target, FromVector(value));

    protected override bool TryRead(out Vector4 value)
    {
        if (get is null)
        {
            value = default;
            return false;
        }
        value = ToVector(get(target));
        return true;
    }

    private static T FromVector(Vector4 v)
    {
        if (typeof(T) == typeof(float))
        {
            var x = v.X;
            return Unsafe.As<float, T>(ref x);
        }
        if (typeof(T) == typeof(bool))
        {
            var b = v.X >= 0.5f;
            return Unsafe.As<bool, T>(ref b);
        }
        if (typeof(T) == typeof(Vector3))
        {
            var v3 = v.AsVector3();
            return Unsafe.As<Vector3, T>(ref v3);
        }
        return Unsafe.As<Vector4, T>(ref v);
    }

    private static Vector4 ToVector(T value)
    {
        if (typeof(T) == typeof(float))
        {
            return new Vector4(Unsafe.As<T, float>(ref value), 0, 0, 0);
        }
        if (typeof(T) == typeof(bool))
        {
            return new Vector4(Unsafe.As<T, bool>(ref value) ? 1f : 0f, 0, 0, 0);
        }
        if (typeof(T) == typeof(Vector3))
        {
            return new Vector4(Unsafe.As<T, Vector3>(ref value), 0f);
        }
        return Unsafe.As<T, Vector4>(ref value);
    }
}

/// <summary>A named value of an <see cref="IAnimatableProperties"/> component; it cannot be read back, so it does not crossfade.</summary>
internal sealed class AnimatablePropertyTrack(AnimationTrack track, IAnimatableProperties target, string targetName, Log log) : BoundTrack(track)
{
    private bool warned;

    protected override void Write(Vector4 value)
    {
        var taken = Track.ValueKind switch
        {
            TrackValueKind.Float => target.TrySetFloat(Track.MemberName, value.X),
            TrackValueKind.Bool => target.TrySetFloat(Track.MemberName, value.X >= 0.5f ? 1f : 0f),
            _ => target.TrySetVector(Track.MemberName, value),
        };
        if (!taken && !warned)
        {
            warned = true;
            log.Warning($"Animator: {targetName} has no animatable value '{Track.MemberName}' (track '{Track.Path}')");
        }
    }

    protected override bool TryRead(out Vector4 value)
    {
        value = default;
        return false;
    }
}
