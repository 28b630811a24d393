using Folio.Platform.Scenes;

namespace Folio.presets;

/// <summary>Get-or-add of a component by type.</summary>
public static class HolvexExtensions
{
    /// <summary>The component of exactly <paramref name="type"/> on <paramref name="target"/>, added when there is none.</summary>
    public static Component GetOrCreateComponent(this SceneObject target, Type type)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(type);
        foreach (var existing in target.Components)
        {
            if (existing.GetType() == type)
            {
                return existing;
            }
        }
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a component type that can be added", nameof(type));
        }
        var made = (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"{type.FullName} could not be made", nameof(type)));
        return target.AddComponent(made);
    }

    /// <summary>The same for <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidCastException">The component found is not a <typeparamref name="T"/>.</exception>
    public static T GetOrCreateComponent<T>(this SceneObject target) where T : Component =>
        GetOrCreateComponent(target, typeof(T)) as T
            ?? throw new InvalidCastException($"the component made for {typeof(T).FullName} is not one");
}
