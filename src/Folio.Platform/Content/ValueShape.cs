/*
 * Classifies a field's type into a kind that tells content how to read and write its values. The
 * entry point checks registered formats first, then arrays and generics, then a fixed list of
 * types, and last tries the type as a plain record. Shapes nest: an array, list or event with a
 * value gets its inner shape through the caller's delegate rather than by direct recursion. A type
 * that fits nowhere yields an unsupported shape instead of an exception, so callers must check the
 * kind.
 */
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

    /// <summary>
    /// Set by Of only for Custom; null for the other kinds.
    /// </summary>
    public ValueFormat? Format { get; }

    /// <summary>Works out the shape of <paramref name="type"/>; assets and custom formats depend on what is registered.</summary>
    public static ValueShape Of(Type type, AssetLoaders loaders, ValueFormats formats, Func<Type, ValueShape> shapeOf)
    {
        // Comes first so that a registered format wins over the built-in handling, even for an
        // enum, array or generic type.
        if (formats.Find(type) is { } format)
        {
            return new ValueShape(ValueKind.Custom, type, format: format);
        }
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            // Only one-dimensional arrays have a shape: int[] becomes Array with an Int element,
            // while int[,] has rank 2 and is Unsupported.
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
                // SceneEvent<float> gives Event with a Float element; the plain SceneEvent below
                // gives Event with a null element.
                return new ValueShape(ValueKind.Event, type, shapeOf(type.GetGenericArguments()[0]));
            }
            // Other generics stop here, so Dictionary<string, int> or int? never reaches the asset
            // or record tests.
            return Unsupported(type);
        }
        // The first matching arm wins. Assets and components must precede the record test, which
        // would otherwise claim those with a parameterless constructor.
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
        // Keeps out framework structs such as decimal and DateTime, which the value type test
        // below would accept. A type without a namespace passes.
        if (type.Assembly == typeof(object).Assembly || (type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false))
        {
            return false;
        }
        // A struct can be created without a declared constructor; a class needs a parameterless
        // one, public or not.
        return type.IsValueType || type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }
}
