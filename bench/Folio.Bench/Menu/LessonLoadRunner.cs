/*
 * Loads each scene but the home scene and the showcase several times on one headless host, and
 * prints a table row for each. A load is first held short of activation, and just the steps from
 * its release until it reports done are timed. The home scene stays loaded underneath, since
 * lessons are added to it and unloaded again.
 */
using System.Diagnostics;
using Folio.Platform;
using Folio.Platform.Scenes;
using Folio.platform;
using Folio.scenes;

namespace Folio.Bench.Menu;

/// <summary>
/// Time from releasing a held lesson load to the lesson being live, headless, for each lesson scene: what
/// the pupil waits after the loading bar fills. Run with <c>-- lesson-load</c>.
/// </summary>
internal static class LessonLoadRunner
{
    public static void Run(string[] args)
    {
        // A missing or unparsable first argument gives 5 rounds.
        var rounds = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5;
        using var host = new HeadlessHost(FolioContent.Scenes(CarouselBenchmarks.Content), log: new Log());
        host.Scenes.LoadScene(HomeScene.Name);
        Console.WriteLine("| lesson | release → live, median ms | max ms |");
        Console.WriteLine("|---|---|---|");
        foreach (var name in host.Scenes.SceneNames)
        {
            if (name is HomeScene.Name or "showcase")
            {
                continue;
            }
            var times = new List<double>();
            for (var r = 0; r < rounds; r++)
            {
                var op = host.Scenes.LoadSceneAsync(name, LoadSceneMode.Additive);
                op.AllowSceneActivation = false;
                // The clock starts only after this wait, so loading up to 0.9 is left out of the
                // figure.
                host.WaitUntil(() => op.Progress >= 0.9f || op.IsDone);
                var clock = Stopwatch.StartNew();
                op.AllowSceneActivation = true;
                while (!op.IsDone)
                {
                    host.Step();
                }
                times.Add(clock.Elapsed.TotalMilliseconds);
                // Unloading happens after the time is taken, and lets the next round load the
                // lesson afresh.
                host.Scenes.UnloadSceneAsync(host.Scenes.GetSceneByName(name)!);
                host.Step();
            }
            times.Sort();
            Console.WriteLine($"| {name} | {times[times.Count / 2]:0.0} | {times[^1]:0.0} |");
        }
    }
}
