using System.Diagnostics;
using System.Globalization;
using Folio.Hosting;
using Folio.Platform;
using Folio.Platform.Desktop.Host;
using Folio.Platform.Desktop.Rendering;
using Folio.Platform.Vision.Feed;
using Folio.Platform.Vision.Video;
using Folio.Platform.Scenes;
using Folio.platform;
using Folio.scenes;

namespace Folio.Bench.Robustness;

/// <summary>
/// Opens and closes every lesson as a pupil going back and forth would: a lesson opens over nothing,
/// closes, and the menu comes back on its own. After each close exactly one scene (the menu) must be
/// open; the managed heap after a full collection, the process's resident memory and, in a window, the
/// renderer's GPU copies must stay flat. Prints their slopes a cycle (one visit of every lesson) and a
/// visit, and how long each lesson takes to load (closed lessons keep nothing, so every visit loads cold).
/// <c>-- soak [cycles] [--only NAME,...]</c> runs headless (1,000 cycles by default);
/// <c>-- soak --window [cycles]</c> in a real window under xvfb-run (100 by default).
/// </summary>
internal static class SoakRunner
{
    /// <summary>Share of the cycles skipped before the slopes are fitted: the first visits fill caches that then stay.</summary>
    private const double WarmUpShare = 0.1;

    private const double FrameTime = 1.0 / 60;

