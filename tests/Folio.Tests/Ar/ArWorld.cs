using Folio.Platform;
using Folio.Platform.Content;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.Tracking;
using Folio.ar;
using Folio.Tests.Tracking;

namespace Folio.Tests.Ar;

/// <summary>The AR lesson flags are one set for the process: tests that move them run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ArFlagsCollection
{
    public const string Name = "ar flags";
}

/// <summary>A scene list built by code whose loads the test can hold on the loader thread, to see a load in progress.</summary>
internal sealed class GatedSceneSource : ISceneSource
{
    private readonly List<string> names = [];
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly ManualResetEventSlim open = new(true);

    public IReadOnlyList<string> SceneNames => names;

    public ContentLibrary? Library => null;

    /// <summary>How many times each scene has been built.</summary>
    public Dictionary<string, int> Builds { get; } = new(StringComparer.Ordinal);

    public GatedSceneSource Add(string name, Action<Scene> build)
    {
        names.Add(name);
        builders[name] = build;
        return this;
    }

    /// <summary>Loads asked for from now on wait on the loader thread until <see cref="Release"/>.</summary>
    public void Hold() => open.Reset();

    public void Release() => open.Set();

    public IPreparedScene Prepare(string name, IProgress<float>? progress, CancellationToken cancel)
    {
        if (!open.Wait(TimeSpan.FromSeconds(30), cancel))
        {
            throw new InvalidOperationException($"the load of '{name}' was held and never released");
        }
        return new Prepared(this, name);
    }

    private sealed class Prepared(GatedSceneSource source, string name) : IPreparedScene
    {
        public bool Build(Scene scene, SliceBudget budget)
        {
            source.builders[name](scene);
            source.Builds[name] = source.Builds.GetValueOrDefault(name) + 1;
            return true;
        }
    }
}

/// <summary>
/// A home scene, an AR scene with pages A, B and C (C has no content scene) and content scenes A and B,
/// each one root named after its page with a model under it; a scripted feed reports what the camera sees.
/// </summary>
internal sealed class ArWorld : IDisposable
{
    public static readonly string[] Pages = ["A", "B", "C"];

    public ArWorld()
    {
        ResetFlags();
        Source = new GatedSceneSource()
            .Add("home", s => s.CreateObject("Menu"))
            .Add("ar", BuildAr)
            .Add("A", s => BuildContent(s, "A"))
            .Add("B", s => BuildContent(s, "B"));
        Host = new HeadlessHost(Source);
        Host.Engine.Tracking.FeedFactory = () => Feed;
        // The carousel menu makes every scene that finishes loading the active one.
        Host.Scenes.SceneLoaded += (scene, _) => Host.Scenes.SetActiveScene(scene);
        Host.Scenes.LoadScene("home");
        OpenAr();
    }

    public HeadlessHost Host { get; }

    public GatedSceneSource Source { get; }

    public ScriptedTrackingFeed Feed { get; } = new();

    public Scene Ar { get; private set; } = null!;

    public Engine Engine => Host.Engine;

    public static void ResetFlags()
    {
        ARManager.appIsPaused = false;
        ARManager.working = false;
        ARManager.loaded = false;
        ARManager.lostQueued = false;
    }

    /// <summary>The flags as a state name: Idle, Loading, LoadingLost, Loaded, LoadedLost (or the raw values).</summary>
    public static string State => (ARManager.working, ARManager.loaded, ARManager.lostQueued) switch
    {
        (false, false, false) => "Idle",
        (true, true, false) => "Loading",
        (true, true, true) => "LoadingLost",
        (false, true, false) => "Loaded",
        (false, true, true) => "LoadedLost",
        var other => other.ToString(),
    };

    /// <summary>Opens the AR scene beside the home scene and makes it the active one, as the menu does.</summary>
    public void OpenAr()
    {
        Ar = Host.Scenes.LoadScene("ar", LoadSceneMode.Additive)!;
        Host.Scenes.SetActiveScene(Ar);
        Host.Step();
    }

    public SceneObject Page(string name) => Ar.GetRootObjects().Single(o => o.Name == name);

    public ARManager Manager(string page) => Page(page).GetComponent<ARManager>()!;

    public bool OutlineShown(string page) => Page(page).Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Enabled;

    /// <summary>The live content roots, by name, in scene order.</summary>
    public string[] ContentRoots =>
    [
        .. Host.Scenes.LoadedScenes.Where(s => s != Ar && s.Name != "home").SelectMany(s => s.GetRootObjects()).Select(o => o.Name),
    ];

    /// <summary>Loaded scenes other than the home and AR scenes.</summary>
    public int ContentScenes => Host.Scenes.LoadedScenes.Count(s => s != Ar && s.Name != "home");

    /// <summary>Runs one frame whose input phase hears <paramref name="report"/> from the feed.</summary>
    public void Report(Action<ScriptedTrackingFeed> report)
    {
        report(Feed);
        Host.Step();
    }

    public void Found(string page) => Report(f => f.Found(page));

    public void Lost(string page) => Report(f => f.Lost(page));

    /// <summary>Lets held loads through and runs until no load is under way.</summary>
    public void Complete()
    {
        Source.Release();
        Assert.True(Host.WaitUntil(() => !ARManager.working), "the load never completed");
    }

    /// <summary>Runs one step of a script: hold, complete, pause, resume, found:X, lost:X.</summary>
    public void Do(string step)
    {
        switch (step.Split(':'))
        {
            case ["hold"]:
                Source.Hold();
                break;
            case ["complete"]:
                Complete();
                Source.Hold();
                break;
            case ["pause"]:
                Engine.SetPaused(true);
                break;
            case ["resume"]:
                Engine.SetPaused(false);
                break;
            case ["found", var page]:
                Found(page);
                break;
            case ["lost", var page]:
                Lost(page);
                break;
            default:
                throw new ArgumentException($"unknown script step '{step}'", nameof(step));
        }
    }

    public void Run(string script)
    {
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Do(step);
        }
    }

    public void Dispose()
    {
        Source.Release();
        Host.Dispose();
        ResetFlags();
    }

    private static void BuildAr(Scene scene)
    {
        var camera = scene.CreateObject("ARCamera");
        camera.AddComponent<Camera>();
        camera.AddComponent<TrackingCamera>();
        foreach (var name in Pages)
        {
            var page = scene.CreateObject(name);
            page.AddComponent(new ImageTarget { TargetName = name });
            page.AddComponent<ARManager>();
            Drawn(page, "Outline", Primitives.Box(0.297f, 0.001f, 0.21f));
        }
    }

    private static void BuildContent(Scene scene, string name)
    {
        var root = scene.CreateObject(name);
        root.AddComponent(new TargetContent { TargetName = name });
        // Enough mesh data per load that content left behind shows in the managed heap.
        Drawn(root, "Model", Primitives.Sphere(0.05f, 96, 48));
    }

    private static void Drawn(SceneObject parent, string name, Mesh mesh)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(parent.Transform, worldPositionStays: false);
        part.AddComponent<MeshFilter>().SharedMesh = mesh;
        part.AddComponent<MeshRenderer>();
    }
}
