using System.Collections.Concurrent;
using System.Diagnostics;
using Folio.Platform.Vision.Camera;
using Folio.Platform.Vision.Tracking;
using OpenCvSharp;

namespace Folio.Platform.Vision.Feed;

/// <summary>
/// The thread that reads the camera: it builds the tracking worker (the page models take a moment), then
/// reads frame after frame and submits each to the worker. A webcam gives frames at its own pace; a video
/// file is paced at its frame rate and starts over at its end; the desk is rendered here at
/// <see cref="DeskFramesPerSecond"/>. While paused nothing is read, and a webcam is closed (so its light
/// goes off) and opened again on resume. Problems go to <c>messages</c> for the main thread to log.
/// Frames stay in memory.
/// </summary>
internal sealed class CameraCapture : IDisposable
{
    public const double DeskFramesPerSecond = 30;

    private const int RetryMilliseconds = 250;
    private const int StopWaitMilliseconds = 200;
    private const int NoFocusRequest = -1;

    private readonly Func<ICameraSource, TrackingPipeline> _makePipeline;
    private readonly Func<ICameraSource>? _reopen;
    private readonly ConcurrentQueue<string> _messages;
    private bool _failed;
    private readonly ManualResetEventSlim _changed = new(false);
    private readonly Thread _thread;
    private readonly string _name;
    private ICameraSource? _source;
    private TrackingPipeline? _pipeline;
    private volatile bool _stop;
    private volatile bool _paused;
    private volatile bool _parked;
    private bool _reopenFailed;
    private int _focusRequest = NoFocusRequest;
    private long _framesRead;
    private readonly Lock _releaseGate = new();
    private bool _released;

    /// <param name="source">The opened camera; this object owns it from now on.</param>
    /// <param name="makePipeline">Builds the tracker and its worker for the source's intrinsics; run on the capture thread.</param>
    /// <param name="reopen">Opens the camera again after a pause; null for sources that stay open while paused.</param>
    /// <param name="messages">Lines for the log.</param>
    public CameraCapture(ICameraSource source, Func<ICameraSource, TrackingPipeline> makePipeline, Func<ICameraSource>? reopen, ConcurrentQueue<string> messages)
    {
        _source = source;
        _name = source.Name;
        _makePipeline = makePipeline;
        _reopen = reopen;
        _messages = messages;
        _thread = new Thread(Run) { IsBackground = true, Name = "Folio camera" };
        _thread.Start();
    }

    /// <summary>The tracking worker, once the capture thread has built it.</summary>
    public TrackingWorker? Worker => Volatile.Read(ref _pipeline)?.Worker;

    public long FramesRead => Interlocked.Read(ref _framesRead);

    /// <summary>True once the thread has stopped reading for a pause (and, for a webcam, closed it).</summary>
    public bool IsParked => _parked;

    /// <summary>The camera thread has stopped on an error: no frame will come any more.</summary>
    public bool HasFailed => Volatile.Read(ref _failed);

    public void SetPaused(bool paused)
    {
        _paused = paused;
        _changed.Set();
    }

    /// <summary>Asks for autofocus on or off; applied on the capture thread before the next frame.</summary>
    public void RequestAutofocus(bool on) => Volatile.Write(ref _focusRequest, on ? 1 : 0);

    /// <summary>
    /// Stops the thread. While it is still building the page models (about a second) closing does not wait
    /// for it: the thread lets the camera and the tracker go itself once it gets there.
    /// </summary>
    public void Dispose()
    {
        lock (_releaseGate)
        {
            _stop = true;
            if (!_released)
            {
                _changed.Set();
            }
        }
        if (_thread.Join(StopWaitMilliseconds))
        {
            Release();
        }
    }

    /// <summary>Lets the camera, the tracker and the wake-up event go, once, from whichever side gets there last.</summary>
    private void Release()
    {
        lock (_releaseGate)
        {
            if (_released)
            {
                return;
            }
            _released = true;
            _source?.Dispose();
            _pipeline?.Dispose();
            _changed.Dispose();
        }
    }

    private void Run()
    {
        try
        {
            Capture();
        }
        finally
        {
            if (_stop)
            {
                Release();
            }
        }
    }

    private void Capture()
    {
        using var frame = new Mat();
        try
        {
            Volatile.Write(ref _pipeline, _makePipeline(_source!));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _messages.Enqueue($"tracking couldn't start for the {_name} camera: {e.Message}");
            return;
        }
        var clock = Stopwatch.StartNew();
        double next = 0;
        var failing = false;
        while (true)
        {
            _changed.Reset();
            if (_stop)
            {
                return;
            }
            if (_paused)
            {
                ReleaseForPause();
                _parked = true;
                _changed.Wait();
                _parked = false;
                next = clock.Elapsed.TotalSeconds;
                continue;
            }
            if (_source is null && !TryReopen())
            {
                _changed.Wait(RetryMilliseconds);
                continue;
            }
            ApplyFocusRequest();
            bool read;
            try
            {
                read = ReadFrame(frame);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _messages.Enqueue($"{_name} camera stopped: {e.Message}");
                Volatile.Write(ref _failed, true);
                return;
            }
            if (!read)
            {
                if (!failing)
                {
                    _messages.Enqueue($"{_name} gives no frames; trying again");
                }
                failing = true;
                _changed.Wait(RetryMilliseconds);
                continue;
            }
            failing = false;
            var now = clock.Elapsed.TotalSeconds;
            _pipeline!.Worker.Submit(frame, now);
            Interlocked.Increment(ref _framesRead);
            var interval = Interval(_source!);
            if (interval > 0)
            {
                // Due times advance by whole frames so the pace holds on average; a stall does not bunch frames up.
                next = Math.Max(next + interval, now);
                var wait = (int)((next - clock.Elapsed.TotalSeconds) * 1000);
                if (wait > 0)
                {
                    _changed.Wait(wait);
                }
            }
        }
    }

    private bool ReadFrame(Mat frame)
    {
        if (_source!.TryRead(frame))
        {
            return true;
        }
        // A video starts over at its end, as if the camera went on filming.
        return _source is VideoFileSource video && video.Rewind() && video.TryRead(frame);
    }

    private static double Interval(ICameraSource source) => source switch
    {
        DeskCameraSource => 1 / DeskFramesPerSecond,
        VideoFileSource video => 1 / video.FramesPerSecond,
        _ => 0,
    };

    private void ReleaseForPause()
    {
        if (_reopen is not null && _source is not null)
        {
            _source.Dispose();
            _source = null;
        }
    }

    private bool TryReopen()
    {
        if (_reopen is null)
        {
            return false;
        }
        try
        {
            _source = _reopen();
            _reopenFailed = false;
            return true;
        }
        catch (CameraOpenException e)
        {
            if (!_reopenFailed)
            {
                _messages.Enqueue($"{e.Message}; trying again");
            }
            _reopenFailed = true;
            return false;
        }
    }

    private void ApplyFocusRequest()
    {
        var request = Interlocked.Exchange(ref _focusRequest, NoFocusRequest);
        if (request != NoFocusRequest && _source is WebcamSource webcam && !webcam.SetAutofocus(request == 1))
        {
            _messages.Enqueue($"{_name}: the driver refused to turn autofocus {(request == 1 ? "on" : "off")}");
        }
    }
}
