using System.Collections.Concurrent;
using Folio.Platform.Vision.Buttons;
using OpenCvSharp;

namespace Folio.Platform.Vision.Tracking;

/// <summary>A found/lost change of the filtered state.</summary>
public readonly record struct TrackingStateEvent(string Target, bool Found, long Frame);

/// <summary>
/// The newest published tracking state. The consumer reads it between two
/// <see cref="TrackingWorker.TryTakeResults"/> calls; the worker never touches a snapshot the consumer holds.
/// </summary>
public sealed class TrackingSnapshot : IDisposable
{
    /// <summary>Sequence number of the frame this state belongs to.</summary>
    public long FrameNumber { get; internal set; }

    /// <summary>Timestamp the frame was submitted with, seconds.</summary>
    public double Timestamp { get; internal set; }

    /// <summary>The tracker's unfiltered answer for the frame.</summary>
    public TrackingResult Raw { get; internal set; }

    /// <summary>Found after hysteresis; a lesson should show while this is true.</summary>
    public bool Found { get; internal set; }

    /// <summary>Index of the found page (after hysteresis), -1 when none.</summary>
    public int TargetIndex { get; internal set; } = -1;

    /// <summary>Corners after One-Euro filtering (valid while <see cref="Found"/>; held from the last good frame through short losses).</summary>
    public Quad Corners { get; internal set; }

    /// <summary>Pose from the filtered corners.</summary>
    public PagePose Pose { get; internal set; }

    /// <summary>The frame the state was computed on, for drawing the camera image behind the lesson.</summary>
    public Mat Frame { get; } = new();

    /// <summary>Time the tracker spent on the frame, milliseconds.</summary>
    public double ProcessingMs { get; internal set; }

    public void Dispose() => Frame.Dispose();
}

/// <summary>
/// Runs the tracker, hysteresis, corner filter and virtual buttons on a thread of its own, always
/// on the newest submitted frame (older unprocessed frames are dropped). Frames and results pass
/// through triple buffers swapped with <see cref="Interlocked.Exchange(ref int, int)"/>: the
/// producer and the consumer never wait for the worker and take no locks. Events (found, lost,
/// button presses) go through lock-free queues so none is lost when snapshots are skipped.
/// </summary>
public sealed class TrackingWorker : IDisposable
{
    private const int Fresh = 1 << 8;
    private const int IndexMask = 0xFF;

    private readonly PlanarTracker tracker;
    private readonly VirtualButtonDetector?[] buttons;
    private readonly TrackingStateFilter state;
    private readonly bool hasButtons;
    private readonly CornerFilter filter;
    private readonly Mat[] frames = [new(), new(), new()];
    private readonly double[] frameTimes = new double[3];
    private readonly long[] frameNumbers = new long[3];
    private readonly TrackingSnapshot[] results = [new(), new(), new()];
    private readonly ConcurrentQueue<VirtualButtonEvent> buttonEvents = new();
    private readonly ConcurrentQueue<TrackingStateEvent> stateEvents = new();
    private readonly VirtualButtonEvent[] eventScratch = new VirtualButtonEvent[16];
    private readonly SemaphoreSlim signal = new(0, int.MaxValue);
    private readonly Thread thread;
    private volatile bool stop;

    private int frameWrite = 0;
    private int framePending = 1;
    private int frameRead = 2;
    private int resultWrite = 0;
    private int resultPending = 1;
    private int resultRead = 2;
    private long submitted;
    private long dropped;
    private long processed;
    private double lastTime = double.NaN;
    private Quad heldCorners;

    /// <param name="tracker">The tracker; the worker owns its use from now on (do not call it elsewhere).</param>
    /// <param name="buttons">One detector per target in the tracker's order (null for pages without buttons), or null for none.</param>
    /// <param name="state">Found/lost hysteresis; a default one when null.</param>
    /// <param name="filter">Corner smoothing; a default one when null.</param>
    public TrackingWorker(PlanarTracker tracker, IReadOnlyList<VirtualButtonDetector?>? buttons = null, TrackingStateFilter? state = null, CornerFilter? filter = null)
    {
        this.tracker = tracker;
        this.buttons = buttons?.ToArray() ?? new VirtualButtonDetector?[tracker.Targets.Count];
        if (this.buttons.Length != tracker.Targets.Count)
        {
            throw new ArgumentException("Give one button detector (or null) per target.", nameof(buttons));
        }
        hasButtons = this.buttons.Any(b => b is not null);
        this.state = state ?? new TrackingStateFilter();
        this.filter = filter ?? new CornerFilter();
        this.thread = new Thread(Run) { IsBackground = true, Name = "Folio tracking" };
        this.thread.Start();
    }

    public long FramesSubmitted => Interlocked.Read(ref this.submitted);

