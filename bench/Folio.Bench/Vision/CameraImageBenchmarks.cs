using BenchmarkDotNet.Attributes;
using Folio.Platform.Vision;
using Folio.Platform.Vision.Feed;
using OpenCvSharp;

namespace Folio.Bench.Vision;

/// <summary>
/// The main thread's share of a tracked camera frame: the frame turned into the engine's camera image
/// (copy, flip, BGR to RGBA into the texture's buffer) and its pose into the engine's terms.
/// </summary>
[MemoryDiagnoser]
public class CameraImageBenchmarks : IDisposable
{
    private readonly CameraImageBuffer buffer = new();
    private Mat? frame;

    [Params(640, 1280)]
    public int Width { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Cv2.SetNumThreads(1);
        this.frame = new Mat(Width * 3 / 4, Width, MatType.CV_8UC3);
        Cv2.Randu(this.frame, Scalar.All(0), Scalar.All(255));
        this.buffer.Upload(this.frame);
    }

    [Benchmark]
    public bool Upload() => this.buffer.Upload(this.frame!);

    [Benchmark]
    public System.Numerics.Matrix4x4 Pose() => EnginePose.PageToCamera(PagePose.Facing(0.45, 25, 5, 3));

    [GlobalCleanup]
    public void Dispose()
    {
        this.buffer.Dispose();
        this.frame?.Dispose();
        GC.SuppressFinalize(this);
    }
}
