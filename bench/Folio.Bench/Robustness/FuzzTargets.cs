using System.Diagnostics;
using System.Text;
using Folio.Hosting;
using Folio.Platform;
using Folio.Platform.Content;
using Folio.Platform.Preferences;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.platform;
using Folio.scenes;

namespace Folio.Bench.Robustness;

/// <summary>What a fuzz input is fed to.</summary>
internal enum FuzzKind
{
    SceneList,
    Scene,
    Prefab,
    Data,
    Preferences,
    Settings,
}

/// <summary>The real files the fuzzer mutates: the scene list, the topic menus, the home scene and one of its objects written as scene and prefab files, and preference and settings files.</summary>
internal sealed class FuzzSeeds
{
    private FuzzSeeds(List<(FuzzKind Kind, byte[] Bytes)> files) => Files = files;

    public IReadOnlyList<(FuzzKind Kind, byte[] Bytes)> Files { get; }

    public static FuzzSeeds Read(string content)
    {
        var files = new List<(FuzzKind, byte[])>
        {
            (FuzzKind.SceneList, File.ReadAllBytes(Path.Combine(content, ContentSceneSource.SceneListPath))),
            (FuzzKind.Preferences, """{"DONT_PLAY_INTRO": 1, "volume": 0.75, "menu": "list", "window": {"x": 10, "y": [1, 2]}, "muted": true}"""u8.ToArray()),
            (FuzzKind.Settings, """{"menu": "list"}"""u8.ToArray()),
        };
        foreach (var data in Directory.GetFiles(Path.Combine(content, "data"), "*.json").Order(StringComparer.Ordinal))
        {
            files.Add((FuzzKind.Data, File.ReadAllBytes(data)));
        }
        // The home scene, built by code, written out as content: every kind of object, component and value it uses.
        var scenes = FolioContent.Scenes(content);
        RegisterRect(scenes.Library);
        using var host = new HeadlessHost(scenes, log: new Log());
        var home = host.Scenes.LoadScene(HomeScene.Name) ?? throw new InvalidOperationException("the home scene did not load");
        var writer = new ContentWriter(scenes.Library);
        // Roots holding what content can't name (a texture made at run time) are left out.
        var writable = home.GetRootObjects().Where(root => Writes(() => writer.WriteScene([root]))).ToList();
        files.Add((FuzzKind.Scene, Encoding.UTF8.GetBytes(writer.WriteScene(writable))));
        files.Add((FuzzKind.Prefab, Encoding.UTF8.GetBytes(writer.WritePrefab(writable.MaxBy(root => writer.WriteScene([root]).Length)!))));
        return new FuzzSeeds(files);
    }

