/*
 * Picks what to run from the first argument: a known word hands the remaining arguments to its own
 * runner, and anything else, an empty command line included, goes whole to BenchmarkDotNet.
 * Runners that return a number set the exit code; for the others it is 0.
 */
using BenchmarkDotNet.Running;

namespace Folio.Bench;

internal static class Program
{
    /// <summary>Plain runners that need a window or a whole pipeline come first; everything else is BenchmarkDotNet.</summary>
    private static int Main(string[] args)
    {
        // The list patterns cut the word off, so "render --frames 60" passes on just "--frames
        // 60". Matching is case-sensitive: "Render" falls through to BenchmarkDotNet.
        switch (args)
        {
            case ["render", .. var render]:
                Rendering.RenderBench.Run(render);
                return 0;
            case ["startup", .. var startup]:
                return Host.StartupRunner.Run(startup);
            case ["lesson-load", .. var lessons]:
                Menu.LessonLoadRunner.Run(lessons);
                return 0;
            case ["lessons", .. var lessons]:
                Lessons.LessonFrameRunner.Run(lessons);
                return 0;
            case ["ar", .. var ar]:
                Ar.ArLessonRunner.Run(ar);
                return 0;
            case ["cameras", .. var cameras]:
                Cameras.CameraRunner.Run(cameras);
                return 0;
            case ["fuzz", .. var fuzz]:
                return Robustness.FuzzRunner.Run(fuzz);
            case ["soak", .. var soak]:
                return Robustness.SoakRunner.Run(soak);
            case ["jobs", .. var jobs]:
                return Jobs.JobBench.Run(jobs);
            case ["tracker", .. var tracker]:
                Vision.TrackerBench.Run(tracker);
                return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
