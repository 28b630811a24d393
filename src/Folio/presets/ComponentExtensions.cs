using EditorBrowsableAttribute = System.ComponentModel.EditorBrowsableAttribute;
using System.Reflection;
using Folio.Platform;
using Folio.Platform.Scenes;

namespace Folio.presets;

/// <summary>
/// Copies one component's settings into another of the same type, member by member through reflection:
/// every public writable property, then every public field. Members the engine's <see cref="Component"/>
/// itself declares (the object it sits on, its enabled flag) are never copied: a copy changes settings,
/// not which object a component is or whether it runs.
/// </summary>
public static class ComponentExtensions
{
    /// <summary>Properties read from another one, as a renderer's shared values stand for its own copies.</summary>
    private static readonly Dictionary<string, string> exceptions = new(StringComparer.Ordinal)
    {
        ["material"] = "sharedMaterial",
        ["materials"] = "sharedMaterials",
        ["mesh"] = "sharedMesh",
    };

    /// <summary>
    /// Copies the members of <paramref name="other"/> into <paramref name="comp"/>; null, with nothing
    /// copied, when their exact types differ. A property that fails to read or write is logged to
    /// <paramref name="log"/> and skipped.
    /// </summary>
    public static T? TransferValuesFrom<T>(this Component comp, T other, bool considerBaseClasses, Log? log = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(comp);
        ArgumentNullException.ThrowIfNull(other);
        var type = comp.GetType();
        if (type != other.GetType())
        {
            return null;
        }
        log ??= comp.SceneObject.Engine?.Log ?? other.SceneObject.Engine?.Log;
        foreach (var property in Properties(type, considerBaseClasses))
        {
            if (!property.CanWrite || property.SetMethod is not { IsPublic: true } || property.GetIndexParameters().Length > 0)
            {
                continue;
            }
            try
            {
                if (HasAnnotation<ObsoleteAttribute>(property) || HasAnnotation<EditorBrowsableAttribute>(property))
                {
                    continue;
                }
                if (exceptions.TryGetValue(property.Name, out var mapped))
                {
                    var stand = type.GetProperty(mapped, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
                        ?? throw new MissingMemberException(type.FullName, mapped);
                    stand.SetValue(comp, stand.GetValue(other));
                }
                else
                {
                    property.SetValue(comp, property.GetValue(other));
                }
            }
            catch (Exception e) when (e is TargetInvocationException or MissingMemberException or ArgumentException or MethodAccessException)
            {
                log?.Error($"{type.Name}.{property.Name} not copied: {(e as TargetInvocationException)?.InnerException?.Message ?? e.Message}");
            }
        }
        foreach (var field in Fields(type, considerBaseClasses))
        {
            field.SetValue(comp, field.GetValue(other));
        }
        return comp as T;
    }

    /// <summary>The properties copied, base types first, each type's in declaration (metadata-token) order.</summary>
    internal static IEnumerable<PropertyInfo> Properties(Type type, bool considerBaseClasses) =>
        Members(type, considerBaseClasses, t => t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly));

    /// <summary>The fields copied, in the same order; read-only fields are not settings and are left alone.</summary>
    internal static IEnumerable<FieldInfo> Fields(Type type, bool considerBaseClasses) =>
        Members(type, considerBaseClasses, t => t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly);

    private static IEnumerable<TMember> Members<TMember>(Type type, bool considerBaseClasses, Func<Type, TMember[]> declared) where TMember : MemberInfo
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
            if (!considerBaseClasses)
            {
                break;
            }
        }
        chain.Reverse();
        return chain.SelectMany(t => declared(t).OrderBy(m => m.MetadataToken));
    }

    /// <summary>True when <paramref name="property"/> carries a <typeparamref name="T"/>, base declarations included.</summary>
    private static bool HasAnnotation<T>(PropertyInfo property) where T : Attribute => Attribute.IsDefined(property, typeof(T), inherit: true);
}
