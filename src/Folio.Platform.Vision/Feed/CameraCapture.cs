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

    private readonly Func<ICameraSource, TrackingPipeline> makePipeline;
    private readonly Func<ICameraSource>? reopen;
    private readonly ConcurrentQueue<string> messages;
    private bool failed;
    private readonly ManualResetEventSlim changed = new(false);
    private readonly Thread thread;
    private readonly string name;
    private ICameraSource? source;
    private TrackingPipeline? pipeline;
    private volatile bool stop;
    private volatile bool paused;
    private volatile bool parked;
    private bool reopenFailed;
    private int focusRequest = NoFocusRequest;
    private long framesRead;
    private readonly Lock releaseGate = new();
    private bool released;

    /// <param name="source">The opened camera; this object owns it from now on.</param>
    /// <param name="makePipeline">Builds the tracker and its worker for the source's intrinsics; run on the capture thread.</param>
    /// <param name="reopen">Opens the camera again after a pause; null for sources that stay open while paused.</param>
    /// <param name="messages">Lines for the log.</param>
    public CameraCapture(ICameraSource source, Func<ICameraSource, TrackingPipeline> makePipeline, Func<ICameraSource>? reopen, ConcurrentQueue<string> messages)
    {
        this.source = source;
        this.name = source.Name;
        this.makePipeline = makePipeline;
        this.reopen = reopen;
        this.messages = messages;
        this.thread = new Thread(Run) { IsBackground = true, Name = "Folio camera" };
        this.thread.Start();
    }

    /// <summary>The tracking worker, once the capture thread has built it.</summary>
    public TrackingWorker? Worker => Volatile.Read(ref pipeline)?.Worker;

    public long FramesRead => Interlocked.Read(ref framesRead);

    /// <summary>True once the thread has stopped reading for a pause (and, for a webcam, closed it).</summary>
    public bool IsParked => parked;

    /// <summary>The camera thread has stopped on an error: no frame will come any more.</summary>
    public bool HasFailed => Volatile.Read(ref failed);

    public void SetPaused(bool paused)
    {
        this.paused = paused;
        changed.Set();
    }

    /// <summary>Asks for autofocus on or off; applied on the capture thread before the next frame.</summary>
    public void RequestAutofocus(bool on) => Volatile.Write(ref focusRequest, on ? 1 : 0);

    /// <summary>
    /// Stops the thread. While it is still building the page models (about a second) closing does not wait
    /// for it: the thread lets the camera and the tracker go itself once it gets there.
    /// </summary>
    public void Dispose()
    {
        lock (releaseGate)
        {
            stop = true;
            if (!released)
            {
                changed.Set();
            }
        }
        if (this.thread.Join(StopWaitMilliseconds))
        {
            Release();
        }
    }

    /// <summary>Lets the camera, the tracker and the wake-up event go, once, from whichever side gets there last.</summary>
    private void Release()
    {
        lock (releaseGate)
        {
            if (released)
            {
                return;
            }
            released = true;
            this.source?.Dispose();
            pipeline?.Dispose();
            changed.Dispose();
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
            if (stop)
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
            Volatile.Write(ref pipeline, this.makePipeline(this.source!));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            this.messages.Enqueue($"tracking couldn't start for the {this.name} camera: {e.Message}");
            return;
        }
        var clock = Stopwatch.StartNew();
        double next = 0;
        var failing = false;
        while (true)
        {
            changed.Reset();
            if (stop)
            {
                return;
            }
            if (this.paused)
            {
                ReleaseForPause();
                parked = true;
                changed.Wait();
                parked = false;
                next = clock.Elapsed.TotalSeconds;
                continue;
            }
            if (this.source is null && !TryReopen())
            {
                changed.Wait(RetryMilliseconds);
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
                this.messages.Enqueue($"{this.name} camera stopped: {e.Message}");
                Volatile.Write(ref failed, true);
                return;
            }
            if (!read)
            {
                if (!failing)
                {
                    this.messages.Enqueue($"{this.name} gives no frames; trying again");
                }
                failing = true;
                changed.Wait(RetryMilliseconds);
                continue;
            }
            failing = false;
            var now = clock.Elapsed.TotalSeconds;
            pipeline!.Worker.Submit(frame, now);
            Interlocked.Increment(ref framesRead);
            var interval = Interval(this.source!);
            if (interval > 0)
            {
                // Due times advance by whole frames so the pace holds on average; a stall does not bunch frames up.
                next = Math.Max(next + interval, now);
                var wait = (int)((next - clock.Elapsed.TotalSeconds) * 1000);
                if (wait > 0)
                {
                    changed.Wait(wait);
                }
            }
        }
    }

    private bool ReadFrame(Mat frame)
    {
        if (this.source!.TryRead(frame))
        {
            return true;
        }
        // A video starts over at its end, as if the camera went on filming.
        return this.source is VideoFileSource video && video.Rewind() && video.TryRead(frame);
    }

    private static double Interval(ICameraSource source) => source switch
    {
        DeskCameraSource => 1 / DeskFramesPerSecond,
        VideoFileSource video => 1 / video.FramesPerSecond,
        _ => 0,
    };

    private void ReleaseForPause()
    {
        if (this.reopen is not null && this.source is not null)
        {
            this.source.Dispose();
            this.source = null;
        }
    }

    private bool TryReopen()
    {
        if (this.reopen is null)
        {
            return false;
        }
        try
        {
            this.source = this.reopen();
            reopenFailed = false;
            return true;
        }
        catch (CameraOpenException e)
        {
            if (!reopenFailed)
            {
                this.messages.Enqueue($"{e.Message}; trying again");
            }
            reopenFailed = true;
            return false;
        }
    }

    private void ApplyFocusRequest()
    {
        var request = Interlocked.Exchange(ref focusRequest, NoFocusRequest);
        if (request != NoFocusRequest && this.source is WebcamSource webcam && !webcam.SetAutofocus(request == 1))
        {
            this.messages.Enqueue($"{this.name}: the driver refused to turn autofocus {(request == 1 ? "on" : "off")}");
        }
    }
}