    private static bool Writes(Func<string> write)
    {
        try
        {
            write();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The interface's transform as content writes it, so the home scene can be a scene file.</summary>
    public static void RegisterRect(ContentLibrary library) =>
        library.TransformKinds.Register(new TransformKind<RectTransform>("rect")
            .Add("anchorMin", t => t.AnchorMin, (t, v) => t.AnchorMin = v)
            .Add("anchorMax", t => t.AnchorMax, (t, v) => t.AnchorMax = v)
            .Add("pivot", t => t.Pivot, (t, v) => t.Pivot = v)
            .Add("sizeDelta", t => t.SizeDelta, (t, v) => t.SizeDelta = v)
            .Add("anchoredPosition", t => t.AnchoredPosition, (t, v) => t.AnchoredPosition = v)
            .AddRotationAndScale());
}

/// <summary>
/// One worker's own content folder (the real asset folders linked in, its own scene, prefab and data
/// files) and the readers each input goes to. An escape is any exception other than the content
/// exception from the content reader, or any exception at all from the preferences and the settings.
/// </summary>
internal sealed class FuzzWorker : IDisposable
{
    private readonly string root;
    private readonly ContentLibrary library;
    private readonly HeadlessHost host;
    private readonly Log log = new();
    private int serial;

    public FuzzWorker(string content)
    {
        root = Directory.CreateTempSubdirectory("folio-fuzz-").FullName;
        foreach (var folder in new[] { "audio", "fonts", "sprites", "thumbnails", "video", "shaders" })
        {
            Directory.CreateSymbolicLink(Path.Combine(root, folder), Path.Combine(content, folder));
        }
        foreach (var folder in new[] { "scenes", "prefabs", "data" })
        {
            Directory.CreateDirectory(Path.Combine(root, folder));
        }
        foreach (var data in Directory.GetFiles(Path.Combine(content, "data")))
        {
            File.Copy(data, Path.Combine(root, "data", Path.GetFileName(data)));
        }
        File.Copy(Path.Combine(content, ContentSceneSource.SceneListPath), Path.Combine(root, ContentSceneSource.SceneListPath));
        library = FolioContent.Library(root);
        FuzzSeeds.RegisterRect(library);
        host = new HeadlessHost(new CodeSceneSource(), log: log);
    }

    /// <summary>Feeds one input; the exception that escaped, if any, and how long it took.</summary>
    public (Exception? Escape, TimeSpan Took) Feed(FuzzKind kind, byte[] input)
    {
        var clock = Stopwatch.StartNew();
        Exception? escape = null;
        try
        {
            Run(kind, input);
        }
        catch (ContentException) when (kind is not (FuzzKind.Preferences or FuzzKind.Settings))
        {
        }
        catch (Exception e)
        {
            escape = e;
        }
        return (escape, clock.Elapsed);
    }

    private void Run(FuzzKind kind, byte[] input)
    {
        var name = $"fuzz{serial++}";
        switch (kind)
        {
            case FuzzKind.SceneList:
                File.WriteAllBytes(Path.Combine(root, ContentSceneSource.SceneListPath), input);
                _ = new ContentSceneSource(library).AddBuilder(HomeScene.Name, _ => { }).SceneNames;
                break;
            case FuzzKind.Scene:
                WithFile($"scenes/{name}.json", input, path => Build(library.PrepareScene(path)));
                break;
            case FuzzKind.Prefab:
                // Each input has its own path: a prefab or data file that reads is kept by the library under its path.
                WithFile($"prefabs/{name}.json", input, path => library.LoadPrefab(path));
                break;
            case FuzzKind.Data:
                WithFile($"data/{name}.json", input, path => library.Load<DataAsset>(path));
                break;
            case FuzzKind.Preferences:
                var prefs = Path.Combine(root, "prefs.json");
                File.WriteAllBytes(prefs, input);
                var store = new PreferenceStore(prefs, log);
                _ = (store.GetInt("DONT_PLAY_INTRO"), store.GetFloat("volume"), store.GetString("menu"), store.HasKey("window"));
                store.SetInt("DONT_PLAY_INTRO", 1);
                if (store.Save() && new PreferenceStore(prefs, log).GetInt("DONT_PLAY_INTRO") != 1)
                {
                    throw new InvalidDataException("a saved preference did not read back");
                }
                break;
            case FuzzKind.Settings:
                var settings = Path.Combine(root, AppSettings.FileName);
                File.WriteAllBytes(settings, input);
                AppSettings.ReadMenu(settings, log);
                break;
        }
    }

    /// <summary>Writes <paramref name="input"/> at <paramref name="contentPath"/> for <paramref name="read"/>, and removes it after.</summary>
    private void WithFile(string contentPath, byte[] input, Action<string> read)
    {
        var full = Path.Combine(root, contentPath);
        File.WriteAllBytes(full, input);
        try
        {
            read(contentPath);
        }
        finally
        {
            File.Delete(full);
        }
    }

    /// <summary>Makes the objects of a scene that read cleanly, as the loader would, into a scene that never goes live.</summary>
    private void Build(IPreparedScene prepared)
    {
        var scene = new Scene(host.Engine, "fuzz", -1);
        while (!prepared.Build(scene, new SliceBudget(TimeSpan.FromMilliseconds(50))))
        {
        }
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }
}
