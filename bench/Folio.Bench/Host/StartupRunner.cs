using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Folio.Bench.Host;

/// <summary>
/// Process start to first frame on screen, for the application and for a plain Raylib-cs window that
/// draws one cleared frame (the floor). Runs each as a fresh process, alternating, and prints the
/// median, lowest and highest of each. Needs a display: run under xvfb-run.
/// </summary>
internal static class StartupRunner
{
    private const string Marker = "first frame after ";

    public static int Run(string[] args)
    {
        if (args is ["plain"])
        {
            return PlainWindow();
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup: needs a display (run under xvfb-run -a)");
            return 1;
        }
        var runs = args is ["--runs", var n] ? int.Parse(n, CultureInfo.InvariantCulture) : 15;
        var app = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Folio.exe" : "Folio");
        var bench = Environment.ProcessPath!;
        var appTimes = new List<(double Inside, double Outside)>();
        var plainTimes = new List<(double Inside, double Outside)>();
        for (var i = 0; i < runs + 1; i++)
        {
            var a = Measure(app, ["--frames", "1", "--mute", "--report-startup"]);
            var p = Measure(bench, ["startup", "plain"]);
            // The first pair warms the disk cache and is left out.
            if (i > 0)
            {
                appTimes.Add(a);
                plainTimes.Add(p);
            }
        }
        Console.WriteLine($"Process start to first frame, {runs} runs each (ms; 'inside' counts from the process's own start time, 'outside' from the launch):");
        Report("plain Raylib-cs window", plainTimes);
        Report("Folio (home scene, muted)", appTimes);
        Console.WriteLine($"Folio over plain (medians, inside): {Median(appTimes, x => x.Inside) - Median(plainTimes, x => x.Inside):0} ms");
        return 0;
    }

    private static (double Inside, double Outside) Measure(string file, string[] arguments)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double inside = double.NaN, outside = double.NaN;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            var at = line.IndexOf(Marker, StringComparison.Ordinal);
            if (at >= 0 && double.IsNaN(outside))
            {
                outside = clock.Elapsed.TotalMilliseconds;
                inside = double.Parse(line[(at + Marker.Length)..].Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }
        process.WaitForExit();
        if (double.IsNaN(inside))
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', arguments)} exited with {process.ExitCode} without reporting its first frame");
        }
        return (inside, outside);
    }

    private static void Report(string what, List<(double Inside, double Outside)> times) =>
        Console.WriteLine(
            $"  {what,-28} inside median {Median(times, x => x.Inside),4:0}  min {times.Min(x => x.Inside),4:0}  max {times.Max(x => x.Inside),4:0}" +
            $"   outside median {Median(times, x => x.Outside),4:0}");

    private static double Median(List<(double Inside, double Outside)> times, Func<(double Inside, double Outside), double> pick)
    {
        var sorted = times.Select(pick).Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>The floor: a window opened and one cleared frame presented, nothing else.</summary>
    private static int PlainWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "plain");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.EndDrawing();
        var startup = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"plain: {Marker}{startup.TotalMilliseconds:0} ms");
        Raylib.CloseWindow();
        return 0;
    }
}