    /// <summary>Frames replaced by a newer one before the worker got to them.</summary>
    public long FramesDropped => Interlocked.Read(ref this.dropped);

    public long FramesProcessed => Interlocked.Read(ref processed);

    /// <summary>Hands over a frame (copied; the caller keeps its Mat). Call from one producer thread.</summary>
    public void Submit(Mat frame, double timestampSeconds)
    {
        var slot = frameWrite & IndexMask;
        frame.CopyTo(this.frames[slot]);
        frameTimes[slot] = timestampSeconds;
        frameNumbers[slot] = Interlocked.Increment(ref this.submitted);
        var previous = Interlocked.Exchange(ref framePending, slot | Fresh);
        if ((previous & Fresh) != 0)
        {
            Interlocked.Increment(ref this.dropped);
        }
        frameWrite = previous & IndexMask;
        signal.Release();
    }

    /// <summary>
    /// Takes the newest state if one was published since the last call. Call from one consumer thread
    /// at a fixed point of its frame. The snapshot stays valid until the next successful call.
    /// </summary>
    public bool TryTakeResults(out TrackingSnapshot snapshot)
    {
        if ((Volatile.Read(ref resultPending) & Fresh) == 0)
        {
            snapshot = this.results[resultRead & IndexMask];
            return false;
        }
        resultRead = Interlocked.Exchange(ref resultPending, resultRead & IndexMask) & IndexMask;
        snapshot = this.results[resultRead];
        return true;
    }

    public bool TryDequeueButtonEvent(out VirtualButtonEvent e) => buttonEvents.TryDequeue(out e);

    public bool TryDequeueStateEvent(out TrackingStateEvent e) => stateEvents.TryDequeue(out e);

    /// <summary>The oldest button event without taking it, so a consumer can hold events back until it has their frame's results.</summary>
    public bool TryPeekButtonEvent(out VirtualButtonEvent e) => buttonEvents.TryPeek(out e);

    /// <summary>The oldest found/lost event without taking it.</summary>
    public bool TryPeekStateEvent(out TrackingStateEvent e) => stateEvents.TryPeek(out e);

    public void Dispose()
    {
        stop = true;
        signal.Release();
        this.thread.Join();
        signal.Dispose();
        foreach (var f in this.frames)
        {
            f.Dispose();
        }
        foreach (var r in this.results)
        {
            r.Dispose();
        }
    }

    private void Run()
    {
        while (true)
        {
            signal.Wait();
            if (stop)
            {
                return;
            }
            if ((Volatile.Read(ref framePending) & Fresh) == 0)
            {
                continue;
            }
            frameRead = Interlocked.Exchange(ref framePending, frameRead & IndexMask) & IndexMask;
            Process(this.frames[frameRead], frameTimes[frameRead], frameNumbers[frameRead]);
        }
    }

    private void Process(Mat frame, double time, long number)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var raw = this.tracker.Process(frame);
        var dt = double.IsNaN(lastTime) ? 0 : time - lastTime;
        lastTime = time;

        var before = this.state.Target;
        var transition = this.state.Update(raw.Found ? raw.TargetIndex : -1);
        var targets = this.tracker.Targets;
        if (transition == TrackingTransition.Found)
        {
            this.filter.Reset();
            stateEvents.Enqueue(new TrackingStateEvent(targets[this.state.Target].Name, true, number));
        }
        else if (transition == TrackingTransition.Lost)
        {
            stateEvents.Enqueue(new TrackingStateEvent(targets[before].Name, false, number));
        }
        if (this.state.IsFound && raw.Found && raw.TargetIndex == this.state.Target)
        {
            heldCorners = this.filter.Filter(raw.Corners, dt);
        }

        if (hasButtons)
        {
            for (var t = 0; t < this.buttons.Length; t++)
            {
                if (this.buttons[t] is not { } detector)
                {
                    continue;
                }
                Matrix3d? h = raw.Found && raw.TargetIndex == t ? raw.Homography : null;
                var n = detector.Update(frame, h, eventScratch);
                for (var i = 0; i < n; i++)
                {
                    buttonEvents.Enqueue(eventScratch[i]);
                }
            }
        }

        var slot = this.results[resultWrite & IndexMask];
        slot.FrameNumber = number;
        slot.Timestamp = time;
        slot.Raw = raw;
        slot.Found = this.state.IsFound;
        slot.TargetIndex = this.state.Target;
        slot.Corners = heldCorners;
        slot.Pose = this.state.IsFound ? PoseEstimator.FromCorners(heldCorners, targets[this.state.Target], this.tracker.Camera) : default;
        frame.CopyTo(slot.Frame);
        slot.ProcessingMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        resultWrite = Interlocked.Exchange(ref resultPending, (resultWrite & IndexMask) | Fresh) & IndexMask;
        Interlocked.Increment(ref processed);
    }
}
