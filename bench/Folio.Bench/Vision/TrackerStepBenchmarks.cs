using BenchmarkDotNet.Attributes;
using Folio.Platform.Vision;
using Folio.Platform.Vision.Rendering;
using Folio.Platform.Vision.Targets;
using Folio.Platform.Vision.Tracking;
using OpenCvSharp;

namespace Folio.Bench.Vision;

/// <summary>Detection from scratch and one tracking step at 640×480, OpenCV on one thread.</summary>
[MemoryDiagnoser]
public class TrackerStepBenchmarks : IDisposable
{
    private readonly Mat[] _frames = [new(), new()];
    private PlanarTracker? _tracker;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        Cv2.SetNumThreads(1);
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "content", "targets", "targets.json")))
        {
            dir = Path.GetDirectoryName(dir) ?? throw new DirectoryNotFoundException("content/targets not found");
        }
        var db = TargetDatabase.Load(Path.Combine(dir, "content", "targets", "targets.json"));
        _tracker = new PlanarTracker(db, DeskScenarios.Camera);
        using var renderer = DeskRenderer.ForTarget(db.Targets[0]);
        renderer.Render(new DeskShot { Pose = PagePose.Facing(0.42, 20, 5), Camera = DeskScenarios.Camera, Seed = 1 }, _frames[0]);
        renderer.Render(new DeskShot { Pose = PagePose.Facing(0.42, 20, 5.5, 0, 0.003), Camera = DeskScenarios.Camera, Seed = 2 }, _frames[1]);
        _tracker.Process(_frames[0]);
    }

    [Benchmark]
    public bool Detect()
    {
        _tracker!.Reset();
        return _tracker.Process(_frames[0]).Found;
    }

    [Benchmark]
    public bool TrackStep() => _tracker!.Process(_frames[_next++ & 1]).Found;

    [GlobalCleanup]
    public void Dispose()
    {
        _tracker?.Dispose();
        foreach (var f in _frames)
        {
            f.Dispose();
        }
        GC.SuppressFinalize(this);
    }
}
