using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Content;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.Tracking;
using Folio.Platform.Vision;
using Folio.Platform.Vision.Camera;
using Folio.Platform.Vision.Feed;
using Folio.Platform.Vision.Targets;
using Folio.ar;
using Folio.platform;
using Folio.scenes;

namespace Folio.Bench.Ar;

/// <summary>
/// The AR lesson as a pupil meets it, headless: how long from the breathing page coming into the desk
/// camera's view to the first frame that draws its lesson on it (the real tracker on its threads, frames
/// stepped at 60 a second in real time), and whether 200 found and lost pages leave scenes or memory
/// behind. Run with <c>dotnet run -c Release --project bench/Folio.Bench -- ar [entries] [cycles]</c>.
/// </summary>
internal static class ArLessonRunner
{
    private const string PageName = "breathing_lungs";
    private const double FrameSeconds = 1.0 / 60;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static readonly PagePose InView = PagePose.Facing(0.42, 20, 4, -6, 0.01, -0.01);
    private static readonly PagePose Away = PagePose.Facing(0.42, 20, 4, -6, 1.5, -0.01);

    public static void Run(string[] args)
    {
        var entries = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var e) ? e : 20;
        var cycles = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var c) ? c : 200;
        var content = ContentLocation.Require();
        var total = Stopwatch.StartNew();
        ResetFlags();
        Latency(content, entries);
        ResetFlags();
        Soak(content, cycles);
        ResetFlags();
        Console.WriteLine($"(benchmark took {total.Elapsed.TotalSeconds:F0} s)");
    }

    /// <summary>Part (a): the page enters the view again and again; each entry is timed to found and to the lesson's first drawn frame.</summary>
    private static void Latency(string content, int entries)
    {
        var database = TargetDatabase.Load(Path.Combine(content, "targets", "targets.json"));
        using var host = new HeadlessHost(FolioContent.Scenes(content), log: new Log());
        var desk = new DeskCameraSource(database.Targets) { Pose = Away };
        desk.Page = database.Targets.ToList().FindIndex(t => t.Name == PageName);
        using var feed = new VisionTrackingFeed(desk, database, host.Engine);
        host.Engine.Tracking.FeedFactory = () => feed;
        var ar = host.Scenes.LoadScene(ArPagesScene.Name) ?? throw new InvalidOperationException(string.Join("\n", host.Engine.Log.Recent));
        var target = ar.Find(PageName)!.GetComponent<ImageTarget>()!;
        var probe = host.Engine.AddSystem(new FirstDrawProbe(host.Engine, target), FramePhase.PreRender);
        var page = Vector3.Transform(EnginePose.PageToCamera(InView).Translation, ar.Find("ARCamera")!.Transform.LocalToWorldMatrix);
        Require(host.WaitUntil(() => feed.IsTracking && feed.ShownFrame > 10, Patience), "the tracker never got going");

        var toFound = new List<Entry>();
        var toShown = new List<Entry>();
        var foundToShown = new List<Entry>();
        var offPage = new List<double>();
        for (var i = 0; i < entries; i++)
        {
            desk.Pose = Away;
            Require(host.WaitUntil(() => !target.IsTracked && ArState() == "Idle" && host.Scenes.SceneCount == 1, Patience), "the page was not let go");
            // A few camera frames of bare desk, so each entry starts from a tracker that has settled on nothing.
            Paced(host, 20, () => false);

            probe.Reset();
            var startFrame = host.Engine.Clock.FrameCount;
            desk.Pose = InView;
            Require(Paced(host, (int)(Patience.TotalSeconds * 60), () => probe.Shown is not null), "the lesson never showed");
            var found = probe.Found!.Value;
            var shown = probe.Shown!.Value;
            toFound.Add(new Entry(found.Frame - startFrame, found.Ticks));
            toShown.Add(new Entry(shown.Frame - startFrame, shown.Ticks));
            foundToShown.Add(new Entry(shown.Frame - found.Frame, shown.Ticks - found.Ticks));
            offPage.Add(Vector3.Distance(probe.ShownAt, page) * 1000);
        }

        Console.WriteLine($"AR lesson latency: {entries} entries of the {PageName} page into the desk camera's view, 60 fps steps in real time");
        Console.WriteLine();
        Console.WriteLine("| stretch | frames median | frames p90 | frames max | ms median | ms p90 | ms max |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        Row("page in view → found", toFound, probe);
        Row("found → lesson drawn", foundToShown, probe);
        Row("page in view → lesson drawn", toShown, probe);
        offPage.Sort();
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first entry (nothing read or compiled yet): {toShown[0].Frames} frames, {probe.Milliseconds(toShown[0].Ticks):0} ms to the lesson drawn"));
        Console.WriteLine($"found → lesson drawn, frames, entry by entry: {string.Join(' ', foundToShown.Select(e => e.Frames))}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"lesson root on its first drawn frame: {Percentile(offPage, 0.5):0.0} mm from the page's true place (median), {offPage[^1]:0.0} mm at most"));
        Console.WriteLine();
    }

    /// <summary>Part (b): found and lost pages one after another through a scripted feed, loading the real lesson each time.</summary>
    private static void Soak(string content, int cycles)
    {
        using var host = new HeadlessHost(FolioContent.Scenes(content), log: new Log());
        var feed = new ScriptFeed();
        host.Engine.Tracking.FeedFactory = () => feed;
        var ar = host.Scenes.LoadScene(ArPagesScene.Name) ?? throw new InvalidOperationException(string.Join("\n", host.Engine.Log.Recent));
        var pose = EnginePose.PageToCamera(InView);
        host.Step(2);

        Console.WriteLine($"AR lesson soak: {cycles} found/lost cycles of the {PageName} page (scripted feed, the real lesson scene)");
        Console.WriteLine();
        Console.WriteLine("| cycles | scenes open | assets held | managed heap after full GC, MB |");
        Console.WriteLine("|---|---|---|---|");
        Sample(host, 0);
        var cycleMs = new List<double>();
        for (var i = 1; i <= cycles; i++)
        {
            var clock = Stopwatch.StartNew();
            feed.Report(s =>
            {
                s.ReportFound(PageName);
                s.ReportPose(PageName, pose);
            });
            Require(host.WaitUntil(() => host.Scenes.GetSceneByName(PageName) is { IsLoaded: true } && !ARManager.working, Patience), $"cycle {i}: the lesson never loaded");
            host.Step();
            feed.Report(s => s.ReportLost(PageName));
            host.Step(2);
            Require(ArState() == "Idle" && host.Scenes.GetSceneByName(PageName) is null, $"cycle {i}: the lesson was not removed");
            cycleMs.Add(clock.Elapsed.TotalMilliseconds);
            if (i % 50 == 0 || i == cycles)
            {
                Sample(host, i);
            }
        }
        cycleMs.Sort();
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"one cycle (load, one frame shown, unload): {Percentile(cycleMs, 0.5):0} ms median, {Percentile(cycleMs, 0.9):0} ms p90; scenes open now: {string.Join(", ", host.Scenes.LoadedScenes.Select(s => s.Name))}; AR scene {(ar.IsLoaded ? "open" : "closed")}"));
        Console.WriteLine();
    }

    private static void Sample(HeadlessHost host, int cycle)
    {
        // Finalizers first, so what the previous part left to them is not counted here.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var heap = GC.GetTotalMemory(forceFullCollection: true) / 1e6;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {cycle} | {host.Scenes.SceneCount} | {host.Engine.Assets.Count} | {heap:0.0} |"));
    }

    /// <summary>Steps frames at 60 a second of real time until <paramref name="done"/> holds or <paramref name="frames"/> have run.</summary>
    private static bool Paced(HeadlessHost host, int frames, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }
            host.Step();
            var due = (i + 1) * FrameSeconds;
            while (clock.Elapsed.TotalSeconds < due)
            {
                Thread.Sleep(1);
            }
        }
        return done();
    }

    private static void Row(string name, List<Entry> entries, FirstDrawProbe probe)
    {
        var frames = entries.Select(e => (double)e.Frames).Order().ToList();
        var ms = entries.Select(e => probe.Milliseconds(e.Ticks)).Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {Percentile(frames, 0.5):0} | {Percentile(frames, 0.9):0} | {frames[^1]:0} | {Percentile(ms, 0.5):0} | {Percentile(ms, 0.9):0} | {ms[^1]:0} |"));
    }

    private static double Percentile(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1)];

    private static void Require(bool condition, string problem)
    {
        if (!condition)
        {
            throw new InvalidOperationException(problem);
        }
    }

    private static string ArState() => (ARManager.working, ARManager.loaded, ARManager.lostQueued) == (false, false, false) ? "Idle" : "Busy";

    private static void ResetFlags()
    {
        ARManager.appIsPaused = false;
        ARManager.working = false;
        ARManager.loaded = false;
        ARManager.lostQueued = false;
    }

    /// <summary>One stretch of one entry: its length in frames and in stopwatch ticks.</summary>
    private readonly record struct Entry(long Frames, long Ticks);

    /// <summary>A moment the probe saw: the frame number and the stopwatch ticks since its reset.</summary>
    private readonly record struct Moment(long Frame, long Ticks);

    /// <summary>
    /// Looks at every frame just before it is drawn: the first frame with the page found, and the first
    /// whose draw includes the lesson (its scene live and its lungs drawn), with where the lesson stands then.
    /// </summary>
    private sealed class FirstDrawProbe(Engine engine, ImageTarget target) : IFrameSystem
    {
        private long start = Stopwatch.GetTimestamp();

        public Moment? Found { get; private set; }

        public Moment? Shown { get; private set; }

        public Vector3 ShownAt { get; private set; }

        public void Reset()
        {
            start = Stopwatch.GetTimestamp();
            Found = null;
            Shown = null;
        }

        public double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

        public void Advance(float deltaTime)
        {
            if (Shown is not null)
            {
                return;
            }
            var now = new Moment(engine.Clock.FrameCount, Stopwatch.GetTimestamp() - start);
            if (Found is null && target.IsTracked)
            {
                Found = now;
            }
            if (engine.Scenes.GetSceneByName(PageName) is { IsLoaded: true } scene
                && scene.Find(PageName) is { ActiveInHierarchy: true } root
                && root.GetComponent<ShowLungsDetails>()?.meshRenderer is { Enabled: true, SceneObject.ActiveInHierarchy: true })
            {
                Shown = now;
                ShownAt = root.Transform.Position;
            }
        }
    }

    /// <summary>A feed that reports what it is given at the next poll.</summary>
    private sealed class ScriptFeed : ITrackingFeed
    {
        private Action<TrackingService>? pending;

        public string CameraName => "script";

        public bool IsRealCamera => false;

        public Texture2D? Image => null;

        public float VerticalFieldOfView => 45;

        public void Report(Action<TrackingService> report) => pending += report;

        public void Poll(TrackingService service)
        {
            var report = pending;
            pending = null;
            report?.Invoke(service);
        }

        public bool TrySetFocusMode(CameraFocusMode mode) => false;

        public void SetPaused(bool paused)
        {
        }

        public void Dispose()
        {
        }
    }
}
