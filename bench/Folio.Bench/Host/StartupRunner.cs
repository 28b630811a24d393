using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Folio.Bench.Host;

/// <summary>
/// Process start to first frame on screen, for the application and for a plain Raylib-cs window that
/// draws one cleared frame (the floor). The application is measured twice: as a classroom PC gets it
/// (published self-contained with ReadyToRun code, the way tools/publish/make-classroom-folder makes it;
/// published here first) and as built beside this runner (every method compiled just in time). Runs
/// each as a fresh process, in turn, and prints the median, lowest and highest of each. Needs a
/// display: run under xvfb-run.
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
        var executable = OperatingSystem.IsWindows() ? "Folio.exe" : "Folio";
        var published = Publish();
        if (published is null)
        {
            return 1;
        }
        var built = Path.Combine(AppContext.BaseDirectory, executable);
        var bench = Environment.ProcessPath!;
        string[] appArguments = ["--frames", "1", "--mute", "--report-startup"];
        var publishedTimes = new List<(double Inside, double Outside)>();
        var builtTimes = new List<(double Inside, double Outside)>();
        var plainTimes = new List<(double Inside, double Outside)>();
        for (var i = 0; i < runs + 1; i++)
        {
            var a = Measure(Path.Combine(published, executable), appArguments);
            var p = Measure(bench, ["startup", "plain"]);
            var b = Measure(built, appArguments);
            // The first round warms the disk cache and is left out.
            if (i > 0)
            {
                publishedTimes.Add(a);
                plainTimes.Add(p);
                builtTimes.Add(b);
            }
        }
        Console.WriteLine($"Process start to first frame, {runs} runs each (ms; 'inside' counts from the process's own start time, 'outside' from the launch):");
        Report("plain Raylib-cs window", plainTimes);
        Report("Folio published (ReadyToRun)", publishedTimes);
        Report("Folio as built (JIT)", builtTimes);
        var plain = Median(plainTimes, x => x.Inside);
        Console.WriteLine($"Folio published over plain (medians, inside): {Median(publishedTimes, x => x.Inside) / plain:0.00}×; as built: {Median(builtTimes, x => x.Inside) / plain:0.00}×");
        return 0;
    }

    /// <summary>
    /// Publishes the application as the classroom folder has it (self-contained, ReadyToRun) into a folder
    /// under the repository's bin; returns that folder, or null with a line when publishing failed.
    /// </summary>
    private static string? Publish()
    {
        var repository = new DirectoryInfo(AppContext.BaseDirectory);
        while (repository is not null && !File.Exists(Path.Combine(repository.FullName, "Folio.slnx")))
        {
            repository = repository.Parent;
        }
        if (repository is null)
        {
            Console.Error.WriteLine($"startup: no Folio.slnx above {AppContext.BaseDirectory}; run from the repository's build");
            return null;
        }
        // Under bin/ beside this runner, so the application finds the repository's content folder above it.
        var output = Path.Combine(AppContext.BaseDirectory, "startup-published");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[]
        {
            "publish", Path.Combine(repository.FullName, "src", "Folio", "Folio.csproj"), "-c", "Release",
            "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "true", "-p:DebugType=none", "-o", output,
        })
        {
            start.ArgumentList.Add(a);
        }
        Console.WriteLine($"Publishing Folio into {output} …");
        using var process = Process.Start(start)!;
        var log = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            Console.Error.WriteLine(log);
            Console.Error.WriteLine($"startup: publishing Folio failed ({process.ExitCode})");
            return null;
        }
        return output;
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
