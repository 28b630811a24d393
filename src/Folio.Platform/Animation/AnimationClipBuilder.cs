using System.Numerics;

namespace Folio.Platform.Animation;

/// <summary>A key of a track built in code: a time in seconds, a value, and how the span after it moves.</summary>
public readonly record struct Key<T>(float Time, T Value, KeyInterpolation Interpolation = KeyInterpolation.Linear)
    where T : struct;

/// <summary>Makes keys without naming their type: <c>Key.At(2f, Vector3.UnitY)</c>.</summary>
public static class Key
{
    public static Key<T> At<T>(float time, T value, KeyInterpolation interpolation = KeyInterpolation.Linear)
        where T : struct => new(time, value, interpolation);
}

/// <summary>
/// Makes a clip in code, for scenes built procedurally:
/// <code>
/// var open = new AnimationClipBuilder("Open", 16f)
///     .Euler("FrontWall", Key.At(4f, Vector3.Zero), Key.At(7f, new Vector3(0, 110, 0), KeyInterpolation.Smooth))
///     .Active("BloodPoor", Key.At(0f, false), Key.At(7f, true))
///     .Event(0f, "Alert", "Started")
///     .Event(15.95f, "Alert", "Ended")
///     .Build();
/// </code>
/// Paths are object paths below the animated object ("" for itself); member tracks take
/// "Object/Path:Component.member". <see cref="Build"/> checks the clip as the JSON loader does.
/// </summary>
public sealed class AnimationClipBuilder
{
    private readonly ClipData data;

    public AnimationClipBuilder(string name, float length, WrapMode wrap = WrapMode.Once)
    {
        data = new ClipData { Name = name, Length = length, Wrap = wrap };
    }

    public AnimationClipBuilder Position(string objectPath, params ReadOnlySpan<Key<Vector3>> keys) => Add(Join(objectPath, "position"), keys, V3);

    public AnimationClipBuilder Scale(string objectPath, params ReadOnlySpan<Key<Vector3>> keys) => Add(Join(objectPath, "scale"), keys, V3);

    /// <summary>Rotation keyed as Euler degrees; 0 to 360 is a full turn.</summary>
    public AnimationClipBuilder Euler(string objectPath, params ReadOnlySpan<Key<Vector3>> keys) => Add(Join(objectPath, "euler"), keys, V3);

    public AnimationClipBuilder Rotation(string objectPath, params ReadOnlySpan<Key<Quaternion>> keys) =>
        Add(Join(objectPath, "rotation"), keys, static q => KeyValue.Of(q.X, q.Y, q.Z, q.W));

    public AnimationClipBuilder Active(string objectPath, params ReadOnlySpan<Key<bool>> keys) => Add(Join(objectPath, "active"), keys, KeyValue.Of);

    /// <summary>A float member: <paramref name="path"/> is "Object/Path:Component.member".</summary>
    public AnimationClipBuilder Float(string path, params ReadOnlySpan<Key<float>> keys) => Add(path, keys, static f => KeyValue.Of(f));

    public AnimationClipBuilder Bool(string path, params ReadOnlySpan<Key<bool>> keys) => Add(path, keys, KeyValue.Of);

    public AnimationClipBuilder Vector3(string path, params ReadOnlySpan<Key<Vector3>> keys) => Add(path, keys, V3);

    /// <summary>A Vector4 member, such as a colour (r, g, b, a).</summary>
    public AnimationClipBuilder Vector4(string path, params ReadOnlySpan<Key<Vector4>> keys) =>
        Add(path, keys, static v => KeyValue.Of(v.X, v.Y, v.Z, v.W));

    public AnimationClipBuilder Event(float time, string method) => AddEvent(new EventData { Time = time, Method = method });

    public AnimationClipBuilder Event(float time, string method, string text) => AddEvent(new EventData { Time = time, Method = method, Text = text });

    public AnimationClipBuilder Event(float time, string method, float value) => AddEvent(new EventData { Time = time, Method = method, Float = value });

    public AnimationClipBuilder Event(float time, string method, int value) => AddEvent(new EventData { Time = time, Method = method, Int = value });

    /// <summary>The finished clip; a problem throws a <see cref="Content.ContentException"/> naming the clip and the place.</summary>
    public AnimationClip Build() => new AnimationCompiler($"clip '{data.Name}' (code)").Clip(data, "$");

    private static KeyValue V3(Vector3 v) => KeyValue.Of(v.X, v.Y, v.Z);

    private static string Join(string objectPath, string property) => objectPath.Length == 0 ? property : $"{objectPath}:{property}";

    private AnimationClipBuilder Add<T>(string path, ReadOnlySpan<Key<T>> keys, Func<T, KeyValue> convert)
        where T : struct
    {
        var list = new List<KeyData>(keys.Length);
        foreach (var k in keys)
        {
            list.Add(new KeyData { T = k.Time, V = convert(k.Value), Interpolation = k.Interpolation });
        }
        data.Tracks.Add(new TrackData { Path = path, Keys = list });
        return this;
    }

    private AnimationClipBuilder AddEvent(EventData e)
    {
        data.Events.Add(e);
        return this;
    }
}
