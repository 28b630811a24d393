using Folio.Platform.Scenes;

namespace Folio.Platform.Assets;

/// <summary>
/// Assets loaded for scenes, shared by content path. An asset stays while a loaded scene uses it: a
/// scene that closes lets go of what it alone used (<see cref="ReleaseScene"/>), and
/// <see cref="SceneManager.UnloadUnusedAssets"/> also lets go of assets no scene ever used (disposing
/// those that own native data).
/// </summary>
public sealed class AssetStore
{
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public int Count
    {
        get
        {
            lock (gate)
            {
                return entries.Count;
            }
        }
    }

    /// <summary>The asset at <paramref name="path"/>, made by <paramref name="load"/> the first time. Safe from the loader thread.</summary>
    public T GetOrLoad<T>(string path, Func<string, T> load) where T : class
    {
        lock (gate)
        {
            if (entries.TryGetValue(path, out var e))
            {
                return (T)e.Asset;
            }
        }
        var asset = load(path);
        lock (gate)
        {
            if (entries.TryGetValue(path, out var raced))
            {
                (asset as IDisposable)?.Dispose();
                return (T)raced.Asset;
            }
            entries[path] = new Entry(asset);
            return asset;
        }
    }

    /// <summary>Notes that <paramref name="scene"/> uses the asset at <paramref name="path"/>.</summary>
    public void Use(string path, Scene scene)
    {
        lock (gate)
        {
            if (entries.TryGetValue(path, out var e))
            {
                e.Users.Add(scene);
            }
        }
    }

    /// <summary>
    /// Forgets <paramref name="scene"/> as a user and lets go of the assets only it used, so a closed scene
    /// is not kept alive by the store and what it alone loaded is freed. Assets loaded outside any scene stay.
    /// </summary>
    internal void ReleaseScene(Scene scene)
    {
        List<object> released = [];
        lock (gate)
        {
            foreach (var (path, e) in entries.ToArray())
            {
                if (e.Users.Remove(scene) && e.Users.Count == 0)
                {
                    entries.Remove(path);
                    released.Add(e.Asset);
                }
            }
        }
        Dispose(released);
    }

    internal void ReleaseUnused()
    {
        List<object> released = [];
        lock (gate)
        {
            foreach (var (path, e) in entries.ToArray())
            {
                e.Users.RemoveWhere(s => !s.IsLoaded);
                if (e.Users.Count == 0)
                {
                    entries.Remove(path);
                    released.Add(e.Asset);
                }
            }
        }
        Dispose(released);
    }

    private static void Dispose(List<object> released)
    {
        foreach (var a in released)
        {
            (a as IDisposable)?.Dispose();
        }
    }

    private sealed class Entry(object asset)
    {
        public object Asset { get; } = asset;

        public HashSet<Scene> Users { get; } = [];
    }
}
