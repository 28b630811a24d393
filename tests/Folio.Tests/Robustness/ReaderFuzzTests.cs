using Folio.Bench.Robustness;

namespace Folio.Tests.Robustness;

/// <summary>
/// A fixed, seeded share of the fuzz runner (<c>bench fuzz</c>): mutations of the real scene list,
/// topic menus, home scene, prefab, preferences and settings. Only the content reader's own exception
/// may come out, and nothing at all from the preferences and the settings.
/// </summary>
public sealed class ReaderFuzzTests
{
    private const int Workers = 4;
    private const int InputsPerWorker = 300;

    [Fact]
    public void Mutated_real_files_give_content_errors_or_defaults_and_nothing_else()
    {
        var seeds = FuzzSeeds.Read(Repository.Content).Files;
        Assert.Contains(seeds, s => s.Kind == FuzzKind.Scene);
        var escapes = new List<string>();
        var fed = new int[Enum.GetValues<FuzzKind>().Length];

        Parallel.For(0, Workers, w =>
        {
            using var worker = new FuzzWorker(Repository.Content);
            var mutator = new Mutator(2100 + w);
            var pick = new Random(7900 + w);
            for (var i = 0; i < InputsPerWorker; i++)
            {
                var (kind, bytes) = seeds[pick.Next(seeds.Count)];
                var (escape, _) = worker.Feed(kind, mutator.Mutate(bytes, seeds[pick.Next(seeds.Count)].Bytes));
                lock (escapes)
                {
                    fed[(int)kind]++;
                    if (escape is not null)
                    {
                        escapes.Add($"{kind}: {escape}");
                    }
                }
            }
        });

        Assert.Empty(escapes);
        Assert.DoesNotContain(0, fed);
    }
}
