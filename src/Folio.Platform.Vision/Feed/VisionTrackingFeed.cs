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
    private readonly Engine _engine;
    private readonly CameraCapture _capture;
    private readonly CameraImageBuffer _image = new();
    private readonly ConcurrentQueue<string> _messages = new();
    private readonly string[] _targetNames;
    private readonly WebcamSource? _webcam;
    private long _shownFrame;
    private bool _fingerHeld;
    private bool _disposed;

    /// <summary>Watches <paramref name="source"/> for the pages of <paramref name="database"/>; the feed owns the source from now on.</summary>
    public VisionTrackingFeed(ICameraSource source, TargetDatabase database, Engine engine)
    {
        _engine = engine;
        CameraName = source is DeskCameraSource ? "desk" : source.Name;
        Intrinsics = source.Intrinsics;
        Desk = source as DeskCameraSource;
        DeskControls = Desk is null ? null : new DeskCameraControls();
        _webcam = source as WebcamSource;
        _targetNames = [.. database.Targets.Select(t => t.Name)];
        Func<ICameraSource>? reopen = _webcam is { } webcam ? () => new WebcamSource(webcam.Index) : null;
        if (_webcam is not null)
        {
            engine.Log.Info($"{_webcam.Name}: focus {_webcam.FocusMode}");
        }
        _capture = new CameraCapture(source, s => new TrackingPipeline(database, s.Intrinsics), reopen, _messages);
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

    public bool IsRealCamera => _webcam is not null;

    public Texture2D? Image => _image.Texture;

    public CameraIntrinsics Intrinsics { get; }

    public float VerticalFieldOfView => EnginePose.VerticalFieldOfView(Intrinsics);

    public string? ControlsHelp => Desk is null ? null : DeskCameraControls.Help;

    /// <summary>The desk camera, when the feed watches the desk; null for a webcam or a video.</summary>
    public DeskCameraSource? Desk { get; }

    /// <summary>How the keys and mouse hold the desk camera; null without one.</summary>
    public DeskCameraControls? DeskControls { get; }

    /// <summary>The tracker is built and frames are going through it.</summary>
    public bool IsTracking => _capture.Worker is not null;

    /// <summary>Frames read from the camera so far.</summary>
    public long FramesRead => _capture.FramesRead;

    /// <summary>Paused, and the camera thread has stopped reading.</summary>
    public bool IsPausedAndIdle => _capture.IsParked;

    /// <summary>Number of the newest frame whose results were reported (and which <see cref="Image"/> shows).</summary>
    public long ShownFrame => _shownFrame;

    public void Poll(TrackingService service)
    {
        while (_messages.TryDequeue(out var line))
        {
            _engine.Log.Warning(line);
        }
        if (Desk is not null)
        {
            DriveDesk(_engine.Input, _engine.Clock.DeltaTime);
        }
        if (_capture.Worker is not { } worker)
        {
            return;
        }
        if (_capture.HasFailed)
        {
            // No frame will follow: a page must not stay found on the last picture.
            foreach (var name in _targetNames)
            {
                service.ReportLost(name);
            }
            return;
        }
        var fresh = worker.TryTakeResults(out var snapshot);
        if (fresh)
        {
            _shownFrame = snapshot.FrameNumber;
            _image.Upload(snapshot.Frame);
        }
        // Events wait for the results of their frame, so a page is never found before it has a pose.
        while (worker.TryPeekStateEvent(out var state) && state.Frame <= _shownFrame)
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
        while (worker.TryPeekButtonEvent(out var button) && button.Frame <= _shownFrame)
        {
            worker.TryDequeueButtonEvent(out _);
            service.ReportButton(button.Target, button.Button, button.Pressed);
        }
        if (fresh && snapshot.Found && snapshot.TargetIndex >= 0)
        {
            service.ReportPose(_targetNames[snapshot.TargetIndex], EnginePose.PageToCamera(snapshot.Pose));
        }
    }

    public bool TrySetFocusMode(CameraFocusMode mode)
    {
        if (_webcam is null || mode == CameraFocusMode.Default)
        {
            return false;
        }
        if (!_webcam.OffersAutofocus)
        {
            _engine.Log.Info($"{_webcam.Name}: the driver has no autofocus control; focus mode {mode} recorded");
            return false;
        }
        _capture.RequestAutofocus(mode == CameraFocusMode.ContinuousAuto);
        return true;
    }

    public void SetPaused(bool paused) => _capture.SetPaused(paused);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _capture.Dispose();
        _image.Dispose();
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
        else if (_fingerHeld)
        {
            desk.Finger = null;
        }
        _fingerHeld = held;
    }
}
