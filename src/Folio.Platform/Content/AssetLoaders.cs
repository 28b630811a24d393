namespace Folio.Platform.Content;

/// <summary>
/// How assets are read from content files, by asset class and file extension. The content code reads
/// textures (PNG, JPEG) and data assets (JSON); the renderer, audio and interface add theirs (meshes,
/// sprites, sounds…) at start-up, before the first load.
/// </summary>
public sealed class AssetLoaders
{
    private readonly List<AssetLoader> loaders = [];

    /// <summary>Reads files ending in <paramref name="extension"/> (".png") as <typeparamref name="T"/>.</summary>
    public void Register<T>(string extension, Func<AssetFile, T> load) where T : class => Register([extension], load);

    /// <summary>
    /// Reads files with any of <paramref name="extensions"/> as <typeparamref name="T"/>. A field of a
    /// class derived from <typeparamref name="T"/> is read by this loader too when no loader is
    /// registered for that class itself (every data asset class is read by the <see cref="DataAsset"/> loader).
    /// </summary>
    public void Register<T>(IReadOnlyList<string> extensions, Func<AssetFile, T> load) where T : class
    {
        var normalised = new string[extensions.Count];
        for (var i = 0; i < extensions.Count; i++)
        {
            var e = extensions[i].ToLowerInvariant();
            normalised[i] = e.StartsWith('.') ? e : "." + e;
            if (Find(typeof(T), normalised[i]) is { } existing && existing.Type == typeof(T))
            {
                throw new InvalidOperationException($"{typeof(T).Name} already has a loader for {normalised[i]} files");
            }
        }
        loaders.Add(new AssetLoader(typeof(T), normalised, file => load(file)));
    }

    /// <summary>True when some loader reads assets of <paramref name="type"/>.</summary>
    internal bool Handles(Type type)
    {
        foreach (var l in loaders)
        {
            if (l.Type.IsAssignableFrom(type))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The loader for <paramref name="type"/> and <paramref name="extension"/>: one for the class itself first, then one for a base class.</summary>
    internal AssetLoader? Find(Type type, string extension)
    {
        AssetLoader? forBase = null;
        foreach (var l in loaders)
        {
            if (Array.IndexOf(l.Extensions, extension) < 0)
            {
                continue;
            }
            if (l.Type == type)
            {
                return l;
            }
            if (forBase is null && l.Type.IsAssignableFrom(type))
            {
                forBase = l;
            }
        }
        return forBase;
    }

    /// <summary>The extensions <paramref name="type"/> can be read from, for messages.</summary>
    internal string ExtensionsFor(Type type)
    {
        var list = new List<string>();
        foreach (var l in loaders)
        {
            if (l.Type.IsAssignableFrom(type))
            {
                list.AddRange(l.Extensions);
            }
        }
        return string.Join(", ", list);
    }
}

internal sealed record AssetLoader(Type Type, string[] Extensions, Func<AssetFile, object> Load);

/// <summary>
/// The file an asset loader reads: its content path, the file on disk, and a way to load the other
/// assets it needs (a sprite's texture), which scenes using this asset then keep loaded too.
/// </summary>
public sealed class AssetFile
{
    private readonly ContentLibrary library;
    private readonly List<string> dependencies = [];

    internal AssetFile(ContentLibrary library, string contentPath, string fullPath, string key, AssetFile? requester)
    {
        this.library = library;
        ContentPath = contentPath;
        FullPath = fullPath;
        Key = key;
        Requester = requester;
    }

    /// <summary>The path under the content folder, with forward slashes ("sprites/heart.png").</summary>
    public string ContentPath { get; }

    public string FullPath { get; }

    internal string Key { get; }

    /// <summary>The asset whose loading asked for this one, if any.</summary>
    internal AssetFile? Requester { get; }

    internal IReadOnlyList<string> Dependencies => dependencies;

    public Stream OpenRead() => File.OpenRead(FullPath);

    /// <summary>The whole file, for text formats; one over <see cref="ContentFile.MaxBytes"/> is refused.</summary>
    public byte[] ReadAllBytes() => BoundedFile.ReadAllBytes(FullPath, ContentFile.MaxBytes);

    /// <summary>Loads (or shares) another asset this one needs; throws <see cref="ContentException"/> naming this file.</summary>
    public T Load<T>(string contentPath) where T : class
    {
        try
        {
            return (T)library.LoadAsset(typeof(T), contentPath, this, out _);
        }
        catch (AssetProblem e)
        {
            throw new ContentException(ContentPath, "$", e.Message, e);
        }
    }

    internal void AddDependency(string key)
    {
        lock (dependencies)
        {
            if (!dependencies.Contains(key))
            {
                dependencies.Add(key);
            }
        }
    }
}

/// <summary>Why an asset reference can't be loaded; the reading code turns it into a <see cref="ContentException"/> at the reference.</summary>
internal sealed class AssetProblem(string message) : Exception(message);
