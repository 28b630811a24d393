using Folio.Platform.Vision.Evaluation;

namespace Folio.Tests.Vision;

/// <summary>
/// Scores the tracker on every case of the real camera set kept beside the checkout
/// (<c>shared/realpages/manifest.json</c>, with its truths): photos within 1.5 px at every corner,
/// videos found on every frame where the page is in view and within 5 px on 95 % of them, and
/// nothing found where the page is not. Skipped, saying so, when the set is not there.
/// </summary>
public class RealPagesTests
{
    private const double StillTolerancePx = 1.5;
    private const double VideoTolerancePx = 5;
    private const double VideoWithinShare = 0.95;

    private static readonly string? Manifest = RealPageSet.FindBeside(AppContext.BaseDirectory);

    public static TheoryData<string> CaseIds()
    {
        var data = new TheoryData<string>();
        if (Manifest is null)
        {
            data.Add("(no set)");
            return data;
        }
        foreach (var c in RealPageSet.Load(Manifest).Cases)
        {
            data.Add(c.Id);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CaseIds))]
    public void Case_is_scored_against_its_truth(string id)
    {
        if (Manifest is null)
        {
            Assert.Skip($"the real camera set (shared/realpages/manifest.json beside the checkout, above {AppContext.BaseDirectory}) is not there");
        }
        var c = RealPageSet.Load(Manifest).Cases.Single(x => x.Id == id);
        var frames = RealPageFrames.ReadAll(c.InputPath);
        try
        {
            using var finder = new TrackerPageFinder(c.TargetPath);
            var s = RealPageScorer.Score(c, frames, finder, c.IsVideo ? VideoTolerancePx : StillTolerancePx);
            var summary = $"{id}: {s.Frames} frames, {s.InView} in view, {s.FoundInView} found in view, {s.WithinTolerance} within tolerance, {s.FalseFounds} false founds, worst corner {s.MaxErrorPx:F2} px";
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
