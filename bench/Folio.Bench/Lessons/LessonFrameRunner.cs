using System.Diagnostics;
using System.Globalization;
using Folio.Bench.Menu;
using Folio.Platform;
using Folio.Platform.Desktop.Rendering;
using Folio.Platform.Scenes;
using Folio.lessons;
using Folio.platform;
using Folio.scenes;

namespace Folio.Bench.Lessons;

/// <summary>
/// Every lesson on screen in a real window (run under xvfb-run): the time from releasing its held load to
/// its first drawn frame, then its frame time while it plays (Play pressed) and the bytes the main thread
/// allocates per frame: the mean, the median (a steady frame) and how many frames allocate at all. <c>dotnet run -c Release --project bench/Folio.Bench -- lessons [--frames N] [--only NAME]</c>
/// </summary>
internal static class LessonFrameRunner
{
    private const int Width = 1280;
    private const int Height = 720;
    private const double Frame = 1.0 / 60;

    public static void Run(string[] args)
    {
        var frames = 240;
        string? only = null;
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames")
            {
                frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--only")
            {
                only = args[i + 1];
            }
        }
        if (!RenderWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("the lesson frame runner needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        using var window = new RenderWindow(Width, Height);
        Console.WriteLine($"lessons at {Width}×{Height}, {frames} frames each while playing, load average {LoadAverage()}");
        Console.WriteLine($"| lesson | release → first frame ms | frame median ms | p95 ms | B/frame playing (mean) | B/frame median | frames allocating (of {frames}) | most B in one frame |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var lesson in LessonRegistry.Records)
        {
            if (lesson.ArPage is not null || (only is not null && lesson.SceneName != only))
            {
                continue;
            }
            Measure(window, lesson.SceneName, frames);
        }
    }

    private static void Measure(RenderWindow window, string name, int frames)
    {
        var content = CarouselBenchmarks.Content;
        using var engine = new Engine(FolioContent.Scenes(content), new Log());
        using var renderer = new RaylibRenderer(engine, content);
        engine.Renderer = renderer;

        var op = engine.Scenes.LoadSceneAsync(name, LoadSceneMode.Single);
        op.AllowSceneActivation = false;
        var wait = Stopwatch.StartNew();
        while (op.Progress < 0.9f && !op.IsDone && wait.Elapsed.TotalSeconds < 60)
        {
            window.Frame(engine, Frame);
        }
        var clock = Stopwatch.StartNew();
        op.AllowSceneActivation = true;
        while (!op.IsDone)
        {
            window.Frame(engine, Frame);
        }
        // The frame that first draws the lesson uploads its meshes.
        window.Frame(engine, Frame);
        var firstFrame = clock.Elapsed.TotalMilliseconds;

        for (var i = 0; i < 30; i++)
        {
            window.Frame(engine, Frame);
        }
        var scene = engine.Scenes.GetSceneByName(name)!;
        LessonInterface.FindPlay(scene)?.OnSubmit();
        for (var i = 0; i < 60; i++)
        {
            window.Frame(engine, Frame);
        }

        var times = new double[frames];
        var bytes = new long[frames];
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            window.Frame(engine, Frame);
            times[i] = sw.Elapsed.TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var mean = bytes.Sum() / (double)frames;
        // A part first shown while playing (a tree, a particle flow) allocates once as it is set up for
        // drawing; the steady figure is what the other frames allocate.
        var allocating = bytes.Count(b => b > 0);
        Array.Sort(times);
        Array.Sort(bytes);
        Console.WriteLine($"| {name} | {firstFrame:0} | {times[frames / 2]:0.0} | {times[(int)(frames * 0.95)]:0.0} | {mean:0} | {bytes[frames / 2]} | {allocating} | {bytes[^1]} |");
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
}
