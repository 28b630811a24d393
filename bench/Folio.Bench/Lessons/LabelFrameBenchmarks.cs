using System.Numerics;
using BenchmarkDotNet.Attributes;
using Folio.Bench.Menu;
using Folio.Platform;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.lessons.labels;
using Folio.platform;

namespace Folio.Bench.Lessons;

/// <summary>
/// A whole engine frame of a lesson with its full label set, the camera turning a little every frame so
/// every label moves, against the same frame with the labels' canvas switched off: the difference is
/// what the labels cost the main thread (callouts, plate layout, the interface's layout and draw list).
/// </summary>
[MemoryDiagnoser]
public class LabelFrameBenchmarks
{
    private HeadlessHost host = null!;
    private SceneObject labels = null!;
    private Transform camera = null!;
    private Vector3 start;
    private float angle;

    /// <summary>The lessons with the most pinned labels.</summary>
    [Params("metro_exploded", "water_cycle", "globe", "moon_phases")]
    public string Lesson { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(FolioContent.Scenes(CarouselBenchmarks.Content));
        var scene = host.Scenes.LoadScene(Lesson) ?? throw new InvalidOperationException($"no lesson '{Lesson}'");
        labels = scene.Find(LabelKit.CanvasName) ?? throw new InvalidOperationException($"{Lesson} has no labels");
        camera = scene.FindComponent<Camera>()!.Transform;
        start = camera.Position;
        host.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void FrameWithoutLabels()
    {
        if (labels.ActiveSelf)
        {
            labels.SetActive(false);
        }
        Turn();
    }

    [Benchmark]
    public void FrameWithLabels()
    {
        if (!labels.ActiveSelf)
        {
            labels.SetActive(true);
        }
        Turn();
    }

    private void Turn()
    {
        angle += 0.002f;
        camera.Position = Vector3.Transform(start, Matrix4x4.CreateRotationY(MathF.Sin(angle) * 0.2f));
        host.Step();
    }
}
