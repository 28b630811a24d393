using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Folio.Platform;
using Folio.Platform.Content;
using Folio.Platform.Scenes;

namespace Folio.Bench.Content;

/// <summary>
/// Loading a scene file of 1,000 objects (100 groups of 10, each object with a transform and a
/// component with a few fields and a reference): reading and checking it on the loader thread, making
/// its objects on the main thread in 4 ms slices, and the whole load through the engine. The longest
/// main-thread slice is printed when the run ends. Each benchmark runs in its own process, so the
/// set-up loads the scene a few dozen times first: the figures are for warm code, as from the second
/// lesson a pupil opens.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    private const string ScenePath = "scenes/thousand.json";

    private static readonly TimeSpan Slice = TimeSpan.FromMilliseconds(4);

    private readonly List<double> slices = [];
    private string root = "";
    private ContentLibrary library = null!;
    private IPreparedScene prepared = null!;
    private Platform.Engine engine = null!;
    private HeadlessHost host = null!;

    public sealed class Marker : Component
    {
        public float speed;
        public Vector3 axis;
        public string label = "";
        public SceneObject? partner;
    }

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("folio-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, ScenePath), ThousandObjects());
        File.WriteAllText(Path.Combine(root, ContentSceneSource.SceneListPath), $$"""{"format":1,"scenes":[{"name":"thousand","file":"{{ScenePath}}"}]}""");
        library = new ContentLibrary(root);
        library.Types.Register<Marker>();
        engine = new Platform.Engine(new CodeSceneSource(), new Log());
        host = new HeadlessHost(new ContentSceneSource(library), log: new Log());
        for (var i = 0; i < 40; i++)
        {
            library.PrepareScene(ScenePath).Build(new Scene(engine, "warm-up", -1), SliceBudget.Unlimited);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (slices.Count > 0)
        {
            slices.Sort();
            var over = slices.FindAll(s => s > Slice.TotalMilliseconds + 0.25).Count;
            Console.WriteLine($"// Build slices with a 4 ms budget: {slices.Count} slices, median {slices[slices.Count / 2]:F3} ms, "
                + $"99th percentile {slices[slices.Count * 99 / 100]:F3} ms, longest {slices[^1]:F3} ms, {over} over 4.25 ms");
        }
        host.Dispose();
        engine.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>The loader thread's part: read, parse and check the file into object plans.</summary>
    [Benchmark]
    public IPreparedScene Prepare() => library.PrepareScene(ScenePath);

    [IterationSetup(Target = nameof(BuildInSlices))]
    public void PrepareForBuild() => prepared = library.PrepareScene(ScenePath);

    /// <summary>The main thread's part: every 4 ms slice that makes the objects, one after another.</summary>
    [Benchmark]
    public Scene BuildInSlices()
    {
        var scene = new Scene(engine, "thousand", -1);
        bool done;
        do
        {
            var start = Stopwatch.GetTimestamp();
            done = prepared.Build(scene, new SliceBudget(Slice));
            slices.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        while (!done);
        return scene;
    }

    /// <summary>From LoadSceneAsync to the loaded scene, stepping frames as the application does.</summary>
    [Benchmark]
    public Scene LoadThroughEngine()
    {
        var op = host.Scenes.LoadSceneAsync("thousand", LoadSceneMode.Additive);
        while (!op.IsDone)
        {
            host.Step();
        }
        return host.Scenes.LoadedScenes[^1];
    }

    [IterationCleanup(Target = nameof(LoadThroughEngine))]
    public void UnloadLoaded()
    {
        foreach (var s in host.Scenes.LoadedScenes.ToArray())
        {
            host.Scenes.UnloadSceneAsync(s);
        }
        host.Step();
    }

    private static string ThousandObjects()
    {
        var text = new StringBuilder("""{"format":1,"objects":[""");
        for (var g = 0; g < 100; g++)
        {
            text.Append(g > 0 ? "," : "").Append(CultureInfo.InvariantCulture, $$$"""{"name":"Group{{{g}}}","transform":{"position":[{{{g}}},0,0]},"components":[{"type":"Marker","fields":{"label":"group {{{g}}}"}}],"children":[""");
            for (var i = 0; i < 9; i++)
            {
                text.Append(i > 0 ? "," : "").Append(CultureInfo.InvariantCulture, $$$"""
                    {"name":"Item{{{i}}}","transform":{"position":[0,{{{i}}},0],"rotation":[0,{{{i * 10}}},0]},"components":[{"type":"Marker","fields":{"speed":{{{i}}}.5,"axis":[0,1,0],"label":"item {{{i}}}","partner":"Group{{{g}}}"}}]}
                    """);
            }
            text.Append("]}");
        }
        return text.Append("]}").ToString();
    }
}
