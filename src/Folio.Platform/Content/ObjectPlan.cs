using Folio.Platform.Scenes;

namespace Folio.Platform.Content;

/// <summary>An object read from a scene or prefab file, made into a <see cref="SceneObject"/> on the main thread.</summary>
internal sealed class ObjectPlan(string name, ObjectPlan? parent, ContentFile file, JsonLocation at)
{
    public string Name { get; set; } = name;

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    public ObjectPlan? Parent { get; } = parent;

    public List<ObjectPlan> Children { get; } = [];

    /// <summary>The transform's kind and values; null for a plain transform with no values given.</summary>
    public TransformPlan? Transform { get; set; }

    public TransformKind TransformKind => Transform?.Kind ?? TransformKinds.Plain;

    public List<ComponentPlan> Components { get; } = [];

    public ContentFile File { get; } = file;

    public JsonLocation Location { get; } = at;

    public SceneObject? Built { get; private set; }

    /// <summary>The first child called <paramref name="childName"/>, as paths pick it.</summary>
    public ObjectPlan? Child(string childName)
    {
        foreach (var c in Children)
        {
            if (c.Name == childName)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Makes the object with its transform values, its components and their values that refer to no
    /// object, under its parent's object or as the last root of <paramref name="scene"/>.
    /// </summary>
    public void Create(Scene? scene)
    {
        Transform transform;
        try
        {
            transform = TransformKind.Create();
            Transform?.ApplyTo(transform);
        }
        catch (Exception e)
        {
            throw File.Fail(Location, $"setting up the {TransformKind.TransformType.Name} of '{Name}' failed: {e.Message}");
        }
        var obj = new SceneObject(Name, transform) { Tag = Tag, Layer = Layer };
        if (!Active)
        {
            obj.SetActive(false);
        }
        foreach (var c in Components)
        {
            obj.AddComponent(c.Create());
        }
        if (Parent is not null)
        {
            transform.SetParent(Parent.Built!.Transform, worldPositionStays: false);
        }
        else
        {
            scene?.Add(obj);
        }
        Built = obj;
    }
}

internal sealed class ComponentPlan(Type type, ContentFile file, JsonLocation at)
{
    public Type Type { get; } = type;

    public bool Enabled { get; set; } = true;

    public List<FieldPlan> Fields { get; } = [];

    public Component? Built { get; private set; }

    public Component Create()
    {
        try
        {
            var c = (Component)Activator.CreateInstance(Type, nonPublic: true)!;
            c.Enabled = Enabled;
            foreach (var f in Fields)
            {
                if (f.Value.IsConstant)
                {
                    f.ApplyTo(c);
                }
            }
            Built = c;
            return c;
        }
        catch (Exception e)
        {
            throw Failure(e);
        }
    }

    /// <summary>Sets the fields that refer to objects, once every object of the scene exists.</summary>
    public void ApplyReference(FieldPlan field)
    {
        try
        {
            field.ApplyTo(Built!);
        }
        catch (Exception e)
        {
            throw Failure(e);
        }
    }

    private ContentException Failure(Exception e)
    {
        var cause = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
        return file.Fail(at, $"creating {Type.Name} failed: {cause.GetType().Name}: {cause.Message}");
    }
}

internal sealed class TransformPlan(TransformKind kind)
{
    private readonly Dictionary<string, object?> values = new(StringComparer.Ordinal);

    public TransformKind Kind { get; } = kind;

    public void Set(TransformValue value, object? v) => values[value.Name] = v;

    public void ApplyTo(Transform transform)
    {
        foreach (var v in Kind.Values)
        {
            if (values.TryGetValue(v.Name, out var given))
            {
                v.Set(transform, given);
            }
        }
    }
}
