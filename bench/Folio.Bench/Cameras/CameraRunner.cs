using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Folio.Bench.Menu;
using Folio.Platform;
using Folio.Platform.Desktop.Rendering;
using Folio.Platform.Input;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.platform;
using Folio.rendering;
using Rl = Raylib_cs;

namespace Folio.Bench.Cameras;

/// <summary>
/// In a real window (run under xvfb-run): the window scene's frame time and draw calls with its portal
/// and with the portal's camera and placement switched off (the same scene, the opening left dark), and,
/// with <c>--shots DIR</c>, pictures of a fly lesson after a scripted flight, of the window scene after a
/// walk round it and after stepping through it with C, and of a tilt lesson held at both ends of its
/// ranges (the 3D view only: the interface is drawn by the application host).
/// <c>dotnet run -c Release --project bench/Folio.Bench -- cameras [--frames N] [--shots DIR]</c>
/// </summary>
internal static class CameraRunner
{
    private const int Width = 1280;
    private const int Height = 720;
    private const double Dt = 1.0 / 60;

    public static void Run(string[] args)
    {
        var frames = 240;
        string? shots = null;
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames")
            {
                frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--shots")
            {
                shots = args[i + 1];
            }
        }
        if (!RenderWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("the camera runner needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        using var window = new RenderWindow(Width, Height);
        PortalCost(window, frames);
        if (shots is not null)
        {
            Directory.CreateDirectory(shots);
            Flight(window, "heart", Path.Combine(shots, "heart_after_flight.png"), HeartFlight);
            Flight(window, MoonWindowScene.Name, Path.Combine(shots, "moon_window_walk.png"), WindowWalk);
            Flight(window, MoonWindowScene.Name, Path.Combine(shots, "moon_window_stepped_through.png"), StepThrough);
            // The tilt lesson held at both ends of its ranges: right edge down and flat (−60°, +30°), left edge down and upright (+60°, −30°).
            Flight(window, "atom_nucleus", Path.Combine(shots, "atom_tilt_right_flat.png"), () => Hold(new Vector3(1, 0, 0)));
            Flight(window, "atom_nucleus", Path.Combine(shots, "atom_tilt_left_upright.png"), () => Hold(new Vector3(-1, -1, 0)));
        }
    }

    /// <summary>Blocks of frames with the portal on and off, taken by turns so a change in the machine's load touches both alike.</summary>
    private static void PortalCost(RenderWindow window, int frames)
    {
        using var engine = new Engine(FolioContent.Scenes(CarouselBenchmarks.Content), new Log());
        using var renderer = new RaylibRenderer(engine, CarouselBenchmarks.Content);
        engine.Renderer = renderer;
        var scene = engine.Scenes.LoadScene(MoonWindowScene.Name)!;
        var report = new InputReport { ScreenWidth = Width, ScreenHeight = Height };
        Steps(engine, report, 30);
        var portalCamera = scene.Find("Window Camera")!.GetComponent<Camera>()!;
        var portal = scene.Find("Portal")!;
        const int rounds = 6;
        var block = Math.Max(1, frames / rounds);
        var on = new Sample(block * rounds);
        var off = new Sample(block * rounds);
        for (var round = 0; round < rounds; round++)
        {
            foreach (var (sample, enabled) in new[] { (on, true), (off, false) })
            {
                portalCamera.Enabled = enabled;
                portal.SetActive(enabled);
                Steps(engine, report, 5);
                sample.Take(engine, renderer, report, block);
            }
        }
        Console.WriteLine($"moon_window at {Width}×{Height}, {block * rounds} frames each, in {rounds} alternating blocks, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        Console.WriteLine("| portal | frame median ms | p95 ms | cameras | draw calls | B/frame |");
        Console.WriteLine("|---|---|---|---|---|---|");
        on.Print("on");
        off.Print("off");
    }

    private sealed class Sample(int capacity)
    {
        private readonly List<double> times = new(capacity);
        private long bytes;
        private RenderStats stats;

        public void Take(Engine engine, RaylibRenderer renderer, InputReport report, int frames)
        {
            var sw = new Stopwatch();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                sw.Restart();
                Frame(engine, report);
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            stats = renderer.Stats;
        }

        public void Print(string label)
        {
            times.Sort();
            Console.WriteLine($"| {label} | {times[times.Count / 2]:0.0} | {times[(int)(times.Count * 0.95)]:0.0} | {stats.Cameras} | {stats.DrawCalls} | {bytes / (double)times.Count:0} |");
        }
    }

    /// <summary>In the heart lesson: a second forward, a step to the right, a turn back to the heart with the right button held, a rise with E.</summary>
    private static IEnumerable<Action<InputReport>> HeartFlight()
    {
        foreach (var (key, frames) in new[] { (Key.W, 60), (Key.D, 50) })
        {
            for (var i = 0; i < frames; i++)
            {
                yield return r =>
                {
                    r.Keys.Clear();
                    r.Keys.Add(key);
                };
            }
        }
        for (var i = 0; i < 32; i++)
        {
            var x = 640f - (i * 4f);
            yield return r =>
            {
                r.Keys.Clear();
                r.MouseButtons[1] = true;
                r.MousePosition = new Vector2(x, 360);
            };
        }
        for (var i = 0; i < 30; i++)
        {
            yield return r =>
            {
                r.MouseButtons[1] = false;
                r.Keys.Add(Key.E);
            };
        }
    }

    /// <summary>To the right of the window and a step closer, looking back at it.</summary>
    private static IEnumerable<Action<InputReport>> WindowWalk()
    {
        for (var i = 0; i < 70; i++)
        {
            yield return r => r.Keys.Add(Key.D);
        }
        for (var i = 0; i < 60; i++)
        {
            var x = 640f - (i * 2.5f);
            yield return r =>
            {
                r.Keys.Clear();
                r.Keys.Add(Key.W);
                r.MouseButtons[1] = true;
                r.MousePosition = new Vector2(x, 360);
            };
        }
    }

    /// <summary>C: the next camera of the list, the one standing on the Moon.</summary>
    private static IEnumerable<Action<InputReport>> StepThrough()
    {
        yield return r => r.Keys.Add(Key.C);
    }

    /// <summary>The device held still at <paramref name="reading"/> for longer than the tilt camera's window.</summary>
    private static IEnumerable<Action<InputReport>> Hold(Vector3 reading)
    {
        for (var i = 0; i < 10; i++)
        {
            yield return r => r.Acceleration = reading;
        }
    }

    private static void Flight(RenderWindow window, string sceneName, string path, Func<IEnumerable<Action<InputReport>>> script)
    {
        using var engine = new Engine(FolioContent.Scenes(CarouselBenchmarks.Content), new Log());
        using var renderer = new RaylibRenderer(engine, CarouselBenchmarks.Content);
        engine.Renderer = renderer;
        engine.Scenes.LoadScene(sceneName);
        var report = new InputReport { ScreenWidth = Width, ScreenHeight = Height, MousePosition = new Vector2(640, 360) };
        Steps(engine, report, 10);
        foreach (var step in script())
        {
            step(report);
            Frame(engine, report);
        }
        report.Keys.Clear();
        report.MouseButtons[1] = false;
        Steps(engine, report, 3);
        byte[]? pixels = null;
        Frame(engine, report, () => pixels = window.ReadPixels());
        RenderWindow.SavePng(path, window.Width, window.Height, pixels!);
        Console.WriteLine($"wrote {path}");
    }

    private static void Steps(Engine engine, InputReport report, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame(engine, report);
        }
    }

    /// <summary>One frame as the window's own, but with the given input.</summary>
    private static void Frame(Engine engine, InputReport report, Action? beforePresent = null)
    {
        Rl.Raylib.BeginDrawing();
        Rl.Raylib.ClearBackground(new Rl.Color(0, 0, 0, 255));
        engine.Step(Dt, report);
        beforePresent?.Invoke();
        Rl.Raylib.EndDrawing();
    }
}
