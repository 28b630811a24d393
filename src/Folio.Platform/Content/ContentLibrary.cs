using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Folio.Platform.Assets;
using Folio.Platform.Audio;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.Platform.Content;

/// <summary>
/// The content folder and what reading it needs: the component and data asset classes content may
/// name, the asset loaders, the transform kinds and extra value formats. Assets it loads are shared
/// through <see cref="Assets"/>, which the engine uses as its own when its scenes come from here.
/// Register everything at start-up; loading is then safe from the scene loader's thread.
/// </summary>
public sealed class ContentLibrary
{
    private static readonly string[] DataKeys = ["format", "type", "assets", "fields"];

    private readonly ConcurrentDictionary<Type, ValueShape> shapes = new();
    private readonly ConcurrentDictionary<string, string[]> dependencies = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<object, string> assetPaths = [];

    // The assets a scene built by code loads while it is prepared and built, so the store knows the
    // scene uses them (a scene file lists its assets; code does not).
    [ThreadStatic]
    private static List<(string Key, object Asset)>? recording;

    // Pictures read whose pixels nothing has needed yet, and lines naming those found damaged. Held
    // weakly: a picture whose scene closed before its turn lets it go, and the queue is swept of such
    // entries as it grows, since a host that never decodes ahead would otherwise gather them forever.
    private const int FirstSweepAt = 256;
    private readonly ConcurrentQueue<(string Path, WeakReference<Texture2D> Texture)> undecoded = new();
    private readonly Lock sweepGate = new();
    private int sweepAt = FirstSweepAt;
    private readonly ConcurrentQueue<string> pictureProblems = new();
    private int decodingPictures;

    /// <summary>
    /// A library reading content under <paramref name="root"/>. The engine's own component classes are
    /// registered; so are textures (PNG, JPEG, BMP, TGA), audio clips (OGG, WAV) and data assets (JSON).
    /// </summary>
    public ContentLibrary(string root, AssetStore? assets = null)
    {
        Root = Path.GetFullPath(root);
        Assets = assets ?? new AssetStore();
        Shaders = new ShaderLibrary(Path.Combine(Root, "shaders"));
        Types.RegisterAssembly(typeof(ContentLibrary).Assembly);
        Loaders.Register<Texture2D>([".png", ".jpg", ".jpeg", ".bmp", ".tga"], TextureFiles.Read);
        Loaders.Register<AudioClip>(AudioClipFiles.Extensions, AudioClipFiles.Read);
        Loaders.Register<DataAsset>(".json", ReadDataAsset);
    }

    /// <summary>The content folder, absolute.</summary>
    public string Root { get; }

    /// <summary>The shaders of the folder's <c>shaders</c>, loaded by name on first use.</summary>
    public ShaderLibrary Shaders { get; }

    public AssetStore Assets { get; }

    public ComponentRegistry Types { get; } = new();

    public AssetLoaders Loaders { get; } = new();

    public TransformKinds TransformKinds { get; } = new();

    public ValueFormats Values { get; } = new();

    /// <summary>
    /// Why <paramref name="contentPath"/> is not a content path, or null if it is one: relative to the
    /// content folder, forward slashes, no empty, "." or ".." parts.
    /// </summary>
    public static string? CheckContentPath(string contentPath)
    {
        if (contentPath.Length == 0)
        {
            return "a content path can't be empty";
        }
        if (contentPath.Contains('\\', StringComparison.Ordinal) || contentPath.StartsWith('/') || Path.IsPathRooted(contentPath))
        {
            return $"'{contentPath}' is not a content path: write it relative to the content folder, with forward slashes";
        }
        foreach (var part in contentPath.Split('/'))
        {
            if (part is "" or "." or "..")
            {
                return $"'{contentPath}' is not a content path: it has an empty, '.' or '..' part";
            }
        }
        return null;
    }

    public string FullPath(string contentPath) => Path.Combine(Root, contentPath);

    /// <summary>The asset at <paramref name="contentPath"/> as a <typeparamref name="T"/>, loaded once and shared.</summary>
    /// <exception cref="ContentException">The file is missing, unreadable or holds something else.</exception>
    public T Load<T>(string contentPath) where T : class
    {
        try
        {
            var asset = (T)LoadAsset(typeof(T), contentPath, null, out _);
            // A picture asked for by itself is wanted now: decoded, or refused naming its file.
            if (asset is Texture2D texture)
            {
                texture.Decode();
                if (texture.Problem is { } problem)
                {
                    throw new ContentException(contentPath, "$", PictureProblem(contentPath, problem));
                }
            }
            return asset;
        }
        catch (AssetProblem e)
        {
            throw new ContentException(contentPath, "$", e.Message, e);
        }
    }

