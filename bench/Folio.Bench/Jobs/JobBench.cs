/*
 * Times the same spiral work in a native program and in four managed variants, and prints each
 * against the fastest native one. Run builds the native program first and stops with exit code 1
 * if that fails. Each round then runs it once and every managed variant in this process, adding
 * one median per variant to a table keyed by name; the report takes the median of those. Three
 * variants write the same native buffer, so each frame has to finish before the next starts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Folio.Platform.Jobs;
using Folio.rendering;

namespace Folio.Bench.Jobs;

/// <summary>
/// 100,000 spiral placements a frame (the work of <see cref="JobRender"/>), on the job workers and on
/// the runtime's thread pool, beside a native baseline built from <c>spiral_baseline.cpp</c> with the
/// system compiler by <c>build-baseline.sh</c>. The native and managed measurements alternate in
/// rounds, so a shared machine's load falls on both alike; the ratio is against the fastest native variant
/// (scalar, eight at a time composed lane by lane, or eight at a time written by transposes in registers,
/// which is also how <see cref="JobRender"/> writes them).
/// <c>--workers 0</c> runs everything on the calling thread, which measures the work itself much more
/// steadily on a loaded machine.
/// <c>dotnet run -c Release --project bench/Folio.Bench -- jobs [--frames N] [--rounds N] [--workers N]</c>
/// </summary>
internal static class JobBench
{
    private const int Count = 100_000;
    /// <summary>
    /// Has to divide Count evenly: the batched Parallel.For runs Count / Batch = 1000 whole batches
    /// and would leave out a remainder.
    /// </summary>
    private const int Batch = 100;
    /// <summary>
    /// Untimed frames run before both the timing and the allocation count.
    /// </summary>
    private const int Warmup = 50;

    public static int Run(string[] args)
    {
        var frames = Option(args, "--frames", 1000);
        var rounds = Option(args, "--rounds", 5);
        var baseline = BuildBaseline();
        if (baseline is null)
        {
            return 1;
        }
        var workerCount = Option(args, "--workers", -1);
        // Zero or more makes a private set of workers, disposed when Run ends; a negative number,
        // the default, takes the shared set, which this method leaves running.
        using var own = workerCount >= 0 ? new JobWorkers(workerCount) : null;
        var workers = own ?? JobWorkers.Shared;
        var output = new NativeArray<Matrix4x4>(Count);
        var managed = new Matrix4x4[Count];
        // Each delegate returns only when its whole frame is done, through Complete or the
        // blocking Parallel.For. Names are both table keys and report labels, so they have to
        // differ and must not begin with "native". The first entry is also the one whose
        // allocations are measured.
        var variants = new (string Name, Action<float> Frame)[]
        {
            ("job workers, eight at a time (JobRender)", t => workers.ScheduleSlices(Job(output, t), Count, Batch).Complete()),
            ("job workers, one index at a time", t => workers.Schedule(Job(output, t), Count, Batch).Complete()),
            ("runtime Parallel.For over batches, eight at a time", t => Parallel.For(0, Count / Batch, b => Job(output, t).Execute(b * Batch, Batch))),
            ("runtime Parallel.For per index, matrices built per call", t => Parallel.For(0, Count, i => managed[i] = PerCall(i, t))),
        };
        var results = new Dictionary<string, List<double>>();
        for (var round = 0; round < rounds; round++)
        {
            foreach (var (name, ms) in RunBaseline(baseline, frames, workers.WorkerCount))
            {
                Add(results, "native " + name, ms);
            }
            foreach (var (name, frame) in variants)
            {
                Add(results, name, Median(frame, frames));
            }
        }
        // Picks out native results by their key prefix; at least one is needed, as Min throws on
        // an empty sequence.
        var nativeBest = results.Where(r => r.Key.StartsWith("native", StringComparison.Ordinal)).Min(r => Median(r.Value));
        Console.WriteLine($"{Count:N0} spiral matrices a frame, batches of {Batch}, {workers.WorkerCount} workers + the calling thread, {rounds} rounds of {frames} frames (median of round medians)");
        foreach (var (name, ms) in results)
        {
            var median = Median(ms);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-58} {median,8:F4} ms   {median / nativeBest,5:F2}x fastest native"));
        }
        Console.WriteLine($"  allocated per frame on the job workers, eight at a time: {AllocatedPerFrame(variants[0].Frame)} B");
        output.Dispose();
        return 0;
    }

    /// <summary>
    /// The scale of 3 matches the factor 3 written out in PerCall, so both place the same spiral.
    /// </summary>
    private static JobRender.RenderJob Job(NativeArray<Matrix4x4> output, float time) => new() { time = time, output = output, scale = 3f };

    /// <summary>
    /// Point i lies i / 100 radians along a spiral of radius 3, about 628 points a turn. That
    /// radius keeps the position's length at 3 or more, so normalizing it for the axis never meets
    /// a zero vector. The angle is in degrees until the final factor. Translation is multiplied
    /// last, so the rotation does not move the point.
    /// </summary>
    private static Matrix4x4 PerCall(int i, float time)
    {
        var a = i / 100f;
        var position = new Vector3(MathF.Sin(a + time) * 3f, MathF.Cos(a + time) * 3f, a * 3f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(position), ((time * 10f) + i) * MathF.PI / 180f);
        return Matrix4x4.CreateScale(Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
    }

    private static double Median(Action<float> frame, int frames)
    {
        var times = new double[frames];
        // Negative frame numbers are the warm-up, so timed frames start at time 0 and fill the
        // array from index 0.
        for (var f = -Warmup; f < frames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            frame(f * 0.016f);
            if (f >= 0)
            {
                times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }
        return Median(times);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        // An even count takes the upper of the two middle values: 1, 2, 3, 4 gives 3. An empty
        // sequence throws, so frames and rounds have to be at least 1.
        return sorted[sorted.Length / 2];
    }

    private static long AllocatedPerFrame(Action<float> frame)
    {
        for (var f = 0; f < Warmup; f++)
        {
            frame(f);
        }
        const int frames = 200;
        // Counts the whole process, so what the worker threads allocate is included.
        var before = GC.GetTotalAllocatedBytes(true);
        for (var f = 0; f < frames; f++)
        {
            frame(f);
        }
        // Whole-number division: fewer than 200 bytes over the 200 frames prints as 0.
        return (GC.GetTotalAllocatedBytes(true) - before) / frames;
    }

    private static void Add(Dictionary<string, List<double>> results, string name, double ms)
    {
        if (!results.TryGetValue(name, out var list))
        {
            results[name] = list = [];
        }
        list.Add(ms);
    }

    /// <summary>
    /// Returns the built program's path, or null once the reason is on the error stream.
    /// </summary>
    private static string? BuildBaseline()
    {
        var script = FindScript();
        if (script is null)
        {
            Console.Error.WriteLine("jobs: bench/Folio.Bench/Jobs/build-baseline.sh not found above " + AppContext.BaseDirectory);
            return null;
        }
        var target = Path.Combine(AppContext.BaseDirectory, "spiral_baseline");
        // The quotes keep paths with spaces as single arguments.
        var (code, text) = Execute("sh", $"\"{script}\" \"{target}\"");
        if (code != 0)
        {
            Console.Error.WriteLine($"jobs: building the native baseline failed ({script}):\n{text}");
            return null;
        }
        return target;
    }

    /// <summary>
    /// An iterator, so the program starts only when the caller's loop asks for the first result;
    /// its whole output is read before any result is handed over.
    /// </summary>
    private static IEnumerable<(string Name, double Ms)> RunBaseline(string path, int frames, int workers)
    {
        var (code, text) = Execute(path, string.Create(CultureInfo.InvariantCulture, $"{frames} {workers}"));
        if (code != 0)
        {
            throw new InvalidOperationException($"the native baseline {path} failed: {text}");
        }
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(' ');
            // Expects a name, a space and milliseconds, so "scalar 0.85" gives 0.85 for scalar;
            // lines starting with another word are skipped.
            if (parts[0] is "scalar" or "avx2" or "avx2-transposed")
            {
                yield return (parts[0], double.Parse(parts[1], CultureInfo.InvariantCulture));
            }
        }
    }

    private static (int Code, string Output) Execute(string file, string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        // The exit code can be read only after the process has ended.
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    private static string? FindScript()
    {
        // Climbs from the build output folder to the drive's root, so it works at any depth below
        // the repository.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "bench", "Folio.Bench", "Jobs", "build-baseline.sh");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        // A missing name, or one with no value after it, gives the fallback; a value that is not a
        // whole number throws.
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
