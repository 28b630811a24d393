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
        if (Find(notes) is not { } manifest)
        {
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
                var tol = c.IsVideo ? VideoTolerancePx : StillTolerancePx;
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
        if (onlyCase is null)
        {
            AtCameraSize(set);
        }
    }

    /// <summary>Only the real frames resized to the app's camera size (the speed figures), tracker only.</summary>
    public static void RunAtCameraSize(List<string> notes)
    {
        if (Find(notes) is { } manifest)
        {
            AtCameraSize(RealPageSet.Load(manifest));
        }
    }

    private static string? Find(List<string> notes)
    {
        var manifest = RealPageSet.FindBeside(AppContext.BaseDirectory) ?? RealPageSet.FindBeside(Environment.CurrentDirectory);
        if (manifest is null)
        {
            notes.Add("real pages: shared/realpages/manifest.json not found beside the checkout; skipped");
        }
        return manifest;
    }

    /// <summary>
    /// Every case's frames resized to 640 px wide (about 640 × 480, the app's camera size) and run
    /// twice by the tracker: each frame searched from scratch (detection cost), and the frames in
    /// order (tracking cost).
    /// </summary>
    private static void AtCameraSize(RealPageSet set)
    {
        Console.WriteLine();
        Console.WriteLine("real pages resized to 640 px wide, tracker only: 'detect' searches every frame from scratch, 'follow' runs the frames in order;");
        Console.WriteLine("found = found / within the tolerance (magnified with the frame) / in view");
        Console.WriteLine($"{"case",-16} {"size",9} {"frames",6} {"detect found",14} {"det p50",8} {"det p95",8} {"follow found",14} {"trk p50",8} {"trk p95",8}");
        foreach (var c in set.Cases)
        {
            var frames = RealPageFrames.ReadAll(c.InputPath);
            var f = RealPageFrames.ResizeAll(frames, 640);
            try
            {
                var scaled = c.Scaled(f);
                // The tolerance is the one of the original frames, magnified with them.
                var tol = (c.IsVideo ? VideoTolerancePx : StillTolerancePx) * Math.Max(1, f);
                using var detector = new EveryFrameSearch(new TrackerPageFinder(c.TargetPath));
                detector.Find(frames[0]);
                var d = RealPageScorer.Score(scaled, frames, detector, tol, ThreadClock.NowMs);
                using var follower = new TrackerPageFinder(c.TargetPath);
                follower.Find(frames[0]);
                var t = RealPageScorer.Score(scaled, frames, follower, tol, ThreadClock.NowMs);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{c.Id,-16} {frames[0].Width + "x" + frames[0].Height,9} {frames.Length,6} {Found(c, d),14} {Pct(d.DetectMs, 0.5),8:F2} {Pct(d.DetectMs, 0.95),8:F2} {Found(c, t),14} {Pct(t.FollowMs, 0.5),8:F2} {Pct(t.FollowMs, 0.95),8:F2}"));
            }
            finally
            {
                foreach (var m in frames)
                {
                    m.Dispose();
                }
            }
        }
    }

    /// <summary>"found/within tolerance/in view" for a positive, the false founds for a negative.</summary>
    private static string Found(RealPageCase c, RealPageScore s) => c.ExpectFound ? $"{s.FoundInView}/{s.WithinTolerance}/{s.InView}" : $"{s.FalseFounds} false";

    /// <summary>A finder made to search every frame from scratch.</summary>
    private sealed class EveryFrameSearch(IPageFinder inner) : IPageFinder
    {
        public void Reset() => inner.Reset();

        public PageAnswer Find(Mat frame)
        {
            inner.Reset();
            return inner.Find(frame);
        }

        public void Dispose() => inner.Dispose();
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
