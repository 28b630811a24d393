using System.Reflection;
using Folio.Platform.Scenes;

namespace Folio.Platform.Events;

/// <summary>
/// A listener written in a scene file: a method by name on a component of a target object, with an
/// optional fixed argument. The method is looked up once, at the first raise.
/// </summary>
public sealed class PersistentListener
{
    private MethodInfo? method;
    private object? resolvedOn;

    public PersistentListener(SceneObject target, string component, string method, object? argument = null, bool passEventValue = false)
    {
        Target = target;
        Component = component;
        Method = method;
        Argument = argument;
        PassEventValue = passEventValue;
    }

    public SceneObject Target { get; internal set; }

    /// <summary>The component's class name as content names it; "SceneObject" calls the target object itself (SetActive).</summary>
    public string Component { get; }

    public string Method { get; }

    /// <summary>The fixed argument, or null for a method without one.</summary>
    public object? Argument { get; }

    /// <summary>For events with a value: pass the raised value instead of <see cref="Argument"/>.</summary>
    public bool PassEventValue { get; }

    internal PersistentListener CopyFor(SceneObject target) => new(target, Component, Method, Argument, PassEventValue);

    internal void Invoke(object? eventValue, bool hasValue)
    {
        if (Target.IsDestroyed)
        {
            return;
        }
        var log = Target.Engine?.Log;
        object? component = Component == nameof(SceneObject) ? Target : FindComponent();
        if (component is null)
        {
            log?.Error($"Event listener: '{Target.Name}' has no component {Component}");
            return;
        }
        if (resolvedOn != component)
        {
            method = Resolve(component.GetType(), hasValue && PassEventValue ? eventValue?.GetType() : Argument?.GetType());
            resolvedOn = component;
        }
        if (method is null)
        {
            log?.Error($"Event listener: {Component} on '{Target.Name}' has no method {Method} taking that argument");
            return;
        }
        var args = method.GetParameters().Length == 0 ? null : new[] { hasValue && PassEventValue ? eventValue : Argument };
        try
        {
            method.Invoke(component, args);
        }
        catch (TargetInvocationException e)
        {
            log?.Error($"{Component}.{Method} on '{Target.Name}' failed: {e.InnerException}");
        }
    }

    private Component? FindComponent()
    {
        foreach (var c in Target.Components)
        {
            if (!c.IsDestroyed && c.GetType().Name == Component)
            {
                return c;
            }
        }
        return null;
    }

    private MethodInfo? Resolve(Type type, Type? argumentType)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != Method)
            {
                continue;
            }
            var ps = m.GetParameters();
            if (argumentType is null && ps.Length == 0)
            {
                return m;
            }
            if (argumentType is not null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argumentType))
            {
                return m;
            }
        }
        return null;
    }
}

/// <summary>Shared parts of scene events: the persistent listeners from the scene file.</summary>
public abstract class SceneEventBase
{
    private PersistentListener[] persistentSnapshot = [];

    /// <summary>Listeners written in the scene file. They survive <c>RemoveAllListeners</c>.</summary>
    public List<PersistentListener> Persistent { get; } = [];

    /// <summary>
    /// The persistent listeners as an array that a raise can walk while listeners change; remade only
    /// when the list has changed, so raising an event every frame allocates nothing.
    /// </summary>
    private protected PersistentListener[] PersistentSnapshot()
    {
        var same = Persistent.Count == persistentSnapshot.Length;
        for (var i = 0; same && i < persistentSnapshot.Length; i++)
        {
            same = Persistent[i] == persistentSnapshot[i];
        }
        if (!same)
        {
            persistentSnapshot = [.. Persistent];
        }
        return persistentSnapshot;
    }

    /// <summary>Number of listeners of both kinds.</summary>
    public abstract int ListenerCount { get; }

    /// <summary>Points the persistent listeners' targets through <paramref name="map"/> (for copies of templates).</summary>
    internal void CopyPersistentFrom(SceneEventBase source, Func<SceneObject, SceneObject> map)
    {
        Persistent.Clear();
        foreach (var l in source.Persistent)
        {
            Persistent.Add(l.CopyFor(map(l.Target)));
        }
    }
}

/// <summary>A scene event without a value: persistent listeners plus listeners added by code.</summary>
public sealed class SceneEvent : SceneEventBase
{
    private readonly CodeListeners<Action> listeners = new();

    public override int ListenerCount => Persistent.Count + listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Removes the listeners added by code; those from the scene file stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls the persistent listeners, then the code listeners, in the order they were added.</summary>
    public void Invoke()
    {
        if (ListenerCount == 0)
        {
            return;
        }
        foreach (var l in PersistentSnapshot())
        {
            l.Invoke(null, false);
        }
        foreach (var l in listeners.Snapshot())
        {
            l();
        }
    }
}

/// <summary>A scene event that carries a value (a slider's value, a toggled state…).</summary>
public sealed class SceneEvent<T> : SceneEventBase
{
    private readonly CodeListeners<Action<T>> listeners = new();

    public override int ListenerCount => Persistent.Count + listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    /// <summary>Removes the listeners added by code; those from the scene file stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (ListenerCount == 0)
        {
            return;
        }
        foreach (var l in PersistentSnapshot())
        {
            l.Invoke(value, true);
        }
        foreach (var l in listeners.Snapshot())
        {
            l(value);
        }
    }
}

/// <summary>Listeners added by code, with an array snapshot remade only after a change.</summary>
internal sealed class CodeListeners<TDelegate>
    where TDelegate : Delegate
{
    private readonly List<TDelegate> listeners = [];
    private TDelegate[] snapshot = [];
    private bool changed;

    public int Count => listeners.Count;

    public void Add(TDelegate listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    public void Remove(TDelegate listener) => changed |= listeners.Remove(listener);

    public void Clear()
    {
        changed |= listeners.Count > 0;
        listeners.Clear();
    }

    public TDelegate[] Snapshot()
    {
        if (changed)
        {
            snapshot = [.. listeners];
            changed = false;
        }
        return snapshot;
    }
}
