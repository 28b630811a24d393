/*
 * Times the planar tracker on two rendered views of the first target in the database. Setup
 * renders both frames and primes the tracker; the benchmarks then share that tracker, whose state
 * carries over between calls unless it is reset.
 */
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
    private readonly Mat[] frames = [new(), new()];
    private PlanarTracker? tracker;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        Cv2.SetNumThreads(1);
        var dir = AppContext.BaseDirectory;
        // Climbs parent by parent from the output directory; GetDirectoryName gives null at the
        // root, which ends the search with an exception.
        while (!File.Exists(Path.Combine(dir, "content", "targets", "targets.json")))
        {
            dir = Path.GetDirectoryName(dir) ?? throw new DirectoryNotFoundException("content/targets not found");
        }
        var db = TargetDatabase.Load(Path.Combine(dir, "content", "targets", "targets.json"));
        tracker = new PlanarTracker(db, DeskScenarios.Camera);
        using var renderer = DeskRenderer.ForTarget(db.Targets[0]);
        renderer.Render(new DeskShot { Pose = PagePose.Facing(0.42, 20, 5), Camera = DeskScenarios.Camera, Seed = 1 }, frames[0]);
        renderer.Render(new DeskShot { Pose = PagePose.Facing(0.42, 20, 5.5, 0, 0.003), Camera = DeskScenarios.Camera, Seed = 2 }, frames[1]);
        // Primes the tracker, so TrackStep does not begin with a fresh one.
        tracker.Process(frames[0]);
    }

    [Benchmark]
    public bool Detect()
    {
        // Without this, later iterations would continue from the previous result instead of
        // detecting.
        tracker!.Reset();
        return tracker.Process(frames[0]).Found;
    }

    /// <summary>
    /// The low bit alternates 0, 1, 0, 1, and stays a valid index even after the counter overflows
    /// to negative.
    /// </summary>
    [Benchmark]
    public bool TrackStep() => tracker!.Process(frames[next++ & 1]).Found;

    [GlobalCleanup]
    public void Dispose()
    {
        tracker?.Dispose();
        foreach (var f in frames)
        {
            f.Dispose();
        }
        GC.SuppressFinalize(this);
    }
}