    public static int Run(string[] args)
    {
        NativeHeap.KeepArenasFew();
        var windowed = args.Contains("--window");
        var cycles = args.Select(a => int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0).FirstOrDefault(n => n > 0, windowed ? 100 : 1000);
        var only = args.SkipWhile(a => a != "--only").Skip(1).FirstOrDefault()?.Split(',');
        var log = new Log();
        if (!windowed)
        {
            using var headless = new HeadlessHost(FolioContent.Scenes(Menu.CarouselBenchmarks.Content), log: log);
            return new Soak(headless.Engine, () => headless.Step(), null, only).Run(cycles);
        }
        if (!RenderWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("the windowed soak needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 1;
        }
        // The application's own window, renderers, video decoders and desk camera; the menu is the start.
        var content = Menu.CarouselBenchmarks.Content;
        var options = new HostOptions
        {
            Width = 1280,
            Height = 720,
            Mute = true,
            Scene = HomeScene.Name,
            ConfigureEngine = engine =>
            {
                engine.VideoDecoders = new OpenCvVideoDecoderFactory(content);
                engine.Tracking.FeedFactory = TrackingFeeds.Factory(engine, content, () => CameraChoice.Desk);
            },
        };
        using var host = DesktopHost.Open(options, AppScenes.Create(content), content, log, Console.Error, out var exitCode);
        if (host is null)
        {
            return exitCode;
        }
        return new Soak(host.Engine, () => host.RunFrame(), host, only).Run(cycles);
    }

    /// <summary>One soak: the engine, how to run one of its frames, and the window whose GPU copies are counted (none headless).</summary>
    private sealed class Soak(Engine engine, Action frame, DesktopHost? window, string[]? only)
    {
        /// <summary>Frames a lesson runs before it closes: in a window, enough for it to be drawn and its meshes uploaded.</summary>
        private readonly int lessonFrames = window is null ? 2 : 10;

        public int Run(int cycles)
        {
            engine.AddSystem(new HomeWhenEmpty(engine), FramePhase.Input);
            var lessons = engine.Scenes.SceneNames.Where(name => name is not (HomeScene.Name or AppScenes.Showcase) && (only is null || only.Contains(name))).ToArray();
            Console.WriteLine($"soak {(window is null ? "headless" : "in a window")}: {lessons.Length} lessons, {cycles} cycles, load average {LoadAverage()}");
            WaitForHome("the start");
            var warmUp = Math.Max(2, (int)(cycles * WarmUpShare));
            var sampleEvery = Math.Max(1, (cycles - warmUp) / 100);
            // Room for every figure up front: lists growing as the soak goes would be a slope of its own.
            var samples = new List<Sample>(((cycles - warmUp) / sampleEvery) + 2);
            var loads = lessons.ToDictionary(name => name, _ => new List<double>(cycles));
            var homeReturns = new List<double>(cycles * lessons.Length);
            var clock = Stopwatch.StartNew();
            for (var cycle = 0; cycle < cycles; cycle++)
            {
                foreach (var name in lessons)
                {
                    var (load, homeReturn) = Visit(name, cycle);
                    loads[name].Add(load);
                    homeReturns.Add(homeReturn);
                }
                if ((cycle >= warmUp && (cycle - warmUp) % sampleEvery == 0) || cycle == cycles - 1)
                {
                    var sample = Measure(cycle);
                    samples.Add(sample);
                    // A line as it goes, so a soak cut short still shows its course.
                    Console.WriteLine($"cycle {cycle}: heap {sample.HeapKiB:0} KiB, resident {sample.RssMiB:0} MiB{(sample.Caches is { } caches ? $", {caches}, interface textures {sample.InterfaceTextures}" : "")}, {clock.Elapsed.TotalSeconds:0} s");
                }
            }
            Report(cycles, lessons.Length, samples, loads, homeReturns, clock.Elapsed);
            return 0;
        }

        /// <summary>Opens <paramref name="name"/>, runs it a few frames and closes it; the milliseconds its load and the menu's return took.</summary>
        private (double Load, double HomeReturn) Visit(string name, int cycle)
        {
            var clock = Stopwatch.StartNew();
            var lesson = engine.Scenes.LoadScene(name) ?? throw new InvalidOperationException($"'{name}' did not load: {string.Join(" | ", engine.Log.Recent.TakeLast(3))}");
            var load = clock.Elapsed.TotalMilliseconds;
            for (var i = 0; i < lessonFrames; i++)
            {
                frame();
            }
            clock.Restart();
            engine.Scenes.UnloadSceneAsync(lesson);
            WaitForHome($"closing '{name}' in cycle {cycle}");
            var homeReturn = clock.Elapsed.TotalMilliseconds;
            if (window is not null)
            {
                // The renderer lets go of what the lesson alone drew once the next frame has drawn the menu.
                frame();
                frame();
            }
            if (engine.Scenes.SceneCount != 1)
            {
                throw new InvalidOperationException($"{engine.Scenes.SceneCount} scenes open after closing '{name}' in cycle {cycle}");
            }
            return (load, homeReturn);
        }

        private void WaitForHome(string after)
        {
            var deadline = Stopwatch.StartNew();
            while (engine.Scenes.GetSceneByName(HomeScene.Name) is not { IsLoaded: true })
            {
                if (deadline.Elapsed.TotalSeconds > 30)
                {
                    throw new InvalidOperationException($"the menu did not come back after {after}");
                }
                frame();
                // The menu is read on a worker thread; give it the core between frames.
                Thread.Sleep(1);
            }
        }

        private Sample Measure(int cycle)
        {
            // The menu's music decodes on a worker after each return; sampled half-way it would count as
            // tens of MiB more or less, so every clip playing is finished first and each sample sees the same.
            foreach (var voice in engine.Audio.ActiveVoices)
            {
                voice.Clip?.WaitUntilDecoded();
            }
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            var heap = GC.GetTotalMemory(forceFullCollection: true) / 1024.0;
            using var self = Process.GetCurrentProcess();
            return new Sample(cycle, heap, self.WorkingSet64 / (1024.0 * 1024), (engine.Renderer as RaylibRenderer)?.CacheCounts, window?.InterfaceRenderer?.TextureCount);
        }

        private void Report(int cycles, int lessonCount, List<Sample> samples, Dictionary<string, List<double>> loads, List<double> homeReturns, TimeSpan elapsed)
        {
            Console.WriteLine("| lesson | load median ms | p95 ms | max ms |");
            Console.WriteLine("|---|---|---|---|");
            foreach (var (name, times) in loads)
            {
                times.Sort();
                Console.WriteLine($"| {name} | {Percentile(times, 0.5):0.0} | {Percentile(times, 0.95):0.0} | {times[^1]:0.0} |");
            }
            homeReturns.Sort();
            Console.WriteLine($"menu back after a close: median {Percentile(homeReturns, 0.5):0.0} ms, p95 {Percentile(homeReturns, 0.95):0.0} ms");
            var (first, last) = (samples[0], samples[^1]);
            var heapSlope = Slope(samples, s => s.HeapKiB);
            var rssSlope = Slope(samples, s => s.RssMiB * 1024);
            Console.WriteLine($"soak: {cycles * lessonCount} lesson visits in {elapsed.TotalSeconds:0} s, load average {LoadAverage()}; one scene open after every close");
            Console.WriteLine($"heap after a full collection: {first.HeapKiB:0} KiB at cycle {first.Cycle}, {last.HeapKiB:0} KiB at cycle {last.Cycle}; slope {heapSlope:0.000} KiB a cycle, {heapSlope / lessonCount:0.0000} KiB a visit");
            Console.WriteLine($"resident memory: {first.RssMiB:0} MiB at cycle {first.Cycle}, {last.RssMiB:0} MiB at cycle {last.Cycle}; slope {rssSlope:0.0} KiB a cycle");
            if (first.Caches is { } c0 && last.Caches is { } c1)
            {
                Console.WriteLine($"GPU copies at the menu: {c0} at cycle {first.Cycle}, {c1} at cycle {last.Cycle}; fewest and most meshes over the soak {samples.Min(s => s.Caches!.Value.Meshes)} to {samples.Max(s => s.Caches!.Value.Meshes)}, textures {samples.Min(s => s.Caches!.Value.Textures)} to {samples.Max(s => s.Caches!.Value.Textures)}");
                Console.WriteLine($"interface textures at the menu: {first.InterfaceTextures} at cycle {first.Cycle}, {last.InterfaceTextures} at cycle {last.Cycle}");
            }
        }

        private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))];

        /// <summary>The least-squares slope of <paramref name="value"/> against the cycle.</summary>
        private static double Slope(List<Sample> samples, Func<Sample, double> value)
        {
            if (samples.Count < 2)
            {
                return 0;
            }
            var meanX = samples.Average(s => s.Cycle);
            var meanY = samples.Average(value);
            var covariance = samples.Sum(s => (s.Cycle - meanX) * (value(s) - meanY));
            var variance = samples.Sum(s => (s.Cycle - meanX) * (s.Cycle - meanX));
            return covariance / variance;
        }

        private static string LoadAverage() =>
            File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
    }

    private readonly record struct Sample(int Cycle, double HeapKiB, double RssMiB, RenderCacheCounts? Caches, int? InterfaceTextures);
}
