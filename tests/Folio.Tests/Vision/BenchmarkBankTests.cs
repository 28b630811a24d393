using Folio.Platform.Vision.Rendering;
using OpenCvSharp;

namespace Folio.Tests.Vision;

/// <summary>
/// A fixed slice of the benchmark bank (one frame per degradation step, plus a short moving
/// sequence) with loose bounds, so that a change that breaks tracking fails here and not only in
/// the benchmark table. The hardest steps (5x distance, 78 degrees of tilt, blur 4) are left to the benchmark.
/// </summary>
public class BenchmarkBankTests(VisionFixture fx) : IClassFixture<VisionFixture>
{
    private static readonly HashSet<string> BeyondReach = ["distance 4", "distance 5", "tilt 72", "tilt 78", "blur 4"];

    [Fact]
    public void Degradation_bank_subset_is_found_with_small_corner_error()
    {
        var bank = DeskScenarios.SingleDegradations(fx.Database.Targets.Count, perStep: 1, seed: 4321)
            .Where(s => !BeyondReach.Contains($"{s.Group} {s.Case}"))
            .ToList();
        var errors = new List<double>();
        var missed = new List<string>();
        foreach (var s in bank)
        {
            var (r, truth) = fx.DetectFresh(s.Target, s.Shot);
            if (r.Found && r.TargetIndex == s.Target && r.Corners.RmsDistance(truth.Corners) <= 5)
            {
                errors.Add(r.Corners.RmsDistance(truth.Corners));
            }
            else
            {
                missed.Add($"{s.Group} {s.Case}");
            }
        }
        errors.Sort();

        Assert.True(bank.Count >= 25, $"bank has {bank.Count} frames");
        Assert.True(errors.Count >= 0.8 * bank.Count, $"found {errors.Count}/{bank.Count}; missed: {string.Join(", ", missed)}");
        Assert.True(errors[errors.Count / 2] <= 2, $"median corner error {errors[errors.Count / 2]:F2} px");
    }

    [Fact]
    public void Moving_sequence_from_the_bank_stays_tracked()
    {
        var t = fx.Index("water_cycle_page");
        fx.Tracker.Reset();
        using var frame = new Mat();
        var ok = 0;
        const int frames = 24;
        for (var i = 0; i < frames; i++)
        {
            var v = 15 * Math.Clamp((i - 3) / 6.0, 0, 1);
            var pose = Folio.Platform.Vision.PagePose.Facing(DeskScenarios.BaseDistance, 20, 5 + i, 0, 0.0025 * v * (i - 3) / 10, 0);
            var truth = fx.Renderers[t].Render(new DeskShot { Pose = pose, Camera = fx.Camera, Seed = 300 + i, MotionBlurPx = v * 0.5 }, frame);
            var r = fx.Tracker.Process(frame);
            if (r.Found && r.Corners.RmsDistance(truth.Corners) <= 5)
            {
                ok++;
            }
        }
        Assert.True(ok >= 0.9 * frames, $"{ok}/{frames} frames within 5 px");
    }
}
