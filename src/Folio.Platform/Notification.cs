using Folio.Platform.Scenes;

namespace Folio.Platform;

/// <summary>
/// A platform notification (scene loaded, video prepared, target found…). Handlers whose target is a
/// destroyed component are dropped instead of called, so a component that never unsubscribes is never
/// reached after it is gone. A handler added while it is raised waits for the next raise; one removed
/// while it is raised is not called.
/// </summary>
public sealed class Notification<T>
{
    private readonly HandlerList<Action<T>> handlers = new();

    public int Count => handlers.Count;

    public void Add(Action<T> handler) => handlers.Add(handler);

    public void Remove(Action<T> handler) => handlers.Remove(handler);

    public void Raise(T value, Log? log = null)
    {
        foreach (var h in handlers.Snapshot())
        {
            if (!handlers.StillWanted(h))
            {
                continue;
            }
            try
            {
                h(value);
            }
            catch (Exception e) when (log is not null)
            {
                HandlerList<Action<T>>.Failed(log, e);
            }
        }
    }
}

/// <summary>A notification with two values (for example the loaded scene and its load mode).</summary>
public sealed class Notification<T1, T2>
{
    private readonly HandlerList<Action<T1, T2>> handlers = new();

    public int Count => handlers.Count;

    public void Add(Action<T1, T2> handler) => handlers.Add(handler);

    public void Remove(Action<T1, T2> handler) => handlers.Remove(handler);

    public void Raise(T1 a, T2 b, Log? log = null)
    {
        foreach (var h in handlers.Snapshot())
        {
            if (!handlers.StillWanted(h))
            {
                continue;
            }
            try
            {
                h(a, b);
            }
            catch (Exception e) when (log is not null)
            {
                HandlerList<Action<T1, T2>>.Failed(log, e);
            }
        }
    }
}

/// <summary>The handlers of a notification, with the snapshot it is raised over.</summary>
internal sealed class HandlerList<TDelegate>
    where TDelegate : Delegate
{
    private readonly List<TDelegate> handlers = [];
    private TDelegate[] snapshot = [];
    private bool changed;

    public int Count => handlers.Count;

    public void Add(TDelegate handler)
    {
        handlers.Add(handler);
        changed = true;
    }

    public void Remove(TDelegate handler)
    {
        if (handlers.Remove(handler))
        {
            changed = true;
        }
    }

    /// <summary>The handlers as they were when the raise began.</summary>
    public TDelegate[] Snapshot()
    {
        if (changed)
        {
            snapshot = [.. handlers];
            changed = false;
        }
        return snapshot;
    }

    /// <summary>False for a handler removed during the raise, or one whose component is destroyed (which is dropped).</summary>
    public bool StillWanted(TDelegate handler)
    {
        if (handler.Target is Component { IsDestroyed: true })
        {
            Remove(handler);
            return false;
        }
        return handlers.Contains(handler);
    }

    public static void Failed(Log log, Exception e) => log.Error($"A notification handler failed: {e}");
}
