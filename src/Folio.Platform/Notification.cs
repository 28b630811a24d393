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
    private readonly List<Action<T>> handlers = [];
    private Action<T>[] snapshot = [];
    private bool changed;

    public int Count => handlers.Count;

    public void Add(Action<T> handler)
    {
        handlers.Add(handler);
        changed = true;
    }

    public void Remove(Action<T> handler)
    {
        if (handlers.Remove(handler))
        {
            changed = true;
        }
    }

    public void Raise(T value, Log? log = null)
    {
        if (changed)
        {
            snapshot = [.. handlers];
            changed = false;
        }
        foreach (var h in snapshot)
        {
            if (NotificationTargets.IsGone(h.Target))
            {
                Remove(h);
                continue;
            }
            if (!handlers.Contains(h))
            {
                continue;
            }
            try
            {
                h(value);
            }
            catch (Exception e) when (log is not null)
            {
                NotificationTargets.Failed(log, e);
            }
        }
    }
}

/// <summary>A notification with two values (for example the loaded scene and its load mode).</summary>
public sealed class Notification<T1, T2>
{
    private readonly List<Action<T1, T2>> handlers = [];
    private Action<T1, T2>[] snapshot = [];
    private bool changed;

    public int Count => handlers.Count;

    public void Add(Action<T1, T2> handler)
    {
        handlers.Add(handler);
        changed = true;
    }

    public void Remove(Action<T1, T2> handler)
    {
        if (handlers.Remove(handler))
        {
            changed = true;
        }
    }

    public void Raise(T1 a, T2 b, Log? log = null)
    {
        if (changed)
        {
            snapshot = [.. handlers];
            changed = false;
        }
        foreach (var h in snapshot)
        {
            if (NotificationTargets.IsGone(h.Target))
            {
                Remove(h);
                continue;
            }
            if (!handlers.Contains(h))
            {
                continue;
            }
            try
            {
                h(a, b);
            }
            catch (Exception e) when (log is not null)
            {
                NotificationTargets.Failed(log, e);
            }
        }
    }
}

internal static class NotificationTargets
{
    public static bool IsGone(object? target) => target is Component { IsDestroyed: true };

    public static void Failed(Log log, Exception e) => log.Error($"A notification handler failed: {e}");
}
