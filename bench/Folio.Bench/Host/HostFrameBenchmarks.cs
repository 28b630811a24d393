using BenchmarkDotNet.Attributes;
using Folio.Hosting;
using Folio.Platform;
using Folio.Platform.Content;
using Folio.Platform.Desktop.Host;

namespace Folio.Bench.Host;

/// <summary>
/// One frame of the desktop host in a real window (input read, engine step, present), with no frame-rate
/// cap: shows what the loop itself costs and that a steady frame allocates nothing. Needs a display.
/// </summary>
[MemoryDiagnoser]
public class HostFrameBenchmarks
{
    private DesktopHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = ContentLocation.Require();
        host = DesktopHost.Open(new HostOptions { Mute = true }, AppScenes.Create(content), content, new Log(), Console.Error, out var code)
            ?? throw new InvalidOperationException($"the host did not open (exit code {code}); run under xvfb-run");
        for (var i = 0; i < 30; i++)
        {
            host.RunFrame();
        }
        host.Engine.Clock.TargetFrameRate = -1;
        host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.RunFrame();
}
