using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Folio.Bench.UI;

/// <summary>One steady frame of a menu of about two hundred interface elements, with the mouse resting on an item.</summary>
[MemoryDiagnoser]
public class InterfaceFrameBenchmark
{
    private InterfaceScene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new InterfaceScene();
        scene.Host.PointerMove(new Vector2(640, 400));
        scene.Host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public void SteadyFrame() => scene.Host.Step();

    /// <summary>The interface's own part of the frame: layout, scroll views and the draw list.</summary>
    [Benchmark]
    public void Refresh() => scene.Interface.Refresh();
}
