using System.Globalization;
using Folio.Platform.Vision.Evaluation;
using OpenCvSharp;

namespace Folio.Bench.Vision;

/// <summary>
/// The real camera set beside the checkout (<c>shared/realpages</c>), scored for the tracker and for
/// plain ORB and AKAZE matching in the same run, on one thread.
/// </summary>
internal static class RealPagesBench
{
    private const double StillTolerancePx = 1.5;
    private const double VideoTolerancePx = 5;

    /// <param name="notes">Receives a line when the set is not there.</param>
    /// <param name="onlyCase">One case id to run alone, with the tracker only (null: every case, with the plain matchers too).</param>
    public static void Run(List<string> notes, string? onlyCase = null)
    {
        string? manifest = RealPageSet.FindBeside(AppContext.BaseDirectory) ?? RealPageSet.FindBeside(Environment.CurrentDirectory);
        if (manifest is null)
        {
            notes.Add("real pages: shared/realpages/manifest.json not found beside the checkout; skipped");
            return;
        }
        var set = RealPageSet.Load(manifest);
        Console.WriteLine();
        Console.WriteLine($"real pages ({manifest}); corner error = largest of the four corner distances; stills within {StillTolerancePx} px, videos within {VideoTolerancePx} px; ms = CPU time of the one thread");
        Console.WriteLine($"{"case",-16} {"finder",-8} {"frames",6} {"in view",7} {"found",6} {"within",6} {"false",6} {"err p50",8} {"err max",8} {"det p50",8} {"det p95",8} {"trk p50",8} {"trk p95",8}");
        foreach (var c in set.Cases.Where(c => onlyCase is null || c.Id == onlyCase))
        {
            var frames = RealPageFrames.ReadAll(c.InputPath);
            try
            {
                double tol = c.IsVideo ? VideoTolerancePx : StillTolerancePx;
                foreach (var (name, finder) in Finders(c.TargetPath, withPlain: onlyCase is null))
                {
                    using (finder)
                    {
                        // One untimed pass warms caches and the JIT; the second is the one reported.
                        foreach (var f in frames.Take(3))
                        {
                            finder.Find(f);
                        }
                        var s = RealPageScorer.Score(c, frames, finder, tol, ThreadClock.NowMs);
                        Console.WriteLine(Line(c, name, s));
                    }
                }
            }
            finally
            {
                foreach (var f in frames)
                {
                    f.Dispose();
                }
            }
        }
    }

    private static IEnumerable<(string Name, IPageFinder Finder)> Finders(string target, bool withPlain)
    {
        yield return ("ours", new TrackerPageFinder(target));
        if (withPlain)
        {
            yield return ("ORB", PlainFeatureFinder.Orb(target));
            yield return ("AKAZE", PlainFeatureFinder.Akaze(target));
        }
    }

    private static string Line(RealPageCase c, string finder, RealPageScore s) => string.Create(CultureInfo.InvariantCulture,
        $"{c.Id,-16} {finder,-8} {s.Frames,6} {s.InView,7} {s.Found,6} {s.WithinTolerance,6} {s.FalseFounds,6} {s.MedianErrorPx,8:F2} {s.MaxErrorPx,8:F2} {Pct(s.DetectMs, 0.5),8:F2} {Pct(s.DetectMs, 0.95),8:F2} {Pct(s.FollowMs, 0.5),8:F2} {Pct(s.FollowMs, 0.95),8:F2}");

    private static double Pct(IReadOnlyList<double> v, double p)
    {
        if (v.Count == 0)
        {
            return double.NaN;
        }
        var s = v.OrderBy(x => x).ToList();
        return s[Math.Min(s.Count - 1, (int)(p * s.Count))];
    }
}
