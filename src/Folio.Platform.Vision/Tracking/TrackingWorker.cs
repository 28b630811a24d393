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

    private readonly PlanarTracker _tracker;
    private readonly VirtualButtonDetector?[] _buttons;
    private readonly TrackingStateFilter _state;
    private readonly bool _hasButtons;
    private readonly CornerFilter _filter;
    private readonly Mat[] _frames = [new(), new(), new()];
    private readonly double[] _frameTimes = new double[3];
    private readonly long[] _frameNumbers = new long[3];
    private readonly TrackingSnapshot[] _results = [new(), new(), new()];
    private readonly ConcurrentQueue<VirtualButtonEvent> _buttonEvents = new();
    private readonly ConcurrentQueue<TrackingStateEvent> _stateEvents = new();
    private readonly VirtualButtonEvent[] _eventScratch = new VirtualButtonEvent[16];
    private readonly SemaphoreSlim _signal = new(0, int.MaxValue);
    private readonly Thread _thread;
    private volatile bool _stop;

    private int _frameWrite = 0;
    private int _framePending = 1;
    private int _frameRead = 2;
    private int _resultWrite = 0;
    private int _resultPending = 1;
    private int _resultRead = 2;
    private long _submitted;
    private long _dropped;
    private long _processed;
    private double _lastTime = double.NaN;
    private Quad _heldCorners;

    /// <param name="tracker">The tracker; the worker owns its use from now on (do not call it elsewhere).</param>
    /// <param name="buttons">One detector per target in the tracker's order (null for pages without buttons), or null for none.</param>
    /// <param name="state">Found/lost hysteresis; a default one when null.</param>
    /// <param name="filter">Corner smoothing; a default one when null.</param>
    public TrackingWorker(PlanarTracker tracker, IReadOnlyList<VirtualButtonDetector?>? buttons = null, TrackingStateFilter? state = null, CornerFilter? filter = null)
    {
        _tracker = tracker;
        _buttons = buttons?.ToArray() ?? new VirtualButtonDetector?[tracker.Targets.Count];
        if (_buttons.Length != tracker.Targets.Count)
        {
            throw new ArgumentException("Give one button detector (or null) per target.", nameof(buttons));
        }
        _hasButtons = _buttons.Any(b => b is not null);
        _state = state ?? new TrackingStateFilter();
        _filter = filter ?? new CornerFilter();
        _thread = new Thread(Run) { IsBackground = true, Name = "Folio tracking" };
        _thread.Start();
    }

    public long FramesSubmitted => Interlocked.Read(ref _submitted);

    /// <summary>Frames replaced by a newer one before the worker got to them.</summary>
    public long FramesDropped => Interlocked.Read(ref _dropped);

    public long FramesProcessed => Interlocked.Read(ref _processed);

    /// <summary>Hands over a frame (copied; the caller keeps its Mat). Call from one producer thread.</summary>
    public void Submit(Mat frame, double timestampSeconds)
    {
        var slot = _frameWrite & IndexMask;
        frame.CopyTo(_frames[slot]);
        _frameTimes[slot] = timestampSeconds;
        _frameNumbers[slot] = Interlocked.Increment(ref _submitted);
        var previous = Interlocked.Exchange(ref _framePending, slot | Fresh);
        if ((previous & Fresh) != 0)
        {
            Interlocked.Increment(ref _dropped);
        }
        _frameWrite = previous & IndexMask;
        _signal.Release();
    }

    /// <summary>
    /// Takes the newest state if one was published since the last call. Call from one consumer thread
    /// at a fixed point of its frame. The snapshot stays valid until the next successful call.
    /// </summary>
    public bool TryTakeResults(out TrackingSnapshot snapshot)
    {
        if ((Volatile.Read(ref _resultPending) & Fresh) == 0)
        {
            snapshot = _results[_resultRead & IndexMask];
            return false;
        }
        _resultRead = Interlocked.Exchange(ref _resultPending, _resultRead & IndexMask) & IndexMask;
        snapshot = _results[_resultRead];
        return true;
    }

    public bool TryDequeueButtonEvent(out VirtualButtonEvent e) => _buttonEvents.TryDequeue(out e);

    public bool TryDequeueStateEvent(out TrackingStateEvent e) => _stateEvents.TryDequeue(out e);

    /// <summary>The oldest button event without taking it, so a consumer can hold events back until it has their frame's results.</summary>
    public bool TryPeekButtonEvent(out VirtualButtonEvent e) => _buttonEvents.TryPeek(out e);

    /// <summary>The oldest found/lost event without taking it.</summary>
    public bool TryPeekStateEvent(out TrackingStateEvent e) => _stateEvents.TryPeek(out e);

    public void Dispose()
    {
        _stop = true;
        _signal.Release();
        _thread.Join();
        _signal.Dispose();
        foreach (var f in _frames)
        {
            f.Dispose();
        }
        foreach (var r in _results)
        {
            r.Dispose();
        }
    }

    private void Run()
    {
        while (true)
        {
            _signal.Wait();
            if (_stop)
            {
                return;
            }
            if ((Volatile.Read(ref _framePending) & Fresh) == 0)
            {
                continue;
            }
            _frameRead = Interlocked.Exchange(ref _framePending, _frameRead & IndexMask) & IndexMask;
            Process(_frames[_frameRead], _frameTimes[_frameRead], _frameNumbers[_frameRead]);
        }
    }

    private void Process(Mat frame, double time, long number)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var raw = _tracker.Process(frame);
        var dt = double.IsNaN(_lastTime) ? 0 : time - _lastTime;
        _lastTime = time;

        var before = _state.Target;
        var transition = _state.Update(raw.Found ? raw.TargetIndex : -1);
        var targets = _tracker.Targets;
        if (transition == TrackingTransition.Found)
        {
            _filter.Reset();
            _stateEvents.Enqueue(new TrackingStateEvent(targets[_state.Target].Name, true, number));
        }
        else if (transition == TrackingTransition.Lost)
        {
            _stateEvents.Enqueue(new TrackingStateEvent(targets[before].Name, false, number));
        }
        if (_state.IsFound && raw.Found && raw.TargetIndex == _state.Target)
        {
            _heldCorners = _filter.Filter(raw.Corners, dt);
        }

        if (_hasButtons)
        {
            for (var t = 0; t < _buttons.Length; t++)
            {
                if (_buttons[t] is not { } detector)
                {
                    continue;
                }
                Matrix3d? h = raw.Found && raw.TargetIndex == t ? raw.Homography : null;
                var n = detector.Update(frame, h, _eventScratch);
                for (var i = 0; i < n; i++)
                {
                    _buttonEvents.Enqueue(_eventScratch[i]);
                }
            }
        }

        var slot = _results[_resultWrite & IndexMask];
        slot.FrameNumber = number;
        slot.Timestamp = time;
        slot.Raw = raw;
        slot.Found = _state.IsFound;
        slot.TargetIndex = _state.Target;
        slot.Corners = _heldCorners;
        slot.Pose = _state.IsFound ? PoseEstimator.FromCorners(_heldCorners, targets[_state.Target], _tracker.Camera) : default;
        frame.CopyTo(slot.Frame);
        slot.ProcessingMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _resultWrite = Interlocked.Exchange(ref _resultPending, (_resultWrite & IndexMask) | Fresh) & IndexMask;
        Interlocked.Increment(ref _processed);
    }
}
