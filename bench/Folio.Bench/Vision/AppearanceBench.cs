/*
 * Prints how the appearance check scores pages whose true position is known, so that its accept
 * and reject limits can be judged. Run takes populations from Real and Synthetic, splits each by
 * the number of cells in the verdict and prints a table row per group through Line. Both sources
 * are lazy iterators, so a population is rendered or read, inspected and printed before work on
 * the next one starts. The tracker is given the true homography instead of searching, so detection
 * errors do not enter the figures.
 */
using System.Globalization;
using Folio.Platform.Vision;
using Folio.Platform.Vision.Evaluation;
using Folio.Platform.Vision.Rendering;
using Folio.Platform.Vision.Targets;
using Folio.Platform.Vision.Tracking;
using OpenCvSharp;

namespace Folio.Bench.Vision;

/// <summary>
/// Distributions of the appearance check's figures at the true homography: real pages in real
/// photos and footage, rendered pages partly covered by hands and objects, and rendered pages that
/// are not the page (altered look-alikes, mirror images). The check must accept the first two and
/// reject the last with a margin.
/// </summary>
internal static class AppearanceBench
{
    /// <summary>
    /// The count per kind is an upper bound for the synthetic rows, since frames showing too little
    /// of the page are dropped.
    /// </summary>
    public static void Run(TargetDatabase db, FrameFactory factory, int perKind)
    {
        Console.WriteLine();
        Console.WriteLine("appearance check at the true homography (shares: matched of all cells; conflict and unexplained of judged cells)");
        Console.WriteLine($"{"population (grid)",-37} {"n",5} {"accepted",8} {"match p5",8} {"match p50",9} {"confl min",9} {"confl p50",9} {"confl p95",9} {"confl max",9} {"unexp min",9} {"unexp p5",9} {"unexp p50",9} {"unexp p95",9} {"unexp max",9}");
        foreach (var (name, verdicts) in Real().Concat(Synthetic(db, factory, perKind)))
        {
            // Verdicts from grids of different size are kept apart, since a share of few cells
            // moves in larger steps. Groups above 96 cells are labelled fine, the others coarse.
            foreach (var grid in verdicts.GroupBy(v => v.Cells).OrderBy(g => g.Key))
            {
                Console.WriteLine(Line($"{name} ({(grid.Key > 96 ? "fine" : "coarse")})", [.. grid]));
            }
        }
    }

    private static IEnumerable<(string, List<AppearanceVerdict>)> Real()
    {
        // The program's own directory is tried before the working directory. Without a manifest
        // the sequence is empty and only the synthetic rows are printed.
        var manifest = RealPageSet.FindBeside(AppContext.BaseDirectory) ?? RealPageSet.FindBeside(Environment.CurrentDirectory);
        if (manifest is null)
        {
            yield break;
        }
        // Cases without the expected page are left out, because the check is run here at the true
        // corners of that page.
        foreach (var c in RealPageSet.Load(manifest).Cases.Where(c => c.ExpectFound))
        {
            var frames = RealPageFrames.ReadAll(c.InputPath);
            var def = TargetDatabase.FromImage(c.TargetPath, 0.297);
            // The camera is derived from the first frame, so a case needs at least one frame, and
            // its frames should share one size.
            using var tracker = new PlanarTracker([def], CameraIntrinsics.FromFieldOfView(frames[0].Width, frames[0].Height, 60));
            var list = new List<AppearanceVerdict>();
            for (var i = 0; i < frames.Length; i++)
            {
                // Cases with a truth per frame use the one of this frame; otherwise the single
                // still truth is required.
                var truth = c.FrameTruths?[i] ?? c.StillTruth!.Value;
                list.Add(tracker.InspectAppearance(frames[i], 0, PoseEstimator.HomographyFromCorners(truth, def.ImageWidthPx, def.ImageHeightPx)));
                frames[i].Dispose();
            }
            yield return ($"real {c.Id}", list);
        }
    }

