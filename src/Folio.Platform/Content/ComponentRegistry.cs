using System.Reflection;
using Folio.Platform.Scenes;

namespace Folio.Platform.Content;

/// <summary>
/// The classes content may name: the application's components and data assets, each under a stable
/// alias, its class name. Content text is resolved only against this table, never as a CLR type name.
/// Register everything at start-up, before the first load; lookups are then safe from the loader thread.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> byAlias = new(StringComparer.Ordinal);

    /// <summary>The alias content uses for <paramref name="type"/>: its class name.</summary>
    public static string AliasOf(Type type) => type.Name;

    public IEnumerable<string> Aliases => byAlias.Keys;

    public ComponentRegistry Register<T>() where T : class => Register(typeof(T));

    /// <summary>
    /// Adds a component or data asset class. It must be concrete, not generic, and have a
    /// parameterless constructor; two classes may not share an alias.
    /// </summary>
    public ComponentRegistry Register(Type type)
    {
        if (!IsContentClass(type))
        {
            throw new ArgumentException($"{type.FullName} is not a concrete, non-generic component or data asset class", nameof(type));
        }
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"{type.FullName} has no parameterless constructor, so content can't create it", nameof(type));
        }
        var alias = AliasOf(type);
        if (byAlias.TryGetValue(alias, out var existing) && existing != type)
        {
            throw new InvalidOperationException($"{type.FullName} and {existing.FullName} would both be '{alias}' in content; rename one");
        }
        byAlias[alias] = type;
        return this;
    }

    /// <summary>Adds every concrete component and data asset class of <paramref name="assembly"/> that has a parameterless constructor.</summary>
    public ComponentRegistry RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (IsContentClass(type) && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
            {
                Register(type);
            }
        }
        return this;
    }

    public bool IsRegistered(Type type) => byAlias.TryGetValue(AliasOf(type), out var t) && t == type;

    /// <summary>The component class registered under <paramref name="alias"/>, if it is one.</summary>
    public Type? FindComponent(string alias) =>
        byAlias.TryGetValue(alias, out var t) && t.IsSubclassOf(typeof(Component)) ? t : null;

    /// <summary>The data asset class registered under <paramref name="alias"/>, if it is one.</summary>
    public Type? FindDataAsset(string alias) =>
        byAlias.TryGetValue(alias, out var t) && t.IsSubclassOf(typeof(DataAsset)) ? t : null;

    private static bool IsContentClass(Type type) =>
        type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters
        && (type.IsSubclassOf(typeof(Component)) || type.IsSubclassOf(typeof(DataAsset)));
}
