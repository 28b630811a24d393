using System.Diagnostics;
using Folio.Hosting;
using Folio.Platform;
using Folio.Platform.Scenes;
using Folio.platform;
using Folio.scenes;

namespace Folio.Bench.Robustness;

/// <summary>
/// Opens and closes every lesson, headless, as a pupil going back and forth would: a lesson opens over
/// nothing, closes, and the menu comes back on its own. After each close exactly one scene (the menu)
/// must be open; the managed heap after a full collection must stay flat. Prints the heap's slope in
/// KiB a cycle (one visit of every lesson) and a visit (one lesson opened and closed). Run with
/// <c>-- soak [cycles]</c>.
/// </summary>
internal static class SoakRunner
{
    /// <summary>Cycles skipped before the slope is fitted: the first visits fill caches that then stay.</summary>
    private const int WarmUp = 5;

    public static int Run(string[] args)
    {
        var cycles = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1000;
        var sampleEvery = Math.Max(1, cycles / 100);
        var log = new Log();
        using var host = new HeadlessHost(FolioContent.Scenes(Menu.CarouselBenchmarks.Content), log: log);
        host.Engine.AddSystem(new HomeWhenEmpty(host.Engine), FramePhase.Input);
        var lessons = host.Scenes.SceneNames.Where(name => name is not (HomeScene.Name or AppScenes.Showcase)).ToArray();
        Console.WriteLine($"soak: {lessons.Length} lessons, {cycles} cycles");
        var samples = new List<(int Cycle, double KiB)>();
        var clock = Stopwatch.StartNew();
        for (var cycle = 0; cycle < cycles; cycle++)
        {
            foreach (var name in lessons)
            {
                var lesson = host.Scenes.LoadScene(name) ?? throw new InvalidOperationException($"'{name}' did not load: {string.Join(" | ", log.Recent.TakeLast(3))}");
                host.Step(2);
                host.Scenes.UnloadSceneAsync(lesson);
                if (!host.WaitUntil(() => host.Scenes.GetSceneByName(HomeScene.Name) is { IsLoaded: true }))
                {
                    throw new InvalidOperationException($"the menu did not come back after closing '{name}' in cycle {cycle}");
                }
                if (host.Scenes.SceneCount != 1)
                {
                    throw new InvalidOperationException($"{host.Scenes.SceneCount} scenes open after closing '{name}' in cycle {cycle}");
                }
            }
            if (cycle >= WarmUp && (cycle - WarmUp) % sampleEvery == 0 || cycle == cycles - 1)
            {
                samples.Add((cycle, HeapAfterFullCollection() / 1024.0));
            }
        }
        var slope = Slope(samples);
        Console.WriteLine($"soak: {cycles * lessons.Length} lesson visits in {clock.Elapsed.TotalSeconds:0} s; heap {samples[0].KiB:0} KiB at cycle {samples[0].Cycle}, {samples[^1].KiB:0} KiB at cycle {samples[^1].Cycle}; slope {slope:0.000} KiB a cycle, {slope / lessons.Length:0.0000} KiB a visit; one scene open after every close");
        return 0;
    }

    private static long HeapAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>The least-squares slope of the heap against the cycle.</summary>
    private static double Slope(List<(int Cycle, double KiB)> samples)
    {
        if (samples.Count < 2)
        {
            return 0;
        }
        var meanX = samples.Average(s => s.Cycle);
        var meanY = samples.Average(s => s.KiB);
        var covariance = samples.Sum(s => (s.Cycle - meanX) * (s.KiB - meanY));
        var variance = samples.Sum(s => (s.Cycle - meanX) * (s.Cycle - meanX));
        return covariance / variance;
    }
}
