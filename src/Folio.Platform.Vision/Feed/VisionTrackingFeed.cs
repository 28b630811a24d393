using System.Collections.Concurrent;
using Folio.Platform.Input;
using Folio.Platform.Rendering;
using Folio.Platform.Tracking;
using Folio.Platform.Vision.Camera;
using Folio.Platform.Vision.Targets;

namespace Folio.Platform.Vision.Feed;

/// <summary>
/// The engine's tracking feed: a camera read on a thread of its own (<see cref="CameraCapture"/>), the
/// tracker on the worker's thread, and, once per frame on the main thread in <see cref="Poll"/>, the newest
/// results reported to the tracking service and the frame they were found in put into <see cref="Image"/>.
/// With the desk camera, <see cref="Poll"/> also moves the desk camera by the frame's keys and mouse (see
/// <see cref="DeskCameraControls"/>). Camera frames stay in memory: nothing here writes or sends them.
/// </summary>
public sealed class VisionTrackingFeed : ITrackingFeed
{
    private readonly Engine engine;
    private readonly CameraCapture capture;
    private readonly CameraImageBuffer image = new();
    private readonly ConcurrentQueue<string> messages = new();
    private readonly string[] targetNames;
    private readonly WebcamSource? webcam;
    private long shownFrame;
    private bool fingerHeld;
    private bool disposed;

    /// <summary>Watches <paramref name="source"/> for the pages of <paramref name="database"/>; the feed owns the source from now on.</summary>
    public VisionTrackingFeed(ICameraSource source, TargetDatabase database, Engine engine)
    {
        this.engine = engine;
        CameraName = source is DeskCameraSource ? "desk" : source.Name;
        Intrinsics = source.Intrinsics;
        Desk = source as DeskCameraSource;
        DeskControls = Desk is null ? null : new DeskCameraControls();
        this.webcam = source as WebcamSource;
        targetNames = [.. database.Targets.Select(t => t.Name)];
        Func<ICameraSource>? reopen = this.webcam is { } webcam ? () => new WebcamSource(webcam.Index) : null;
        if (this.webcam is not null)
        {
            engine.Log.Info($"{this.webcam.Name}: focus {this.webcam.FocusMode}");
        }
        capture = new CameraCapture(source, s => new TrackingPipeline(database, s.Intrinsics), reopen, messages);
    }

    /// <summary>
    /// Opens the camera asked for. A webcam or a video that cannot be used gives one log line naming it
    /// and saying why, and the desk camera (with every page of the database) is used instead.
    /// </summary>
    public static VisionTrackingFeed Open(CameraChoice camera, TargetDatabase database, Engine engine)
    {
        ICameraSource? source = null;
        try
        {
            source = camera.Kind switch
            {
                CameraKind.Webcam => new WebcamSource(camera.WebcamIndex),
                CameraKind.VideoFile => new VideoFileSource(camera.VideoPath),
                _ => null,
            };
        }
        catch (CameraOpenException e)
        {
            engine.Log.Warning($"{e.Message}; using the desk camera instead");
        }
        return new VisionTrackingFeed(source ?? new DeskCameraSource(database.Targets), database, engine);
    }

    public string CameraName { get; }

    public bool IsRealCamera => webcam is not null;

    public Texture2D? Image => image.Texture;

    public CameraIntrinsics Intrinsics { get; }

    public float VerticalFieldOfView => EnginePose.VerticalFieldOfView(Intrinsics);

    public string? ControlsHelp => Desk is null ? null : DeskCameraControls.Help;

    /// <summary>The desk camera, when the feed watches the desk; null for a webcam or a video.</summary>
    public DeskCameraSource? Desk { get; }

    /// <summary>How the keys and mouse hold the desk camera; null without one.</summary>
    public DeskCameraControls? DeskControls { get; }

    /// <summary>The tracker is built and frames are going through it.</summary>
    public bool IsTracking => capture.Worker is not null;

    /// <summary>Frames read from the camera so far.</summary>
    public long FramesRead => capture.FramesRead;

    /// <summary>Paused, and the camera thread has stopped reading.</summary>
    public bool IsPausedAndIdle => capture.IsParked;

    /// <summary>Number of the newest frame whose results were reported (and which <see cref="Image"/> shows).</summary>
    public long ShownFrame => shownFrame;

    public void Poll(TrackingService service)
    {
        while (messages.TryDequeue(out var line))
        {
            this.engine.Log.Warning(line);
        }
        if (Desk is not null)
        {
            DriveDesk(this.engine.Input, this.engine.Clock.DeltaTime);
        }
        if (capture.Worker is not { } worker)
        {
            return;
        }
        if (capture.HasFailed)
        {
            // No frame will follow: a page must not stay found on the last picture.
            foreach (var name in targetNames)
            {
                service.ReportLost(name);
            }
            return;
        }
        var fresh = worker.TryTakeResults(out var snapshot);
        if (fresh)
        {
            shownFrame = snapshot.FrameNumber;
            image.Upload(snapshot.Frame);
        }
        // Events wait for the results of their frame, so a page is never found before it has a pose.
        while (worker.TryPeekStateEvent(out var state) && state.Frame <= shownFrame)
        {
            worker.TryDequeueStateEvent(out _);
            if (state.Found)
            {
                service.ReportFound(state.Target);
            }
            else
            {
                service.ReportLost(state.Target);
            }
        }
        while (worker.TryPeekButtonEvent(out var button) && button.Frame <= shownFrame)
        {
            worker.TryDequeueButtonEvent(out _);
            service.ReportButton(button.Target, button.Button, button.Pressed);
        }
        if (fresh && snapshot.Found && snapshot.TargetIndex >= 0)
        {
            service.ReportPose(targetNames[snapshot.TargetIndex], EnginePose.PageToCamera(snapshot.Pose));
        }
    }

    public bool TrySetFocusMode(CameraFocusMode mode)
    {
        if (this.webcam is null || mode == CameraFocusMode.Default)
        {
            return false;
        }
        if (!this.webcam.OffersAutofocus)
        {
            this.engine.Log.Info($"{this.webcam.Name}: the driver has no autofocus control; focus mode {mode} recorded");
            return false;
        }
        capture.RequestAutofocus(mode == CameraFocusMode.ContinuousAuto);
        return true;
    }

    public void SetPaused(bool paused) => capture.SetPaused(paused);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        capture.Dispose();
        image.Dispose();
    }

    /// <summary>The frame's keys and mouse move the desk camera, lay a fingertip on the page and change the page.</summary>
    private void DriveDesk(InputState input, float deltaTime)
    {
        var desk = Desk!;
        var controls = DeskControls!;
        // Only input changes the camera: a pose set from code stays until the keys or mouse move it.
        if (controls.Update(input, deltaTime))
        {
            desk.Pose = controls.Pose;
        }
        // Page keys, not Tab: Tab moves the interface's focus.
        if (input.GetKeyDown(Key.PageDown))
        {
            desk.Page += 1;
        }
        if (input.GetKeyDown(Key.PageUp))
        {
            desk.Page -= 1;
        }
        var held = input.GetKey(Key.F) || input.GetMouseButton(1);
        if (held)
        {
            desk.Finger = controls.FingerAt(input.MousePosition, input.ScreenWidth, input.ScreenHeight, Intrinsics, desk.Target);
        }
        else if (fingerHeld)
        {
            desk.Finger = null;
        }
        fingerHeld = held;
    }
}
