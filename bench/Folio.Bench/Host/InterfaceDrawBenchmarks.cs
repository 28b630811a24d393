using BenchmarkDotNet.Attributes;
using Folio.Platform;
using Folio.Platform.Content;
using Folio.Platform.Desktop.Host;
using Raylib_cs;

namespace Folio.Bench.Host;

/// <summary>
/// Drawing the interface showcase (about 200 graphics: sliced panels, fills, tiles, clipped scroll view,
/// text from 14 to 48 px) in a real window: the interface draw alone, and the whole host frame with it.
/// Needs a display (xvfb-run); the GPU is whatever the display offers, so the draw times show the CPU's
/// share of submitting the interface.
/// </summary>
[MemoryDiagnoser]
public class InterfaceDrawBenchmarks
{
    private DesktopHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = ContentLocation.Require();
        var scenes = new CodeSceneSource().Add("interface", InterfaceShowcase.Build);
        host = DesktopHost.Open(new HostOptions { Mute = true }, scenes, content, new Log(), Console.Error, out var code)
            ?? throw new InvalidOperationException($"the host did not open (exit code {code}); run under xvfb-run");
        host.Engine.Clock.TargetFrameRate = -1;
        for (var i = 0; i < 30; i++)
        {
            host.RunFrame();
        }
        Console.WriteLine($"// interface showcase: {host.Engine.Interface.DrawItems.Length} draw items");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The interface draw list submitted to GL (no present).</summary>
    [Benchmark]
    public void DrawInterface()
    {
        host.InterfaceRenderer!.Draw(host.Engine.Interface.DrawItems, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>A whole host frame: input, engine step (layout, draw list), interface draw, present.</summary>
    [Benchmark]
    public void Frame() => host.RunFrame();
}
