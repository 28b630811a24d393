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
    private readonly List<string> problems = [];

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
    /// Where the scene list and the code disagree, one line each: a builder for a scene the list leaves
    /// out, or one the list gives a file. The app starts all the same; the host writes these to its log.
    /// </summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>
    /// Builds the scene listed as <c>"code": true</c> under <paramref name="name"/>, on the main thread.
    /// <paramref name="prepare"/>, if given, runs first on the loader thread: the place to load the
    /// scene's assets into the shared store, so the main thread only builds objects. A builder for a
    /// scene the list does not mark as built by code is not used, and says so in <see cref="Problems"/>:
    /// the list, which a content author edits, decides what there is.
    /// </summary>
    public ContentSceneSource AddBuilder(string name, Action<Scene> build, Action<ContentLibrary>? prepare = null)
    {
        if (!entries.TryGetValue(name, out var entry) || !entry.Code)
        {
            var problem = entry is null
                ? $"{SceneListPath}: $.scenes: scene '{name}' is built by code but not listed (add {{ \"name\": \"{name}\", \"code\": true }}); it can't be opened"
                : $"{SceneListPath}: $.scenes[{Array.IndexOf(names, name)}]: scene '{name}' is built by code but listed with the file '{entry.File}'; the file is read instead";
            if (!problems.Contains(problem))
            {
                problems.Add(problem);
            }
            return this;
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
        if (!entries.TryGetValue(name, out var entry))
        {
            throw new ContentException(SceneListPath, "$.scenes", $"there is no scene '{name}'{NameHints.Suggest(name, names)}");
        }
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
