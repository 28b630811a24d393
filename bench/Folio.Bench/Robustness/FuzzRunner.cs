using System.Diagnostics;

namespace Folio.Bench.Robustness;

/// <summary>
/// Feeds mutations of the real content, preference and settings files to their readers, on every core:
/// the only exception allowed out is the content reader's own, and no input may take a second. Prints
/// the count, the escapes (with the input kept for each) and the slowest input. Run with
/// <c>-- fuzz [inputs] [seed]</c>; 200,000 inputs by default.
/// </summary>
internal static class FuzzRunner
{
    public static int Run(string[] args)
    {
        var inputs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 200_000;
        var seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 21;
        var content = Menu.CarouselBenchmarks.Content;
        var seeds = FuzzSeeds.Read(content).Files;
        var workers = Environment.ProcessorCount;
        var escapes = new List<string>();
        var slowest = TimeSpan.Zero;
        var slowestKind = "";
        var done = 0;
        var clock = Stopwatch.StartNew();
        var keep = Directory.CreateTempSubdirectory("folio-fuzz-escapes-").FullName;
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
        {
            using var worker = new FuzzWorker(content);
            var mutator = new Mutator(seed * 1000 + w);
            var pick = new Random(seed * 7919 + w);
            for (var i = w; i < inputs; i += workers)
            {
                var (kind, bytes) = seeds[pick.Next(seeds.Count)];
                var input = mutator.Mutate(bytes, seeds[pick.Next(seeds.Count)].Bytes);
                var (escape, took) = worker.Feed(kind, input);
                lock (escapes)
                {
                    done++;
                    if (took > slowest)
                    {
                        (slowest, slowestKind) = (took, kind.ToString());
                    }
                    if (escape is not null)
                    {
                        var file = Path.Combine(keep, $"{escapes.Count}-{kind}.json");
                        File.WriteAllBytes(file, input);
                        escapes.Add($"{kind}: {escape.GetType().Name}: {escape.Message} (input kept in {file})");
                    }
                }
            }
        });
        Console.WriteLine($"fuzz: {done} inputs on {workers} workers in {clock.Elapsed.TotalSeconds:0} s, seed {seed}; {escapes.Count} escapes; slowest input {slowest.TotalMilliseconds:0} ms ({slowestKind})");
        foreach (var e in escapes.Take(20))
        {
            Console.WriteLine("  " + e);
        }
        if (escapes.Count == 0)
        {
            Directory.Delete(keep);
        }
        return escapes.Count == 0 && slowest < TimeSpan.FromSeconds(1) ? 0 : 1;
    }
}
