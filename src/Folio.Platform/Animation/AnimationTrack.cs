using System.Numerics;

namespace Folio.Platform.Animation;

/// <summary>What a track writes on its target object.</summary>
public enum TrackTarget
{
    /// <summary>The local position (3 numbers).</summary>
    Position,

    /// <summary>The local rotation as a quaternion x, y, z, w (4 numbers), interpolated by slerp.</summary>
    Rotation,

    /// <summary>The local rotation as Euler degrees (3 numbers), interpolated per angle, so a key of 360 is a full turn.</summary>
    Euler,

    /// <summary>The local scale (3 numbers).</summary>
    Scale,

    /// <summary>The object's own active flag (bool keys).</summary>
    Active,

    /// <summary>A public field or property of a component, or a value of an <see cref="IAnimatableProperties"/> component.</summary>
    Member,
}

/// <summary>
/// Keys of one value over a clip's time, and where the value goes: <c>"Ribs/Rib3:position"</c> is the
/// local position of the descendant Ribs/Rib3 of the animated object; the part before the colon is an
/// object path relative to the animated object (empty or left out for the object itself); after it comes
/// <c>position</c>, <c>rotation</c>, <c>euler</c>, <c>scale</c>, <c>active</c>, <c>Component.member</c> or a
/// bare <c>member</c> (the first component that has it).
/// </summary>
public sealed class AnimationTrack
{
    private readonly float[] times;
    private readonly Vector4[] values;
    private readonly Vector4[] tangents;
    private readonly KeyInterpolation[] modes;

    internal AnimationTrack(string path, TrackPath parsed, TrackValueKind kind, float[] times, Vector4[] values, KeyInterpolation[] modes)
    {
        Path = path;
        ObjectPath = parsed.ObjectPath;
        Target = parsed.Target;
        ComponentName = parsed.ComponentName;
        MemberName = parsed.MemberName;
        ValueKind = kind;
        this.times = times;
        this.values = values;
        this.modes = modes;
        tangents = Tangents(times, values);
    }

    /// <summary>The track's address as written in content.</summary>
    public string Path { get; }

    /// <summary>Path of the target object below the animated object; empty for the object itself.</summary>
    public string ObjectPath { get; }

    public TrackTarget Target { get; }

    /// <summary>For <see cref="TrackTarget.Member"/>: the component's class name, or null for the first component that has the member.</summary>
    public string? ComponentName { get; }

    /// <summary>For <see cref="TrackTarget.Member"/>: the field, property or animatable value name.</summary>
    public string MemberName { get; }

    public TrackValueKind ValueKind { get; }

    /// <summary>
    /// The value at <paramref name="time"/> seconds, packed in a Vector4 (a float in X, a bool as X ≥ 0.5,
    /// a vector in its first components, a quaternion as x, y, z, w). Before the first key the first
    /// value holds, after the last key the last one.
    /// </summary>
    public Vector4 Sample(float time)
    {
        var last = times.Length - 1;
        if (last == 0 || time <= times[0])
        {
            return values[0];
        }
        if (time >= times[last])
        {
            return values[last];
        }
        var found = Array.BinarySearch(times, time);
        var i = found >= 0 ? found : ~found - 1;
        var mode = ValueKind == TrackValueKind.Bool ? KeyInterpolation.Step : modes[i];
        if (mode == KeyInterpolation.Step)
        {
            return values[i];
        }
        var span = times[i + 1] - times[i];
        var s = (time - times[i]) / span;
        if (ValueKind == TrackValueKind.Quaternion)
        {
            // Quaternion keys are eased rather than splined: smooth slows in and out at every key.
            var f = mode == KeyInterpolation.Smooth ? s * s * (3f - 2f * s) : s;
            return ToVector(Quaternion.Slerp(ToQuaternion(values[i]), ToQuaternion(values[i + 1]), f));
        }
        if (mode == KeyInterpolation.Linear)
        {
            return Vector4.Lerp(values[i], values[i + 1], s);
        }
        var s2 = s * s;
        var s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * values[i]
            + (s3 - 2f * s2 + s) * span * tangents[i]
            + (-2f * s3 + 3f * s2) * values[i + 1]
            + (s3 - s2) * span * tangents[i + 1];
    }

    internal static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    internal static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Vector4[] Tangents(float[] times, Vector4[] values)
    {
        var result = new Vector4[times.Length];
        for (var i = 1; i < times.Length - 1; i++)
        {
            result[i] = (values[i + 1] - values[i - 1]) / (times[i + 1] - times[i - 1]);
        }
        return result;
    }
}

/// <summary>A track address split into its object path and its target.</summary>
internal readonly record struct TrackPath(string ObjectPath, TrackTarget Target, string? ComponentName, string MemberName)
{
    /// <summary>Reads "object/path:property"; null with <paramref name="problem"/> set when it is malformed.</summary>
    public static TrackPath? Parse(string path, out string problem)
    {
        problem = "";
        var colon = path.LastIndexOf(':');
        var objectPath = colon < 0 ? "" : path[..colon];
        var property = colon < 0 ? path : path[(colon + 1)..];
        if (property.Length == 0)
        {
            problem = $"track path '{path}' names no property after the colon";
            return null;
        }
        if (objectPath.StartsWith('/') || objectPath.EndsWith('/') || objectPath.Contains("//", StringComparison.Ordinal))
        {
            problem = $"track path '{path}' has an empty object name";
            return null;
        }
        var target = property switch
        {
            "position" => TrackTarget.Position,
            "rotation" => TrackTarget.Rotation,
            "euler" => TrackTarget.Euler,
            "scale" => TrackTarget.Scale,
            "active" => TrackTarget.Active,
            _ => TrackTarget.Member,
        };
        if (target != TrackTarget.Member)
        {
            return new TrackPath(objectPath, target, null, property);
        }
        var dot = property.IndexOf('.', StringComparison.Ordinal);
        var component = dot < 0 ? null : property[..dot];
        var member = dot < 0 ? property : property[(dot + 1)..];
        if (member.Length == 0 || component is { Length: 0 } || property.Contains('/', StringComparison.Ordinal))
        {
            problem = $"track path '{path}': expected position, rotation, euler, scale, active, Component.member or member after the colon";
            return null;
        }
        return new TrackPath(objectPath, TrackTarget.Member, component, member);
    }

    /// <summary>The value kind a target requires, or null when the keys decide (members).</summary>
    public TrackValueKind? RequiredKind => Target switch
    {
        TrackTarget.Position or TrackTarget.Euler or TrackTarget.Scale => TrackValueKind.Vector3,
        TrackTarget.Rotation => TrackValueKind.Quaternion,
        TrackTarget.Active => TrackValueKind.Bool,
        _ => null,
    };
}
