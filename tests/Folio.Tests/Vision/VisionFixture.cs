using Folio.Platform.Vision;
using Folio.Platform.Vision.Rendering;
using Folio.Platform.Vision.Targets;
using Folio.Platform.Vision.Tracking;
using OpenCvSharp;

namespace Folio.Tests.Vision;

/// <summary>The shipped target database, a tracker over it and a desk renderer per page.</summary>
public sealed class VisionFixture : IDisposable
{
    public VisionFixture()
    {
        Database = TargetDatabase.Load(Path.Combine(ContentDir, "targets.json"));
        Camera = DeskScenarios.Camera;
        Tracker = new PlanarTracker(Database, Camera);
        Renderers = Database.Targets.Select((t, i) => DeskRenderer.ForTarget(t, deskSeed: i + 1)).ToArray();
    }

    public static string ContentDir { get; } = Path.Combine(Repository.Content, "targets");

    public TargetDatabase Database { get; }

    public CameraIntrinsics Camera { get; }

    public PlanarTracker Tracker { get; }

    public DeskRenderer[] Renderers { get; }

    public int Index(string name) => Database.Targets.ToList().FindIndex(t => t.Name == name);

    /// <summary>Renders a shot of page <paramref name="target"/> and runs the tracker from scratch on it.</summary>
    public (TrackingResult Result, DeskTruth Truth) DetectFresh(int target, DeskShot shot)
    {
        using var frame = new Mat();
        var truth = Renderers[target].Render(shot, frame);
        Tracker.Reset();
        return (Tracker.Process(frame), truth);
    }

    public void Dispose()
    {
        Tracker.Dispose();
        foreach (var r in Renderers)
        {
            r.Dispose();
        }
    }
}

/// <summary>A temporary directory removed after the test; the only place tests write.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "folio-vision-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
