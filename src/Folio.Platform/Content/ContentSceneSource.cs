using Folio.Platform.Scenes;

namespace Folio.Platform.Content;

/// <summary>
/// Scenes from the content folder: the scene list <c>scenes/scenes.json</c> gives the names in build
/// order, and each scene is read from its scene file or built by code added with <see cref="AddBuilder"/>
/// (lessons made procedurally). An engine made with this source shares the library's asset store.
/// </summary>
public sealed class ContentSceneSource : ISceneSource
{
    /// <summary>Where the scene list lives under the content folder.</summary>
    public const string SceneListPath = "scenes/scenes.json";

    private readonly Dictionary<string, SceneListEntry> entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<ContentLibrary>> preparers = new(StringComparer.Ordinal);
    private readonly string[] names;

    /// <summary>Reads the scene list of <paramref name="library"/>'s content folder.</summary>
    /// <exception cref="ContentException">The scene list is missing or bad.</exception>
    public ContentSceneSource(ContentLibrary library)
    {
        Library = library;
        var list = SceneListFile.Read(library.ReadContentFile(SceneListPath, "scene list"), SceneListPath);
        names = new string[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            names[i] = list[i].Name;
            entries[list[i].Name] = list[i];
        }
    }

    public ContentLibrary Library { get; }

    public IReadOnlyList<string> SceneNames => names;

    /// <summary>
    /// Builds the scene listed as <c>"code": true</c> under <paramref name="name"/>, on the main thread.
    /// <paramref name="prepare"/>, if given, runs first on the loader thread: the place to load the
    /// scene's assets into the shared store, so the main thread only builds objects.
    /// </summary>
    public ContentSceneSource AddBuilder(string name, Action<Scene> build, Action<ContentLibrary>? prepare = null)
    {
        if (!entries.TryGetValue(name, out var entry) || !entry.Code)
        {
            throw new ArgumentException($"'{name}' is not listed in {SceneListPath} as a scene built by code", nameof(name));
        }
        builders[name] = build;
        if (prepare is not null)
        {
            preparers[name] = prepare;
        }
        else
        {
            preparers.Remove(name);
        }
        return this;
    }

    public IPreparedScene Prepare(string name, IProgress<float>? progress, CancellationToken cancel)
    {
        var entry = entries[name];
        if (entry.File is { } file)
        {
            try
            {
                return Library.PrepareScene(file, progress, cancel);
            }
            catch (Exception e) when (e is not (ContentException or OperationCanceledException))
            {
                // The loader thread must survive whatever a loader or a component class throws.
                throw new ContentException(file, "$", $"reading failed: {e.GetType().Name}: {e.Message}", e);
            }
        }
        if (!builders.TryGetValue(name, out var build))
        {
            throw new ContentException(SceneListPath, $"$.scenes[{Array.IndexOf(names, name)}]", $"scene '{name}' is built by code, but no builder was added for it");
        }
        List<(string Key, object Asset)> prepared = [];
        if (preparers.TryGetValue(name, out var prepare))
        {
            try
            {
                prepared = Library.Recording(() => prepare(Library));
            }
            catch (Exception e) when (e is not (ContentException or OperationCanceledException))
            {
                throw new ContentException($"scene '{name}' (built by code)", "$", $"preparing it failed: {e.GetType().Name}: {e.Message}", e);
            }
        }
        progress?.Report(1f);
        return new BuiltByCode(Library, name, build, prepared);
    }

    /// <summary>A scene built by code; what its preparation and its build load count as used by it.</summary>
    private sealed class BuiltByCode(ContentLibrary library, string name, Action<Scene> build, List<(string Key, object Asset)> prepared) : IPreparedScene
    {
        public bool Build(Scene scene, SliceBudget budget)
        {
            List<(string Key, object Asset)> built;
            try
            {
                built = library.Recording(() => build(scene));
            }
            catch (Exception e) when (e is not ContentException)
            {
                throw new ContentException($"scene '{name}' (built by code)", "$", $"building it failed: {e.GetType().Name}: {e.Message}", e);
            }
            foreach (var (key, asset) in prepared)
            {
                library.UseAsset(key, asset, scene);
            }
            foreach (var (key, asset) in built)
            {
                library.UseAsset(key, asset, scene);
            }
            return true;
        }
    }
}
