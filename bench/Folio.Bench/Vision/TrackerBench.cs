/*
 * Measures the page tracker on rendered and real frames and prints a table of accuracy, CPU time
 * and allocation, followed by notes. Run picks the mode from the arguments; a full run passes one
 * tracker through the scenario methods, which append to shared lists of rows and notes that are
 * printed at the end. A scenario typically builds its frame specs, has the factory render them in
 * parallel, resets the tracker and then feeds it the frames in order. That reset matters because
 * the tracker carries state from frame to frame. FalseFounds and the idle part of Buttons count
 * events instead of time, so they run in parallel with a tracker per thread.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Folio.Platform.Content;
using Folio.Platform.Vision;
using Folio.Platform.Vision.Buttons;
using Folio.Platform.Vision.Evaluation;
using Folio.Platform.Vision.Rendering;
using Folio.Platform.Vision.Targets;
using Folio.Platform.Vision.Tracking;
using OpenCvSharp;

namespace Folio.Bench.Vision;

/// <summary>
/// The tracker's accuracy and latency table on a synthetic bank with ground truth (fixed seeds).
/// Frames are rendered on all cores; the tracker is timed on one thread with OpenCV limited to one
/// thread, by that thread's CPU time. Corner error is the RMS of the four corner distances. "ok" = right page found within 5 px.
/// Usage: <c>dotnet run -c Release --project bench/Folio.Bench -- tracker [--quick] [--real | --camera-size | --case ID | --appearance]</c>
/// (<c>--real</c>: only the real camera set; <c>--camera-size</c>: only its frames resized to 640 px wide; <c>--case ID</c>: one real case, tracker only;
/// <c>--appearance</c>: the appearance check's distributions).
/// </summary>
internal static class TrackerBench
{
    /// <summary>
    /// The same limit judges the tracker and the plain matchers, so their ok columns can be
    /// compared.
    /// </summary>
    private const double OkPx = 5;
    /// <summary>
    /// Time between frames at 30 frames per second, as the corner filter is told.
    /// </summary>
    private const double Dt = 1 / 30.0;
    private static readonly CameraIntrinsics Camera = DeskScenarios.Camera;

    /// <summary>
    /// The appearance mode is looked at first, then the camera size; both return before the real
    /// set and the synthetic bank are run.
    /// </summary>
    public static void Run(string[] args)
    {
        var quick = args.Contains("--quick");
        // Set before any mode runs, because the clock reads the CPU time of the calling thread
        // only and would miss work that OpenCV gave to others.
        Cv2.SetNumThreads(1);
        if (args.Contains("--appearance"))
        {
            var adb = TargetDatabase.Load(Path.Combine(FindContent(), "targets.json"));
            using var afactory = new FrameFactory(adb, FindContent());
            AppearanceBench.Run(adb, afactory, quick ? 60 : 200);
            return;
        }
        if (args.Contains("--camera-size"))
        {
            var sizeNotes = new List<string>();
            RealPagesBench.RunAtCameraSize(sizeNotes);
            sizeNotes.ForEach(Console.WriteLine);
            return;
        }
        var caseAt = Array.IndexOf(args, "--case");
        var realNotes = new List<string>();
        // The id is the argument after the switch. Without the switch, or when nothing follows it,
        // null is passed and the real cases are all run.
        RealPagesBench.Run(realNotes, caseAt >= 0 && caseAt + 1 < args.Length ? args[caseAt + 1] : null);
        realNotes.ForEach(Console.WriteLine);
        if (args.Contains("--real") || caseAt >= 0)
        {
            return;
        }
        var content = FindContent();
        var db = TargetDatabase.Load(Path.Combine(content, "targets.json"));
        using var factory = new FrameFactory(db, content);
        using var tracker = new PlanarTracker(db, Camera);
        var rows = new List<Row>();
        var notes = new List<string>();
        var total = Stopwatch.StartNew();

        // Rows and notes print in the order of these calls. The quick figures shrink the samples
        // but leave the kinds of test the same.
        SingleDegradations(db, factory, tracker, rows, quick ? 4 : 15);
        Motion(db, factory, tracker, rows, quick ? 40 : 150);
        Mixed(db, factory, tracker, rows, quick ? 150 : 500);
        Still(db, factory, tracker, notes);
        FoundLost(db, factory, tracker, notes, quick ? 6 : 24);
        FalseFounds(db, factory, notes, quick ? 600 : 5400);
        Buttons(db, factory, tracker, notes, quick ? 2 : 8, quick ? 1000 : 10000);

        Console.WriteLine();
        Console.WriteLine("ms = CPU time of the tracking thread (OpenCV held to it), so other load on the machine does not count");
        Console.WriteLine($"{"case",-26} {"frames",6} {"ok %",6} {"err p50",8} {"err p90",8} {"ms p50",7} {"ms p95",7} {"alloc B/frame",13}");
        foreach (var r in rows)
        {
            Console.WriteLine(r.ToString());
        }
        Console.WriteLine();
        foreach (var n in notes)
        {
            Console.WriteLine(n);
        }
        Console.WriteLine($"(benchmark took {total.Elapsed.TotalSeconds:F0} s)");
    }

    /// <summary>
    /// The error percentiles cover only the frames that count as ok, so read them together with the
    /// ok share.
    /// </summary>
    private sealed record Row(string Name, int Frames, double OkPct, double ErrP50, double ErrP90, double MsP50, double MsP95, double Alloc)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Name,-26} {Frames,6} {OkPct,6:F1} {ErrP50,8:F3} {ErrP90,8:F3} {MsP50,7:F2} {MsP95,7:F2} {Alloc,13:F0}");
    }

    /// <summary>Measurements of one tracked frame.</summary>
    private readonly record struct Sample(bool Ok, bool Found, double Error, double Ms, long Alloc, TrackingMode Mode);

    /// <summary>
    /// Runs the tracker on one frame and compares the answer with the truth. Only Process lies
    /// between the two clock readings; the comparison is done afterwards and is not timed.
    /// </summary>
    private static Sample Measure(PlanarTracker tracker, Mat frame, DeskTruth truth, int target, out TrackingResult result)
    {
        var a0 = GC.GetAllocatedBytesForCurrentThread();
        var t0 = ThreadClock.NowMs();
        result = tracker.Process(frame);
        var ms = ThreadClock.NowMs() - t0;
        var alloc = GC.GetAllocatedBytesForCurrentThread() - a0;
        // A page found under the wrong index counts as found but not as right, and its error is
        // NaN.
        var right = result.Found && result.TargetIndex == target;
        var err = right ? result.Corners.RmsDistance(truth.Corners) : double.NaN;
        // Comparing NaN with the limit gives false, so a wrong or missing page can never be ok.
        return new Sample(right && err <= OkPx, result.Found, err, ms, alloc, result.Mode);
    }

    /// <summary>
    /// The optional filter narrows the time and allocation columns only; the frame count and the ok
    /// share still cover all samples. An empty list gives 0 % and NaN instead of a division by
    /// zero.
    /// </summary>
    private static Row Summarise(string name, IReadOnlyList<Sample> s, Func<Sample, bool>? timed = null)
    {
        var errs = s.Where(x => x.Ok).Select(x => x.Error).ToList();
        var t = s.Where(timed ?? (_ => true)).ToList();
        return new Row(name, s.Count, 100.0 * s.Count(x => x.Ok) / Math.Max(1, s.Count), Pct(errs, 0.5), Pct(errs, 0.9),
            Pct(t.Select(x => x.Ms).ToList(), 0.5), Pct(t.Select(x => x.Ms).ToList(), 0.95), t.Count == 0 ? double.NaN : t.Average(x => (double)x.Alloc));
    }

    /// <summary>
    /// Sorts the list it is given, so pass one whose order no longer matters. There is no
    /// interpolation: with 10 values, 0.5 picks index 5, the sixth smallest, and the index is
    /// clamped so that 1 gives the last.
    /// </summary>
    private static double Pct(List<double> v, double p)
    {
        if (v.Count == 0)
        {
            return double.NaN;
        }
        v.Sort();
        return v[Math.Min(v.Count - 1, (int)(p * v.Count))];
    }

    /// <summary>
    /// Makes a separate Mat per slot, as the parallel renderer writes to them at the same time. The
    /// caller must dispose them.
    /// </summary>
    private static Mat[] Mats(int n) => Enumerable.Range(0, n).Select(_ => new Mat()).ToArray();

    private static void Dispose(Mat[] mats)
    {
        foreach (var m in mats)
        {
            m.Dispose();
        }
    }

    /// <summary>One degradation at a time, each frame detected from scratch.</summary>
    private static void SingleDegradations(TargetDatabase db, FrameFactory factory, PlanarTracker tracker, List<Row> rows, int perStep)
    {
        var bank = DeskScenarios.SingleDegradations(db.Targets.Count, perStep).ToList();
        var frames = Mats(bank.Count);
        var truths = factory.Render(bank.Select(b => new FrameSpec(b.Target, PageKind.Target, b.Shot)).ToList(), frames);
        var samples = new List<(DeskScenario Scenario, Sample Sample)>();
        for (var i = 0; i < bank.Count; i++)
        {
            // Without this reset the tracker could follow on from the frame before, and the
            // figures would no longer be those of detection.
            tracker.Reset();
            samples.Add((bank[i], Measure(tracker, frames[i], truths[i], bank[i].Target, out _)));
        }
        rows.Add(Summarise("ours, whole bank", samples.Select(x => x.Sample).ToList()));
        // Called before the frames are disposed, since the plain matchers search the same images.
        PlainBaselines(db, bank, frames, truths, rows);
        Dispose(frames);
        // The easy part of the bank: the roll and noise groups in full, and of the distance group
        // only case 1.
        var clean = samples.Where(x => x.Scenario.Group is "roll" or "noise" || (x.Scenario.Group == "distance" && x.Scenario.Case == "1")).Select(x => x.Sample).ToList();
        rows.Add(Summarise("detection (plain views)", clean));
        // Groups come out in the order of their first sample, so the rows follow the order of the
        // bank.
        foreach (var g in samples.GroupBy(x => (x.Scenario.Group, x.Scenario.Case)))
        {
            rows.Add(Summarise($"{g.Key.Group} {g.Key.Case}", g.Select(x => x.Sample).ToList()));
        }
    }

    /// <summary>The whole degradation bank searched by plain ORB and AKAZE for the page shown (they know which page it is), and by the tracker.</summary>
    private static void PlainBaselines(TargetDatabase db, List<DeskScenario> bank, Mat[] frames, DeskTruth[] truths, List<Row> rows)
    {
        foreach (var (name, make) in new (string, Func<string, IPageFinder>)[] { ("plain ORB, whole bank", PlainFeatureFinder.Orb), ("plain AKAZE, whole bank", PlainFeatureFinder.Akaze) })
        {
            // One finder per target is built outside the timed section, so the cost of the page's
            // own features is not charged to the frames.
            var finders = db.Targets.Select(t => make(t.ImagePath)).ToArray();
            var samples = new List<Sample>();
            for (var i = 0; i < bank.Count; i++)
            {
                var a0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = ThreadClock.NowMs();
                var a = finders[bank[i].Target].Find(frames[i]);
                var ms = ThreadClock.NowMs() - t0;
                var alloc = GC.GetAllocatedBytesForCurrentThread() - a0;
                var err = a.Found ? a.Corners.RmsDistance(truths[i].Corners) : double.NaN;
                // Marked as detected because these finders search each frame from scratch.
                samples.Add(new Sample(a.Found && err <= OkPx, a.Found, err, ms, alloc, TrackingMode.Detected));
            }
            foreach (var f in finders)
            {
                f.Dispose();
            }
            rows.Add(Summarise(name, samples));
        }
    }

    /// <summary>The page slides and turns at a given speed in pixels per frame, with matching motion blur.</summary>
    private static void Motion(TargetDatabase db, FrameFactory factory, PlanarTracker tracker, List<Row> rows, int length)
    {
        foreach (var speed in new[] { 0.0, 10, 20, 35, 50 })
        {
            var samples = new List<Sample>();
            for (var t = 0; t < db.Targets.Count; t++)
            {
                var specs = new List<FrameSpec>();
                // The direction of travel differs by target: 20 degrees for the first, 60 for the
                // second and so on.
                double x = 0, dir = 1, angle = 20 + (40 * t);
                // In a pinhole camera a pixel spans distance divided by focal length, which turns
                // a speed in pixels into metres on the page.
                var metresPerPx = DeskScenarios.BaseDistance / Camera.Fx;
                for (var i = 0; i < length; i++)
                {
                    // The page is first seen lying still, then speeds up over ten frames and
                    // bounces across the middle of the view so it stays mostly visible.
                    var v = speed * Math.Clamp((i - 5) / 10.0, 0, 1);
                    // The ramp is zero up to frame 5 and full from frame 15. At a speed of 20,
                    // frame 10 moves by 10 pixels.
                    x += dir * v * metresPerPx;
                    // The step that crosses 0.07 is kept and only the direction turns, so the page
                    // goes slightly past the limit before it comes back.
                    if (Math.Abs(x) > 0.07)
                    {
                        dir = -dir;
                    }
                    var a = angle * Math.PI / 180;
                    var pose = PagePose.Facing(DeskScenarios.BaseDistance, 20, 5 + (0.2 * i), 0, x * Math.Cos(a), x * Math.Sin(a) * 0.6);
                    // The blur is half of this frame's movement along the direction of travel, so
                    // it grows with the ramp. Seeds of different targets stay apart as long as a
                    // sequence has at most 1000 frames.
                    specs.Add(new FrameSpec(t, PageKind.Target, new DeskShot { Pose = pose, Camera = Camera, Seed = 9000 + (t * 1000) + i, MotionBlurPx = v * 0.5, MotionBlurAngleDeg = angle }));
                }
                var frames = Mats(specs.Count);
                var truths = factory.Render(specs, frames);
                // Clears what was learnt from the previous target's sequence, so each one starts
                // with a detection.
                tracker.Reset();
                for (var i = 0; i < specs.Count; i++)
                {
                    samples.Add(Measure(tracker, frames[i], truths[i], t, out _));
                }
                Dispose(frames);
            }
            // Times cover tracking steps only, so the first detection and any later one do not
            // blur them; the ok share still includes those frames.
            rows.Add(Summarise($"motion {speed} px/f (track)", samples, s => s.Mode == TrackingMode.Tracked));
        }
    }

    /// <summary>Long sequences mixing motion, blur, light, noise, covering and fingers.</summary>
    private static void Mixed(TargetDatabase db, FrameFactory factory, PlanarTracker tracker, List<Row> rows, int length)
    {
        var samples = new List<Sample>();
        for (var t = 0; t < db.Targets.Count; t++)
        {
            var rng = new Random(77 + t);
            // Eight random phases, one for each slow wave below, so targets get different but
            // repeatable sequences. The sideways offset and the speed share phase 4.
            var ph = Enumerable.Range(0, 8).Select(_ => rng.NextDouble() * 6.28).ToArray();
            var specs = new List<FrameSpec>();
            for (var i = 0; i < length; i++)
            {
                // Frame number to seconds at 30 frames per second; the waves below are functions
                // of this time.
                var s = i / 30.0;
                var d = 0.42 + (0.12 * Math.Sin((0.31 * s) + ph[0]));
                var tilt = 25 + (20 * Math.Sin((0.23 * s) + ph[1]));
                var roll = 30 * Math.Sin((0.17 * s) + ph[2]);
                var yaw = 12 * Math.Sin((0.29 * s) + ph[3]);
                double ox = 0.05 * Math.Sin((0.5 * s) + ph[4]), oy = 0.03 * Math.Sin((0.43 * s) + ph[5]);
                // The cosine is the rate of change of the sine in the sideways offset, so the blur
                // is strongest where that movement is fastest and vanishes where it turns.
                var speedPx = 25 * Math.Abs(Math.Cos((0.5 * s) + ph[4]));
                // True for frames 81 to 99 of every 120. The finger further down shows in frames
                // 31 to 44 of every 90, so the two overlap in some cycles and not in others.
                var covered = i % 120 is > 80 and < 100;
                specs.Add(new FrameSpec(t, PageKind.Target, new DeskShot
                {
                    Pose = PagePose.Facing(d, tilt, roll, yaw, ox, oy),
                    Camera = Camera,
                    Seed = 20000 + (t * 1000) + i,
                    MotionBlurPx = speedPx * 0.4,
                    MotionBlurAngleDeg = 10,
                    BlurSigma = 0.6 + (0.8 * Math.Abs(Math.Sin((0.11 * s) + ph[6]))),
                    NoiseSigma = 2 + (3 * Math.Abs(Math.Sin((0.07 * s) + ph[7]))),
                    LightGradient = 0.3,
                    Occluders = covered ? [new Occluder(0, 0, 90, 210)] : [],
                    Finger = i % 90 is > 30 and < 45 ? new Fingertip(230, 140) : null,
                }));
            }
            var frames = Mats(specs.Count);
            var truths = factory.Render(specs, frames);
            tracker.Reset();
            for (var i = 0; i < specs.Count; i++)
            {
                samples.Add(Measure(tracker, frames[i], truths[i], t, out _));
            }
            Dispose(frames);
        }
        rows.Add(Summarise($"mixed {length}-frame x{db.Targets.Count}", samples));
        // These two rows split the first by how the answer was reached; a frame with any other
        // mode is counted only in the first.
        rows.Add(Summarise("  of which tracking steps", samples.Where(s => s.Mode == TrackingMode.Tracked).ToList()));
        rows.Add(Summarise("  of which detections", samples.Where(s => s.Mode == TrackingMode.Detected).ToList()));
    }

    /// <summary>A page lying still: how much the corners jitter frame to frame, raw and filtered.</summary>
    private static void Still(TargetDatabase db, FrameFactory factory, PlanarTracker tracker, List<string> notes)
    {
        // The pose is the same in all 300 frames and only the seed changes, so any movement of the
        // corners is error and not motion.
        var specs = Enumerable.Range(0, 300).Select(i => new FrameSpec(0, PageKind.Target, new DeskShot { Pose = PagePose.Facing(0.45, 25, 8), Camera = Camera, Seed = 40000 + i })).ToList();
        var frames = Mats(specs.Count);
        factory.Render(specs, frames);
        tracker.Reset();
        var filter = new CornerFilter();
        var raw = new List<Quad>();
        var filtered = new List<Quad>();
        foreach (var f in frames)
        {
            var r = tracker.Process(f);
            if (r.Found)
            {
                // Only found frames enter, and both lists grow together, so the raw and filtered
                // figures cover the same frames.
                raw.Add(r.Corners);
                filtered.Add(filter.Filter(r.Corners, Dt));
            }
        }
        Dispose(frames);
        // The first 30 found frames are left out, so the start of the tracker and of the filter
        // does not count as jitter.
        notes.Add(string.Create(CultureInfo.InvariantCulture, $"still page: jitter raw {Jitter(raw.Skip(30).ToList()):F4} px, filtered {Jitter(filtered.Skip(30).ToList()):F4} px (RMS corner deviation from the mean, {raw.Count}/300 found)"));
    }

    /// <summary>
    /// Takes the mean squared distance of each corner from its own average position, averages the
    /// four and takes the root. If each corner switches evenly between 1 px left and 1 px right of
    /// its mean, the result is 1. Fewer than two quads give NaN, as there is nothing to compare.
    /// </summary>
    private static double Jitter(List<Quad> q)
    {
        if (q.Count < 2)
        {
            return double.NaN;
        }
        double s = 0;
        for (var c = 0; c < 4; c++)
        {
            double mx = q.Average(x => x[c].X), my = q.Average(x => x[c].Y);
            s += q.Average(x => ((x[c].X - mx) * (x[c].X - mx)) + ((x[c].Y - my) * (x[c].Y - my)));
        }
        return Math.Sqrt(s / 4);
    }

    /// <summary>Episodes of desk, page, desk: frames until found and lost after hysteresis, and flicker.</summary>
    private static void FoundLost(TargetDatabase db, FrameFactory factory, PlanarTracker tracker, List<string> notes, int episodes)
    {
        var toFind = new List<int>();
        var toLose = new List<int>();
        int flicker = 0, never = 0;
        var rng = new Random(5);
        for (var e = 0; e < episodes; e++)
        {
            var t = e % db.Targets.Count;
            double d = 0.35 + (rng.NextDouble() * 0.3), tilt = rng.NextDouble() * 40, roll = (rng.NextDouble() - 0.5) * 60;
            // The page is there in frames 10 to 39 and missing before and after. Pose and camera
            // drift on through all 50 frames, so they do not jump when it appears.
            var specs = Enumerable.Range(0, 50).Select(i => new FrameSpec(t, i is >= 10 and < 40 ? PageKind.Target : PageKind.None,
                new DeskShot { Pose = PagePose.Facing(d + (0.001 * i), tilt, roll + (0.3 * i)), Camera = Camera, Seed = 50000 + (e * 100) + i })).ToList();
            var frames = Mats(specs.Count);
            factory.Render(specs, frames);
            tracker.Reset();
            // A new filter for each episode, so no hysteresis is carried over from the last one.
            var state = new TrackingStateFilter();
            int foundAt = -1, lostAt = -1, transitions = 0;
            for (var i = 0; i < frames.Length; i++)
            {
                var r = tracker.Process(frames[i]);
                // The filter takes the target index, with -1 for no page, and reports a transition
                // only when its own state changes.
                var tr = state.Update(r.Found ? r.TargetIndex : -1);
                if (tr != TrackingTransition.None)
                {
                    transitions++;
                }
                // Only the first found event from frame 10 on sets the latency; an earlier one on
                // the bare desk still counts as a transition.
                if (tr == TrackingTransition.Found && foundAt < 0 && i >= 10)
                {
                    foundAt = i;
                }
                if (tr == TrackingTransition.Lost && i >= 40 && lostAt < 0)
                {
                    lostAt = i;
                }
            }
            Dispose(frames);
            // An episode without a find is counted as such and adds nothing to the latencies or
            // the flicker.
            if (foundAt < 0)
            {
                never++;
                continue;
            }
            // Counted from 1: found in frame 10, the first with the page, gives 1, and frame 12
            // gives 3.
            toFind.Add(foundAt - 10 + 1);
            // Loss is counted from frame 40 in the same way. The value 99 marks an episode in
            // which no loss came within the ten desk frames, so it stands out in the maximum.
            toLose.Add(lostAt < 0 ? 99 : lostAt - 40 + 1);
            // One find and one loss are expected, so anything beyond two transitions is flicker.
            flicker += Math.Max(0, transitions - 2);
        }
        notes.Add($"found/lost ({episodes} episodes of 10 desk, 30 page, 10 desk frames): found within {Max(toFind)} frames (median {Pct(toFind.Select(x => (double)x).ToList(), 0.5)}), lost within {Max(toLose)} frames, {flicker} extra transitions (flicker), {never} episodes never found");
    }

    private static string Max(List<int> v) => v.Count == 0 ? "-" : v.Max().ToString(CultureInfo.InvariantCulture);

    /// <summary>Desk-only and look-alike frames, in 30-frame runs so tracking runs too: nothing may be found.</summary>
    private static void FalseFounds(TargetDatabase db, FrameFactory factory, List<string> notes, int frames)
    {
        const int run = 30;
        // 5400 frames give 180 runs, 60 of each kind, so 1800 frames per kind.
        var runs = frames / run;
        var rawFound = new ConcurrentDictionary<PageKind, int>();
        var filteredFound = new ConcurrentDictionary<PageKind, int>();
        // A tracker holds state between frames and cannot be shared by parallel runs. Values are
        // tracked so that they can be disposed after the loop.
        using var trackers = new ThreadLocal<PlanarTracker>(() => new PlanarTracker(db, Camera), trackAllValues: true);
        Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, k =>
        {
            // Seeded by the run and not by the thread, so the drawn poses do not depend on
            // scheduling.
            var rng = new Random(60000 + k);
            // The kind changes with each run and the target after every third, so the kinds meet
            // the same targets. Run 7 is an altered page of target 2 when there are more than two
            // targets.
            var kind = (k % 3) switch { 0 => PageKind.None, 1 => PageKind.Altered, _ => PageKind.Mirrored };
            var t = (k / 3) % db.Targets.Count;
            double d = 0.3 + (rng.NextDouble() * 0.5), tilt = rng.NextDouble() * 50, roll = (rng.NextDouble() * 360) - 180;
            var tracker = trackers.Value!;
            // The thread's tracker may still hold the page of an earlier run.
            tracker.Reset();
            var state = new TrackingStateFilter();
            using var frame = new Mat();
            for (var i = 0; i < run; i++)
            {
                // The pose drifts a little from frame to frame, so a false find could be followed
                // as a real page would be.
                factory.RenderOne(new FrameSpec(t, kind, new DeskShot { Pose = PagePose.Facing(d, tilt + (0.2 * i), roll + (0.5 * i), 0, 0.001 * i), Camera = Camera, Seed = (k * run) + i }), frame);
                var r = tracker.Process(frame);
                // Any target counts here, since none of the three kinds shows a real page.
                if (r.Found)
                {
                    rawFound.AddOrUpdate(kind, 1, (_, v) => v + 1);
                }
                // Counts found events and not frames, so a false page that is held for many frames
                // adds one.
                if (state.Update(r.Found ? r.TargetIndex : -1) == TrackingTransition.Found)
                {
                    filteredFound.AddOrUpdate(kind, 1, (_, v) => v + 1);
                }
            }
        });
        foreach (var tr in trackers.Values)
        {
            tr.Dispose();
        }
        // A kind that was never found has no entry and is printed as 0.
        string Count(ConcurrentDictionary<PageKind, int> d, PageKind k) => d.GetValueOrDefault(k).ToString(CultureInfo.InvariantCulture);
        notes.Add($"false founds over {runs * run} frames ({runs / 3 * run} each bare desk / altered look-alike / mirrored page): raw frames found {Count(rawFound, PageKind.None)}/{Count(rawFound, PageKind.Altered)}/{Count(rawFound, PageKind.Mirrored)}, found events after hysteresis {Count(filteredFound, PageKind.None)}/{Count(filteredFound, PageKind.Altered)}/{Count(filteredFound, PageKind.Mirrored)}");
    }

    /// <summary>Fingertip presses (latency) and long runs without a finger, with shadows and motion (false presses).</summary>
    private static void Buttons(TargetDatabase db, FrameFactory factory, PlanarTracker tracker, List<string> notes, int pressesPerTarget, int idleFrames)
    {
        var pressLatency = new List<int>();
        var releaseLatency = new List<int>();
        var missed = 0;
        // Receives the events of one frame; only the first n entries returned by Update are valid,
        // and the rest may be left from before.
        var scratch = new VirtualButtonEvent[4];
        for (var t = 0; t < db.Targets.Count; t++)
        {
            var def = db.Targets[t];
            // The first button of each target is tested, so a target needs at least one.
            var b = def.Buttons[0].PageRectMm(def.WidthMm, def.HeightMm);
            using var detector = new VirtualButtonDetector(def);
            var rng = new Random(70 + t);
            var specs = new List<FrameSpec>();
            var fingerOn = new List<bool>();
            for (var p = 0; p < pressesPerTarget; p++)
            {
                // The fingertip lands between 35 and 65 % of the button's width and height, away
                // from its borders, and stays at that point for the whole press.
                double fx = b.X + (b.W * (0.35 + (0.3 * rng.NextDouble()))), fy = b.Y + (b.H * (0.35 + (0.3 * rng.NextDouble())));
                // A cycle is 12 frames without a finger and 12 with one. The detector therefore
                // sees the bare button before each press, and the next cycle's first half is where
                // the release shows.
                for (var i = 0; i < 24; i++)
                {
                    var on = i >= 12;
                    fingerOn.Add(on);
                    specs.Add(new FrameSpec(t, PageKind.Target, new DeskShot
                    {
                        Pose = PagePose.Facing(0.45, 20 + (2 * Math.Sin(i * 0.3)), 5, 0, 0.002 * Math.Sin(i * 0.2)),
                        Camera = Camera,
                        Seed = 80000 + (t * 10000) + (p * 100) + i,
                        Finger = on ? new Fingertip(fx, fy, 18 + (4 * rng.NextDouble()), 80 + (20 * rng.NextDouble())) : null,
                    }));
                }
            }
            var frames = Mats(specs.Count);
            factory.Render(specs, frames);
            tracker.Reset();
            int onsetFrame = -1, offsetFrame = -1;
            var pressedThisCycle = false;
            for (var i = 0; i < frames.Length; i++)
            {
                // The finger has just come down: latency is counted from here and a new press may
                // be recorded.
                if (i > 0 && fingerOn[i] && !fingerOn[i - 1])
                {
                    onsetFrame = i;
                    pressedThisCycle = false;
                }
                if (i > 0 && !fingerOn[i] && fingerOn[i - 1])
                {
                    offsetFrame = i;
                    // The finger has just been lifted, so a press not reported by now is missed.
                    // This is checked before the frame is processed, so a press reported in this
                    // frame comes too late to change it.
                    if (!pressedThisCycle)
                    {
                        missed++;
                    }
                }
                var r = tracker.Process(frames[i]);
                // Without the right page the detector gets null for the homography, so it is still
                // told about the frame.
                var n = detector.Update(frames[i], r.Found && r.TargetIndex == t ? r.Homography : null, scratch);
                for (var k = 0; k < n; k++)
                {
                    // Only the first press of a cycle is taken, so repeated events do not add
                    // latencies. A press in the first finger frame counts as 1, two frames later
                    // as 3.
                    if (scratch[k].Pressed && onsetFrame >= 0 && !pressedThisCycle)
                    {
                        pressLatency.Add(i - onsetFrame + 1);
                        pressedThisCycle = true;
                    }
                    else if (!scratch[k].Pressed && offsetFrame >= 0)
                    {
                        releaseLatency.Add(i - offsetFrame + 1);
                    }
                }
            }
            // The last cycle ends with the finger on the page, so no lift follows in which the
            // loop could count it as missed.
            if (fingerOn[^1] && !pressedThisCycle)
            {
                missed++;
            }
            Dispose(frames);
        }

        const int run = 50;
        var runs = idleFrames / run;
        var falsePresses = 0;
        // Each thread gets its own tracker and a detector per target, as both are fed a sequence
        // of frames.
        using var trackers = new ThreadLocal<(PlanarTracker Tracker, VirtualButtonDetector[] Detectors)>(
            () => (new PlanarTracker(db, Camera), db.Targets.Select(d => new VirtualButtonDetector(d)).ToArray()), trackAllValues: true);
        Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, k =>
        {
            var (tr, detectors) = trackers.Value;
            var t = k % db.Targets.Count;
            var def = db.Targets[t];
            var b = def.Buttons[0].PageRectMm(def.WidthMm, def.HeightMm);
            var rng = new Random(90000 + k);
            double d = 0.35 + (rng.NextDouble() * 0.25), tilt = rng.NextDouble() * 40, roll = (rng.NextDouble() - 0.5) * 60;
            // Even runs have a soft shadow, centred at a new random point within the button in
            // each frame; odd runs have none.
            var shadow = k % 2 == 0;
            tr.Reset();
            var events = new VirtualButtonEvent[4];
            using var frame = new Mat();
            // Presses are summed per run and added to the shared total once at the end, so the
            // threads meet at a single atomic step.
            var local = 0;
            for (var i = 0; i < run; i++)
            {
                factory.RenderOne(new FrameSpec(t, PageKind.Target, new DeskShot
                {
                    Pose = PagePose.Facing(d + (0.001 * i), tilt + (0.1 * i), roll, 0, 0.0005 * i),
                    Camera = Camera,
                    Seed = 100000 + (k * run) + i,
                    Shadow = shadow ? new SoftShadow(b.X + (b.W * rng.NextDouble()), b.Y + (b.H * rng.NextDouble()), 25 + (15 * rng.NextDouble()), 0.35 + (0.2 * rng.NextDouble())) : null,
                    NoiseSigma = 2 + (2 * rng.NextDouble()),
                }), frame);
                var r = tr.Process(frame);
                var n = detectors[t].Update(frame, r.Found && r.TargetIndex == t ? r.Homography : null, events);
                // The event array is reused between frames, so only its first n entries may be
                // counted.
                local += events.Take(n).Count(e => e.Pressed);
            }
            Interlocked.Add(ref falsePresses, local);
        });
        // Parallel.For returns only when the runs have finished, so no thread still uses these
        // trackers and detectors.
        foreach (var (tr, dets) in trackers.Values)
        {
            tr.Dispose();
            foreach (var det in dets)
            {
                det.Dispose();
            }
        }
        notes.Add($"buttons: {pressLatency.Count} presses, press latency max {Max(pressLatency)} frames (median {Pct(pressLatency.Select(x => (double)x).ToList(), 0.5)}), release latency max {Max(releaseLatency)} frames, {missed} missed presses");
        notes.Add($"buttons: {falsePresses} false presses over {runs * run} frames without a finger (half with a soft shadow on the button)");
    }

    /// <summary>
    /// The folder that holds targets.json and, for the frame factory, the look-alike images.
    /// </summary>
    private static string FindContent() => Path.Combine(ContentLocation.Require(), "targets");
}
