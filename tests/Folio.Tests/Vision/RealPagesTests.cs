using Folio.Platform.Vision.Evaluation;

namespace Folio.Tests.Vision;

/// <summary>
/// Scores the tracker on every case of the real camera set kept beside the checkout
/// (<c>shared/realpages/manifest.json</c>, with its truths): photos within 1.5 px at every corner,
/// videos found on every frame where the page is in view and within 5 px on 95 % of them, and
/// nothing found where the page is not; at their own size and resized to the app's camera width
/// (640 px, the truths and tolerances scaled with the frames). Skipped, saying so, when the set is not there.
/// </summary>
public class RealPagesTests
{
    private const double StillTolerancePx = 1.5;
    private const double VideoTolerancePx = 5;
    private const double VideoWithinShare = 0.95;

    /// <summary>The app's camera width; 0 scores a case at its own size.</summary>
    private const int CameraWidth = 640;

    private static readonly string? Manifest = RealPageSet.FindBeside(AppContext.BaseDirectory);

    public static TheoryData<string, int> CaseIds()
    {
        var data = new TheoryData<string, int>();
        if (Manifest is null)
        {
            data.Add("(no set)", 0);
            return data;
        }
        foreach (var c in RealPageSet.Load(Manifest).Cases)
        {
            data.Add(c.Id, 0);
            data.Add(c.Id, CameraWidth);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CaseIds))]
    public void Case_is_scored_against_its_truth(string id, int width)
    {
        if (Manifest is null)
        {
            Assert.Skip($"the real camera set (shared/realpages/manifest.json beside the checkout, above {AppContext.BaseDirectory}) is not there");
        }
        var c = RealPageSet.Load(Manifest).Cases.Single(x => x.Id == id);
        var frames = RealPageFrames.ReadAll(c.InputPath);
        try
        {
            var f = width > 0 ? RealPageFrames.ResizeAll(frames, width) : 1;
            // The tolerance is the one of the original frames, magnified with them.
            var tolerance = (c.IsVideo ? VideoTolerancePx : StillTolerancePx) * Math.Max(1, f);
            using var finder = new TrackerPageFinder(c.TargetPath);
            var s = RealPageScorer.Score(c.Scaled(f), frames, finder, tolerance);
            var summary = $"{id} at {frames[0].Width} px wide: {s.Frames} frames, {s.InView} in view, {s.FoundInView} found in view, {s.WithinTolerance} within tolerance, {s.FalseFounds} false founds, worst corner {s.MaxErrorPx:F2} px";
            if (!c.ExpectFound)
            {
                Assert.True(s.FalseFounds == 0, summary);
                return;
            }
            Assert.True(s.InView > 0, summary);
            Assert.True(s.FoundInView == s.InView, summary);
            if (c.IsVideo)
            {
                Assert.True(s.WithinShare >= VideoWithinShare, summary);
            }
            else
            {
                Assert.True(s.WithinTolerance == s.InView, summary);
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
