using System.Numerics;
using Folio.Platform.Scenes;

namespace Folio.Platform.Content;

/// <summary>
/// A kind of transform content can write: the key of its block in an object ("transform", "rect"),
/// the transform class it creates and its named values. The plain kind is built in; the interface
/// registers its rect transforms the same way.
/// </summary>
public abstract class TransformKind
{
    private protected TransformKind(string key, Type transformType)
    {
        Key = key;
        TransformType = transformType;
    }

    /// <summary>The key of the block in an object, e.g. "rect".</summary>
    public string Key { get; }

    public Type TransformType { get; }

    internal abstract IReadOnlyList<TransformValue> Values { get; }

    internal abstract Transform Create();

    internal TransformValue? Find(string name)
    {
        foreach (var v in Values)
        {
            if (v.Name == name)
            {
                return v;
            }
        }
        return null;
    }
}

/// <summary>A transform kind for <typeparamref name="T"/>, built up with <see cref="Add{TValue}"/>.</summary>
public sealed class TransformKind<T> : TransformKind where T : Transform, new()
{
    private readonly List<TransformValue> values = [];

    public TransformKind(string key)
        : base(key, typeof(T))
    {
    }

    internal override IReadOnlyList<TransformValue> Values => values;

    /// <summary>
    /// Adds a named value. Values are set in the order they were added, so add those that others
    /// depend on first. A value equal to a new transform's is not written.
    /// </summary>
    public TransformKind<T> Add<TValue>(string name, Func<T, TValue> get, Action<T, TValue> set)
    {
        if (Find(name) is not null)
        {
            throw new ArgumentException($"transform kind '{Key}' already has a value '{name}'", nameof(name));
        }
        values.Add(new TransformValue(name, typeof(TValue), t => get((T)t), (t, v) => set((T)t, (TValue)v!)));
        return this;
    }

    /// <summary>Adds "position", "rotation" (Euler degrees) and "scale", the local pose every transform has.</summary>
    public TransformKind<T> AddPose() => AddPosition().AddRotationAndScale();

    /// <summary>Adds "position": the local position.</summary>
    public TransformKind<T> AddPosition() => Add("position", static t => t.LocalPosition, static (t, v) => t.LocalPosition = v);

    /// <summary>Adds "rotation" (local Euler degrees) and "scale" (local scale).</summary>
    public TransformKind<T> AddRotationAndScale() =>
        Add("rotation", static t => EulerAngles.Round(t.LocalEulerAngles), static (t, v) => t.LocalEulerAngles = v)
            .Add("scale", static t => t.LocalScale, static (t, v) => t.LocalScale = v);

    internal override Transform Create() => new T();
}

/// <summary>Euler angles as content writes them.</summary>
internal static class EulerAngles
{
    /// <summary>Rounded to 1e-4 degrees, so a turn given as 90 is written back as 90, and one just under 360 as 0.</summary>
    public static Vector3 Round(Vector3 degrees) => new(Round(degrees.X), Round(degrees.Y), Round(degrees.Z));

    private static float Round(float degrees)
    {
        var r = MathF.Round(degrees, 4);
        return r >= 360f ? r - 360f : r;
    }
}

internal sealed record TransformValue(string Name, Type Type, Func<Transform, object?> Get, Action<Transform, object?> Set);

/// <summary>The transform kinds content knows, by block key and by transform class.</summary>
public sealed class TransformKinds
{
    private readonly List<TransformKind> kinds = [];

    public TransformKinds() => Register(Plain);

    /// <summary>The plain kind: a "transform" block with position, rotation and scale.</summary>
    public static TransformKind Plain { get; } = new TransformKind<Transform>("transform").AddPose();

    internal IEnumerable<string> Keys
    {
        get
        {
            foreach (var k in kinds)
            {
                yield return k.Key;
            }
        }
    }

    public void Register(TransformKind kind)
    {
        foreach (var k in kinds)
        {
            if (k.Key == kind.Key || k.TransformType == kind.TransformType)
            {
                throw new InvalidOperationException($"a transform kind for '{kind.Key}' or {kind.TransformType.Name} is already registered");
            }
        }
        kinds.Add(kind);
    }

    internal TransformKind? ByKey(string key)
    {
        foreach (var k in kinds)
        {
            if (k.Key == key)
            {
                return k;
            }
        }
        return null;
    }

    internal TransformKind? ByType(Type type)
    {
        foreach (var k in kinds)
        {
            if (k.TransformType == type)
            {
                return k;
            }
        }
        return null;
    }
}
