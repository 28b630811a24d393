/*
 * Works out by reflection which optional steps a component class overrides, and caches the answer
 * per class as a set of flags. ComponentLifecycle uses it to list or call only components that
 * have something to run.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Folio.Platform.Scenes;

/// <summary>The optional steps a component class overrides, found once per class.</summary>
[Flags]
internal enum ComponentSteps
{
    /// <summary>
    /// Each step is a separate bit so that they combine: a class overriding OnUpdate and
    /// OnTriggerExit gives 2 | 32 = 34.
    /// </summary>
    None = 0,
    Start = 1,
    Update = 2,
    LateUpdate = 4,
    WillRender = 8,
    AfterRender = 16,
    Trigger = 32,
    Pause = 64,
    Quit = 128,
}

internal static class ComponentStepTable
{
    private static readonly ConcurrentDictionary<Type, ComponentSteps> Cache = new();

    /// <summary>
    /// Racing threads may both run Find for a new type, which is harmless because the result
    /// depends only on the type.
    /// </summary>
    public static ComponentSteps Of(Type type) => Cache.GetOrAdd(type, Find);

    private static ComponentSteps Find(Type type)
    {
        var steps = ComponentSteps.None;
        if (Overrides(type, nameof(Component.OnStart))) { steps |= ComponentSteps.Start; }
        if (Overrides(type, nameof(Component.OnUpdate))) { steps |= ComponentSteps.Update; }
        if (Overrides(type, nameof(Component.OnLateUpdate))) { steps |= ComponentSteps.LateUpdate; }
        if (Overrides(type, nameof(Component.OnWillRender))) { steps |= ComponentSteps.WillRender; }
        if (Overrides(type, nameof(Component.OnAfterRender))) { steps |= ComponentSteps.AfterRender; }
        if (Overrides(type, nameof(Component.OnTriggerStay)) || Overrides(type, nameof(Component.OnTriggerExit))) { steps |= ComponentSteps.Trigger; }
        if (Overrides(type, nameof(Component.OnApplicationPause))) { steps |= ComponentSteps.Pause; }
        if (Overrides(type, nameof(Component.OnApplicationQuit))) { steps |= ComponentSteps.Quit; }
        return steps;
    }

    private static bool Overrides(Type type, string name)
    {
        // Walks up the base classes and stops before Component, whose own empty methods must not
        // count. An override inherited from a class in between is found this way.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // The base definition must be Component's, so a method that merely hides the step with
            // the same name is not taken for an override.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }
        return false;
    }
}