    private static IEnumerable<(string, List<AppearanceVerdict>)> Synthetic(TargetDatabase db, FrameFactory factory, int n)
    {
        using var tracker = new PlanarTracker(db, DeskScenarios.Camera);
        var camera = DeskScenarios.Camera;
        // Each dress function adds its covering to a finished shot. Those that draw random numbers
        // use the same generator as the pose, so an extra draw changes the later shots of that
        // kind.
        var kinds = new (string Name, PageKind Kind, Func<Random, DeskShot, DeskShot> Dress)[]
        {
            ("page, plain", PageKind.Target, (_, s) => s),
            ("page, object on it", PageKind.Target, (r, s) => s with { Occluders = [Object(r)] }),
            ("page, dotted object on it", PageKind.Target, (r, s) => s with { Occluders = [Object(r) with { Textured = true }] }),
            ("page, hand from an edge", PageKind.Target, (r, s) => s with { Occluders = [Edge(r)] }),
            ("page, fingertip", PageKind.Target, (r, s) => s with { Finger = new Fingertip(40 + (r.NextDouble() * 220), 30 + (r.NextDouble() * 150), 15 + (10 * r.NextDouble())) }),
            ("altered look-alike", PageKind.Altered, (_, s) => s),
            ("altered look-alike, object", PageKind.Altered, (r, s) => s with { Occluders = [Object(r) with { Textured = true }] }),
            ("mirrored page", PageKind.Mirrored, (_, s) => s),
        };
        foreach (var (name, kind, dress) in kinds)
        {
            // The seed depends on the length of the name, so "page, plain" with 11 characters
            // gives 11 × 7919 = 87109. Renaming a kind to another length changes its frames and
            // makes earlier figures incomparable.
            var rng = new Random(name.Length * 7919);
            // ToList runs the random draws once and in order. Left lazy, the query would draw new
            // shots at each enumeration, and the specs read below would no longer match the
            // rendered frames.
            var specs = Enumerable.Range(0, n).Select(i =>
            {
                // Distance runs from 0.3 to 0.8, tilt from 0 to 50 and roll over the full circle
                // from -180 to 180.
                double d = 0.3 + (rng.NextDouble() * 0.5), tilt = rng.NextDouble() * 50, roll = (rng.NextDouble() * 360) - 180;
                var shot = new DeskShot
                {
                    Pose = PagePose.Facing(d, tilt, roll, 0, (rng.NextDouble() - 0.5) * 0.04),
                    Camera = camera,
                    Seed = 123000 + i,
                    NoiseSigma = 1 + (4 * rng.NextDouble()),
                    BlurSigma = 0.5 + (1.2 * rng.NextDouble()),
                };
                return new FrameSpec(i % db.Targets.Count, kind, dress(rng, shot));
            }).ToList();
            var frames = Enumerable.Range(0, n).Select(_ => new Mat()).ToArray();
            var truths = factory.Render(specs, frames);
            var list = new List<AppearanceVerdict>();
            for (var i = 0; i < n; i++)
            {
                // Pages with half or less of their area in view are not judged, so the n column
                // can be smaller than the number rendered.
                if (truths[i].VisibleFraction(camera.Width, camera.Height) > 0.5)
                {
                    list.Add(tracker.InspectAppearance(frames[i], specs[i].Target, truths[i].Homography));
                }
                frames[i].Dispose();
            }
            yield return (name, list);
        }
    }

    /// <summary>An object lying on the page (5–25 % of it), away from the edges.</summary>
    private static Occluder Object(Random r)
    {
        // With a share of 10 % the area is 6237 of the page's 62370 square millimetres, and an
        // aspect of 1 then gives a square of about 79 mm. Dividing the area by the width keeps the
        // share whatever the aspect.
        double area = (0.05 + (0.2 * r.NextDouble())) * 297 * 210, aspect = 0.5 + r.NextDouble();
        double w = Math.Min(250, Math.Sqrt(area * aspect)), h = Math.Min(180, area / w);
        // The ranges 277 - w and 190 - h are the page size less 20 and the object, so a margin of
        // at least 10 mm stays on all four sides.
        return new Occluder(10 + (r.NextDouble() * (277 - w)), 10 + (r.NextDouble() * (190 - h)), w, h);
    }

    /// <summary>A hand or sheet reaching in from one edge (10–40 % of the page).</summary>
    private static Occluder Edge(Random r)
    {
        // The strip runs the full length of its edge, so its depth alone sets the covered share. A
        // share of 0.25 on the right edge starts at 222.75 and is 74.25 wide.
        var share = 0.1 + (0.3 * r.NextDouble());
        return r.Next(4) switch
        {
            0 => new Occluder(0, 0, 297 * share, 210),
            1 => new Occluder(297 * (1 - share), 0, 297 * share, 210),
            2 => new Occluder(0, 0, 297, 210 * share),
            _ => new Occluder(0, 210 * (1 - share), 297, 210 * share),
        };
    }

    private static string Line(string name, List<AppearanceVerdict> v)
    {
        // Percentile by rank without interpolation: 0 gives the minimum, and 1 is clamped to the
        // last index and gives the maximum. With 20 values, 0.05 picks index 1, the second
        // smallest.
        double P(Func<AppearanceVerdict, double> f, double p)
        {
            var s = v.Select(f).OrderBy(x => x).ToList();
            return s.Count == 0 ? double.NaN : s[Math.Min(s.Count - 1, (int)(p * s.Count))];
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"{name,-37} {v.Count,5} {v.Count(x => x.Accepted),8} {P(x => x.MatchedShare, 0.05),8:P0} {P(x => x.MatchedShare, 0.5),9:P0} {P(x => x.ConflictShare, 0),9:P0} {P(x => x.ConflictShare, 0.5),9:P0} {P(x => x.ConflictShare, 0.95),9:P0} {P(x => x.ConflictShare, 1),9:P0} {P(x => x.UnexplainedShare, 0),9:P0} {P(x => x.UnexplainedShare, 0.05),9:P0} {P(x => x.UnexplainedShare, 0.5),9:P0} {P(x => x.UnexplainedShare, 0.95),9:P0} {P(x => x.UnexplainedShare, 1),9:P0}");
    }
}
