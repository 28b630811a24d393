using System.Numerics;
using Folio.Platform.Events;
using Folio.Platform.Scenes;

namespace Folio.Platform.Content;

internal enum ValueKind
{
    Bool,
    Int,
    Float,
    Double,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Array,
    List,
    Object,
    Transform,
    Component,
    Event,
    Asset,
    Custom,
    Record,
    Unsupported,
}

/// <summary>How content reads and writes values of one field type.</summary>
internal sealed class ValueShape
{
    public ValueShape(ValueKind kind, Type type, ValueShape? element = null, ValueFormat? format = null)
    {
        Kind = kind;
        Type = type;
        Element = element;
        Format = format;
    }

    public ValueKind Kind { get; }

    public Type Type { get; }

    /// <summary>The element shape of an array or list; the value shape of an event with a value.</summary>
    public ValueShape? Element { get; }

    public ValueFormat? Format { get; }

    public bool IsReference => Kind is ValueKind.Object or ValueKind.Transform or ValueKind.Component;

    /// <summary>Works out the shape of <paramref name="type"/>; assets and custom formats depend on what is registered.</summary>
    public static ValueShape Of(Type type, AssetLoaders loaders, ValueFormats formats, Func<Type, ValueShape> shapeOf)
    {
        if (formats.Find(type) is { } format)
        {
            return new ValueShape(ValueKind.Custom, type, format: format);
        }
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            return type.GetArrayRank() == 1 ? new ValueShape(ValueKind.Array, type, shapeOf(element)) : Unsupported(type);
        }
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>))
            {
                return new ValueShape(ValueKind.List, type, shapeOf(type.GetGenericArguments()[0]));
            }
            if (definition == typeof(SceneEvent<>))
            {
                return new ValueShape(ValueKind.Event, type, shapeOf(type.GetGenericArguments()[0]));
            }
            return Unsupported(type);
        }
        var kind = type switch
        {
            _ when type == typeof(bool) => ValueKind.Bool,
            _ when type == typeof(int) => ValueKind.Int,
            _ when type == typeof(float) => ValueKind.Float,
            _ when type == typeof(double) => ValueKind.Double,
            _ when type == typeof(string) => ValueKind.String,
            _ when type.IsEnum => ValueKind.Enum,
            _ when type == typeof(Vector2) => ValueKind.Vector2,
            _ when type == typeof(Vector3) => ValueKind.Vector3,
            _ when type == typeof(Vector4) => ValueKind.Vector4,
            _ when type == typeof(Quaternion) => ValueKind.Quaternion,
            _ when type == typeof(SceneObject) => ValueKind.Object,
            _ when typeof(Transform).IsAssignableFrom(type) => ValueKind.Transform,
            _ when type.IsSubclassOf(typeof(Component)) => ValueKind.Component,
            _ when type == typeof(SceneEvent) => ValueKind.Event,
            _ when loaders.Handles(type) => ValueKind.Asset,
            _ when IsRecord(type) => ValueKind.Record,
            _ => ValueKind.Unsupported,
        };
        return new ValueShape(kind, type);
    }

    /// <summary>What a value of this shape looks like in content, for messages.</summary>
    public string Expected => Kind switch
    {
        ValueKind.Bool => "true or false",
        ValueKind.Int => "a whole number",
        ValueKind.Float or ValueKind.Double => "a number",
        ValueKind.String => "a string",
        ValueKind.Enum => $"one of {string.Join(", ", Enum.GetNames(Type))}",
        ValueKind.Vector2 => "[x, y]",
        ValueKind.Vector3 => "[x, y, z]",
        ValueKind.Vector4 => "[x, y, z, w] or a colour \"#RRGGBB\" / \"#RRGGBBAA\"",
        ValueKind.Quaternion => "Euler degrees [x, y, z]",
        ValueKind.Array or ValueKind.List => $"an array of {Element!.Expected}",
        ValueKind.Object => "an object path or \"@id\"",
        ValueKind.Transform => "the path or \"@id\" of an object",
        ValueKind.Component => $"\"path#{Type.Name}\" or the path of an object with a {Type.Name}",
        ValueKind.Event => "an array of listeners",
        ValueKind.Asset => $"the content path of a {Type.Name}",
        ValueKind.Record => $"an object of {Type.Name} fields",
        _ => Type.Name,
    };

    private static ValueShape Unsupported(Type type) => new(ValueKind.Unsupported, type);

    /// <summary>
    /// Plain classes and structs of the application (records inside a data asset, say): read field by
    /// field. Framework types and delegates are not records.
    /// </summary>
    private static bool IsRecord(Type type)
    {
        if (type.IsPrimitive || type.IsPointer || type.IsAbstract || type.IsInterface || typeof(Delegate).IsAssignableFrom(type))
        {
            return false;
        }
        if (type.Assembly == typeof(object).Assembly || (type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false))
        {
            return false;
        }
        return type.IsValueType || type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }
}