    /// <summary>
    /// Starts decoding, on one worker thread, the pictures read so far that nothing has needed yet, so they
    /// are ready before they are shown; <see cref="PictureDecoding"/> calls it from the second frame on.
    /// </summary>
    internal void DecodePicturesInBackground()
    {
        if (undecoded.IsEmpty || Interlocked.Exchange(ref decodingPictures, 1) == 1)
        {
            return;
        }
        Task.Run(() =>
        {
            try
            {
                while (undecoded.TryDequeue(out var picture))
                {
                    if (!picture.Texture.TryGetTarget(out var texture))
                    {
                        continue;
                    }
                    texture.Decode();
                    if (texture.Problem is { } problem)
                    {
                        pictureProblems.Enqueue($"{picture.Path}: {PictureProblem(picture.Path, problem)}; it shows clear");
                    }
                }
            }
            finally
            {
                Volatile.Write(ref decodingPictures, 0);
            }
        });
    }

    /// <summary>Pictures waiting to be decoded ahead (some may have gone or been decoded since).</summary>
    internal int UndecodedCount => undecoded.Count;

    /// <summary>Drops the entries whose picture has gone or is decoded; the next sweep waits until the queue doubles.</summary>
    private void SweepUndecoded()
    {
        lock (sweepGate)
        {
            if (undecoded.Count < sweepAt)
            {
                return;
            }
            for (var left = undecoded.Count; left > 0 && undecoded.TryDequeue(out var picture); left--)
            {
                if (picture.Texture.TryGetTarget(out var texture) && !texture.IsDecoded)
                {
                    undecoded.Enqueue(picture);
                }
            }
            Volatile.Write(ref sweepAt, Math.Max(FirstSweepAt, undecoded.Count * 2));
        }
    }

    /// <summary>The next line naming a picture found damaged while decoding, or null.</summary>
    internal string? TakePictureProblem() => pictureProblems.TryDequeue(out var line) ? line : null;

    private static string PictureProblem(string contentPath, string problem) => $"can't read '{contentPath}' as a {nameof(Texture2D)}: {problem}";

    /// <summary>Reads a prefab file into a new template object tree, outside any scene, for <see cref="Engine.Instantiate"/>.</summary>
    /// <exception cref="ContentException">The file or something it uses is bad.</exception>
    public SceneObject LoadPrefab(string contentPath) => SceneReader.ReadPrefab(this, contentPath).BuildTemplate();

    /// <summary>Reads and checks a scene file and loads its assets; the result makes the objects in slices.</summary>
    /// <exception cref="ContentException">The file or something it uses is bad.</exception>
    public IPreparedScene PrepareScene(string contentPath, IProgress<float>? progress = null, CancellationToken cancel = default) =>
        SceneReader.ReadScene(this, contentPath, progress, cancel);

    /// <summary>The content path an asset was loaded from, or null for one made by code.</summary>
    public string? ContentPathOf(object asset) => assetPaths.TryGetValue(asset, out var path) ? path : null;

    internal ValueShape ShapeOf(Type type) => shapes.GetOrAdd(type, t => ValueShape.Of(t, Loaders, Values, ShapeOf));

    internal byte[]? TryReadContentFile(string contentPath)
    {
        var full = FullPath(contentPath);
        try
        {
            return File.Exists(full) ? BoundedFile.ReadAllBytes(full, ContentFile.MaxBytes) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(contentPath, "$", $"can't read the file: {e.Message}", e);
        }
    }

    internal byte[] ReadContentFile(string contentPath, string what) =>
        TryReadContentFile(contentPath) ?? throw new ContentException(contentPath, "$", $"missing {what} file (looked for {FullPath(contentPath)})");

