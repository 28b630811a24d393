namespace Folio.Platform.Desktop.Rendering;

/// <summary>
/// GPU copies of engine objects, each stamped with the last frame that used it, so those nothing drew
/// lately can be released (their GPU memory freed, and the engine object no longer held).
/// </summary>
internal sealed class GpuCache<TKey, TValue> where TKey : class
{
    private readonly Dictionary<TKey, (TValue Value, long Used)> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<TKey> stale = [];
    private readonly Action<TValue> release;

    public GpuCache(Action<TValue> release) => this.release = release;

    public int Count => entries.Count;

    /// <summary>The copy of <paramref name="key"/>, stamped as used in <paramref name="frame"/>.</summary>
    public bool TryGet(TKey key, long frame, out TValue value)
    {
        if (entries.TryGetValue(key, out var entry))
        {
            entries[key] = (entry.Value, frame);
            value = entry.Value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Stores a copy; one it replaces is the caller's to release.</summary>
    public void Set(TKey key, TValue value, long frame) => entries[key] = (value, frame);

    /// <summary>Releases the copies last used before <paramref name="frame"/>.</summary>
    public void ReleaseUnusedSince(long frame)
    {
        foreach (var (key, entry) in entries)
        {
            if (entry.Used < frame)
            {
                stale.Add(key);
            }
        }
        foreach (var key in stale)
        {
            release(entries[key].Value);
            entries.Remove(key);
        }
        stale.Clear();
    }

    public void Clear()
    {
        foreach (var entry in entries.Values)
        {
            release(entry.Value);
        }
        entries.Clear();
    }
}
