using System.Diagnostics;
using OpenCvSharp;

namespace Folio.Platform.Vision.Evaluation;

/// <summary>Something that looks for one page in a sequence of frames (the tracker, or a plain matcher to compare with).</summary>
public interface IPageFinder : IDisposable
{
    /// <summary>Forgets what was seen, so the next frame is searched from scratch.</summary>
    void Reset();

    PageAnswer Find(Mat frame);
}

/// <summary>One frame's answer: the page's corners when found, and whether it was followed rather than searched for.</summary>
public readonly record struct PageAnswer(bool Found, Quad Corners, bool Followed)
{
    public static PageAnswer None => default;
}

/// <summary>How one finder did on one case.</summary>
public sealed record RealPageScore(string CaseId, bool ExpectFound, int Frames, int InView, int Found, int FoundInView, int WithinTolerance, int FalseFounds, double MaxErrorPx, double MedianErrorPx, IReadOnlyList<double> DetectMs, IReadOnlyList<double> FollowMs)
{
    /// <summary>Frames whose truth shows at least this share of the page inside the image count as "in view".</summary>
    public const double InViewShare = 0.25;

    /// <summary>Share of the in-view frames found within the tolerance.</summary>
    public double WithinShare => InView == 0 ? 1 : WithinTolerance / (double)InView;
}

/// <summary>Runs a finder over a case's frames in order and compares every answer with the truth.</summary>
public static class RealPageScorer
{
    /// <summary>
    /// Scores <paramref name="finder"/> on <paramref name="frames"/>. Corner error is the largest of the
    /// four corner distances; a frame counts within tolerance when that is at most <paramref name="tolerancePx"/>.
    /// </summary>
    /// <param name="clockMs">The clock the per-frame times are read from (default: wall-clock).</param>
    public static RealPageScore Score(RealPageCase c, Mat[] frames, IPageFinder finder, double tolerancePx, Func<double>? clockMs = null)
    {
        clockMs ??= () => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
        if (c.FrameTruths is { } ft && ft.Length != frames.Length)
        {
            throw new InvalidDataException($"case '{c.Id}': {ft.Length} truth frames for {frames.Length} video frames");
        }
        finder.Reset();
        int inView = 0, found = 0, foundInView = 0, within = 0, falseFounds = 0;
        var errors = new List<double>();
        var detectMs = new List<double>();
        var followMs = new List<double>();
        for (var i = 0; i < frames.Length; i++)
        {
            var t0 = clockMs();
            var a = finder.Find(frames[i]);
            var ms = clockMs() - t0;
            (a.Followed ? followMs : detectMs).Add(ms);
            var truth = c.FrameTruths?[i] ?? c.StillTruth;
            if (truth is not { } t)
            {
                falseFounds += a.Found ? 1 : 0;
                continue;
            }
            var visible = VisibleShare(t, frames[i].Width, frames[i].Height) >= RealPageScore.InViewShare;
            inView += visible ? 1 : 0;
            if (!a.Found)
            {
                continue;
            }
            found++;
            if (!visible)
            {
                continue;
            }
            foundInView++;
            var err = MaxCornerDistance(a.Corners, t);
            errors.Add(err);
            within += err <= tolerancePx ? 1 : 0;
        }
        errors.Sort();
        return new RealPageScore(c.Id, c.ExpectFound, frames.Length, inView, found, foundInView, within, falseFounds,
            errors.Count == 0 ? double.NaN : errors[^1], errors.Count == 0 ? double.NaN : errors[errors.Count / 2], detectMs, followMs);
    }

    public static double MaxCornerDistance(Quad a, Quad b)
    {
        double worst = 0;
        for (var i = 0; i < 4; i++)
        {
            double dx = a[i].X - b[i].X, dy = a[i].Y - b[i].Y;
            worst = Math.Max(worst, Math.Sqrt((dx * dx) + (dy * dy)));
        }
        return worst;
    }

    /// <summary>Share of the page (sampled on a 24 × 24 grid through its homography) that lies inside the image.</summary>
    public static double VisibleShare(Quad q, int width, int height)
    {
        var h = Tracking.PoseEstimator.HomographyFromCorners(q, 1, 1);
        const int n = 24;
        var inside = 0;
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var p = h.Apply((x + 0.5) / n, (y + 0.5) / n);
                inside += p.X >= 0 && p.Y >= 0 && p.X < width && p.Y < height ? 1 : 0;
            }
        }
        return inside / (double)(n * n);
    }
}