    /// <summary>
    /// Loads, or finds already loaded, the asset at <paramref name="contentPath"/> as <paramref name="type"/>.
    /// Problems with the reference itself are <see cref="AssetProblem"/>s for the caller to place;
    /// problems inside the asset's own file are <see cref="ContentException"/>s naming that file.
    /// </summary>
    internal object LoadAsset(Type type, string contentPath, AssetFile? requester, out string key)
    {
        if (CheckContentPath(contentPath) is { } problem)
        {
            throw new AssetProblem(problem);
        }
        var extension = Path.GetExtension(contentPath).ToLowerInvariant();
        var loader = Loaders.Find(type, extension)
            ?? throw new AssetProblem($"a {type.Name} can't be read from a '{extension}' file (it is read from {Loaders.ExtensionsFor(type)})");
        var assetKey = $"{loader.Type.Name}:{contentPath}";
        var chain = new List<string> { contentPath };
        for (var r = requester; r is not null; r = r.Requester)
        {
            chain.Add(r.ContentPath);
            if (r.Key == assetKey)
            {
                chain.Reverse();
                throw new AssetProblem($"'{contentPath}' refers back to itself ({string.Join(" → ", chain)})");
            }
        }
        var asset = Assets.GetOrLoad(assetKey, _ => Read(loader, contentPath, assetKey, requester));
        recording?.Add((assetKey, asset));
        requester?.AddDependency(assetKey);
        assetPaths.AddOrUpdate(asset, contentPath);
        key = assetKey;
        return type.IsInstanceOfType(asset)
            ? asset
            : throw new AssetProblem($"'{contentPath}' holds a {asset.GetType().Name}, not a {type.Name}");
    }

    /// <summary>Runs <paramref name="load"/> and returns every asset it loaded (or found loaded) on this thread.</summary>
    internal List<(string Key, object Asset)> Recording(Action load)
    {
        var outer = recording;
        var loaded = new List<(string Key, object Asset)>();
        recording = loaded;
        try
        {
            load();
        }
        finally
        {
            recording = outer;
            outer?.AddRange(loaded);
        }
        return loaded;
    }

    /// <summary>Notes that <paramref name="scene"/> uses an asset and what that asset uses, putting it back in the store if it was let go meanwhile.</summary>
    internal void UseAsset(string key, object asset, Scene scene)
    {
        Assets.GetOrLoad(key, _ => asset);
        Use(key, scene, []);
    }

    private void Use(string key, Scene scene, HashSet<string> seen)
    {
        if (!seen.Add(key))
        {
            return;
        }
        Assets.Use(key, scene);
        if (dependencies.TryGetValue(key, out var uses))
        {
            foreach (var d in uses)
            {
                Use(d, scene, seen);
            }
        }
    }

    private object Read(AssetLoader loader, string contentPath, string key, AssetFile? requester)
    {
        var full = FullPath(contentPath);
        if (!File.Exists(full))
        {
            throw new AssetProblem($"missing asset file '{contentPath}' (looked for {full})");
        }
        var file = new AssetFile(this, contentPath, full, key, requester);
        object? asset;
        try
        {
            asset = loader.Load(file);
        }
        catch (Exception e) when (e is not ContentException)
        {
            throw new AssetProblem($"can't read '{contentPath}' as a {loader.Type.Name}: {e.Message}");
        }
        dependencies[key] = [.. file.Dependencies];
        if (asset is Texture2D { IsDecoded: false } picture)
        {
            undecoded.Enqueue((contentPath, new WeakReference<Texture2D>(picture)));
            if (undecoded.Count >= Volatile.Read(ref sweepAt))
            {
                SweepUndecoded();
            }
        }
        return asset ?? throw new AssetProblem($"reading '{contentPath}' as a {loader.Type.Name} gave nothing");
    }

    /// <summary>A data file: { "format": 1, "type": "TopicMenuData", "assets": [...], "fields": {...} }.</summary>
    private DataAsset ReadDataAsset(AssetFile asset)
    {
        var file = new ContentFile(asset.ContentPath);
        using var document = file.Parse(asset.ReadAllBytes());
        var root = document.RootElement;
        file.CheckFormat(root);
        SceneReader.CheckKeys(root, JsonLocation.Root, file, DataKeys);
        var typeAt = JsonLocation.Root.Property("type");
        var alias = file.ExpectString(root.TryGetProperty("type", out var t) ? t : throw file.Fail(JsonLocation.Root, "missing 'type'"), typeAt);
        var type = Types.FindDataAsset(alias) ?? throw file.Fail(typeAt, Types.FindComponent(alias) is not null
            ? $"'{alias}' is a component, not a data asset"
            : $"unknown data asset type '{alias}'{NameHints.Suggest(alias, Types.Aliases)}");
        var values = new ValueReader(this, file, AssetTable.Read(root, file), null, asset, null);
        var fields = root.TryGetProperty("fields", out var f) ? values.ReadFields(f, type, JsonLocation.Root.Property("fields")) : [];
        var data = (DataAsset)RecordPlan.Make(type, fields);
        data.ContentPath = asset.ContentPath;
        return data;
    }
}
