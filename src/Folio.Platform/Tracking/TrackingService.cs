using System.Numerics;
using Folio.Platform.Rendering;

namespace Folio.Platform.Tracking;

/// <summary>
/// The AR tracking service. While any <see cref="ImageTarget"/> is enabled it keeps a feed open (a camera
/// with its tracker, made by <see cref="FeedFactory"/>), polls it once per frame in the input phase, and
/// hands what it reports to the components on the main thread: target found and lost hooks, target poses
/// relative to the <see cref="TrackingCamera"/>, virtual button presses. It closes the feed when the last
/// target goes, so a camera captures only while an AR scene is open.
/// </summary>
public sealed class TrackingService : IFrameSystem
{
    private readonly Engine engine;
    private readonly List<ImageTarget> targets = [];
    private readonly List<TargetContent> contents = [];
    private readonly List<VirtualButton> buttons = [];
    private readonly List<TrackingCamera> cameras = [];
    private readonly Dictionary<string, TargetState> states = new(StringComparer.Ordinal);
    private readonly Notification<TrackingService> started = new();
    private ITrackingFeed? feed;
    private bool feedFailed;

    internal TrackingService(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>Opens the camera and tracker; set by the host. Without one the service runs and finds nothing.</summary>
    public Func<ITrackingFeed>? FeedFactory { get; set; }

    /// <summary>True from the first frame with an enabled target until the last one goes.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>The open feed, if any.</summary>
    public ITrackingFeed? Feed => feed;

    /// <summary>A real camera is capturing (the host shows a mark while this holds).</summary>
    public bool IsCapturing => IsRunning && feed is { IsRealCamera: true } && !engine.IsPaused;

    /// <summary>The newest camera image, for drawing behind the lesson.</summary>
    public Texture2D? CameraImage => feed?.Image;

    /// <summary>The focus mode last asked for.</summary>
    public CameraFocusMode FocusMode { get; private set; } = CameraFocusMode.Default;

    /// <summary>Raised with the application's pause (true) and resume (false).</summary>
    public Notification<bool> Paused { get; } = new();

    public IReadOnlyList<ImageTarget> Targets => targets;

    /// <summary>
    /// Tells <paramref name="callback"/> when the service has started; at once when it already runs.
    /// Callbacks of destroyed components are dropped.
    /// </summary>
    public void RegisterStarted(Action<TrackingService> callback)
    {
        started.Add(callback);
        if (IsRunning)
        {
            callback(this);
        }
    }

    public void UnregisterStarted(Action<TrackingService> callback) => started.Remove(callback);

    /// <summary>Number of registered started callbacks (for checks that a component cleaned up).</summary>
    public int StartedCallbackCount => started.Count;

    /// <summary>Asks for a focus mode; it is recorded and passed to the camera where the driver offers it.</summary>
    public bool SetFocusMode(CameraFocusMode mode)
    {
        FocusMode = mode;
        return feed?.TrySetFocusMode(mode) ?? false;
    }

    /// <summary>Reported by the feed: the page <paramref name="targetName"/> has come into view.</summary>
    public void ReportFound(string targetName)
    {
        var state = State(targetName);
        if (state.Found)
        {
            return;
        }
        state.Found = true;
        foreach (var target in targets.ToArray())
        {
            if (target.TargetName == targetName && !target.IsTracked && !target.IsDestroyed)
            {
                SetTracked(target, true);
            }
        }
    }

    /// <summary>Reported by the feed: the page <paramref name="targetName"/> is no longer seen.</summary>
    public void ReportLost(string targetName)
    {
        var state = State(targetName);
        if (!state.Found)
        {
            return;
        }
        state.Found = false;
        foreach (var target in targets.ToArray())
        {
            if (target.TargetName == targetName && target.IsTracked && !target.IsDestroyed)
            {
                SetTracked(target, false);
            }
        }
        foreach (var button in buttons.ToArray())
        {
            if (button.ResolvedTargetName == targetName)
            {
                button.SetPressed(false);
            }
        }
    }

    /// <summary>
    /// Reported by the feed: where the page lies, as the matrix from page space (metres, origin at the
    /// centre, +y out of the page, +z towards its top edge) to the tracking camera's space (+z forward).
    /// </summary>
    public void ReportPose(string targetName, Matrix4x4 pageToCamera)
    {
        var state = State(targetName);
        state.Pose = pageToCamera;
        state.HasPose = true;
    }

    /// <summary>Reported by the feed: a virtual button of a page was pressed or released.</summary>
    public void ReportButton(string targetName, string buttonName, bool pressed)
    {
        foreach (var button in buttons.ToArray())
        {
            if (button.ButtonName == buttonName && button.ResolvedTargetName == targetName && !button.IsDestroyed)
            {
                button.SetPressed(pressed);
            }
        }
    }

    /// <summary>The pose last reported for a page in camera space, if any.</summary>
    public bool TryGetPose(string targetName, out Matrix4x4 pageToCamera)
    {
        if (states.TryGetValue(targetName, out var state) && state.HasPose)
        {
            pageToCamera = state.Pose;
            return true;
        }
        pageToCamera = Matrix4x4.Identity;
        return false;
    }

    void IFrameSystem.Advance(float deltaTime)
    {
        if (targets.Count == 0)
        {
            if (IsRunning)
            {
                Stop();
            }
            return;
        }
        if (!IsRunning)
        {
            Start();
        }
        feed?.Poll(this);
        PlaceTargets();
    }

    internal void Register(ImageTarget target)
    {
        targets.Add(target);
        if (states.TryGetValue(target.TargetName, out var state) && state.Found)
        {
            SetTracked(target, true);
        }
    }

    internal void Unregister(ImageTarget target)
    {
        targets.Remove(target);
        target.IsTracked = false;
    }

    internal void Register(TargetContent content) => contents.Add(content);

    internal void Unregister(TargetContent content) => contents.Remove(content);

    internal void Register(VirtualButton button) => buttons.Add(button);

    internal void Unregister(VirtualButton button) => buttons.Remove(button);

    internal void Register(TrackingCamera camera) => cameras.Add(camera);

    internal void Unregister(TrackingCamera camera) => cameras.Remove(camera);

    internal void OnApplicationPause(bool paused)
    {
        feed?.SetPaused(paused);
        Paused.Raise(paused, engine.Log);
    }

    /// <summary>Closes the feed when the engine goes.</summary>
    internal void Close()
    {
        if (IsRunning)
        {
            Stop();
        }
    }

    private void Start()
    {
        IsRunning = true;
        if (feed is null && FeedFactory is not null && !feedFailed)
        {
            try
            {
                feed = FeedFactory();
                engine.Log.Info($"Tracking with the {feed.CameraName} camera");
                // Opened while the application is paused (a scene that finished loading meanwhile): the
                // camera waits for the resume like one that was open when the pause came.
                if (engine.IsPaused)
                {
                    feed.SetPaused(true);
                }
                if (FocusMode != CameraFocusMode.Default)
                {
                    feed.TrySetFocusMode(FocusMode);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // One line, then the AR scene runs without a camera instead of failing every frame.
                feedFailed = true;
                engine.Log.Error($"AR tracking couldn't start: {e.Message}");
            }
        }
        started.Raise(this, engine.Log);
    }

    private void Stop()
    {
        IsRunning = false;
        feed?.Dispose();
        feed = null;
        feedFailed = false;
        foreach (var state in states.Values)
        {
            state.Found = false;
            state.HasPose = false;
        }
        foreach (var button in buttons.ToArray())
        {
            button.SetPressed(false);
        }
    }

    private void SetTracked(ImageTarget target, bool tracked)
    {
        target.IsTracked = tracked;
        foreach (var handler in target.SceneObject.GetComponents<DefaultTargetHandler>())
        {
            if (!handler.Enabled || handler.IsDestroyed)
            {
                continue;
            }
            try
            {
                if (tracked)
                {
                    handler.NotifyFound();
                }
                else
                {
                    handler.NotifyLost();
                }
            }
            catch (Exception e)
            {
                engine.Log.Error($"{handler}: {(tracked ? "found" : "lost")} hook failed: {e.Message}");
            }
        }
    }

    private void PlaceTargets()
    {
        var camera = cameras.Count > 0 ? cameras[0] : null;
        if (camera is not null && feed is not null && camera.Camera is { } cam)
        {
            // The image is drawn cropped to cover the viewport; the view spans the part that shows.
            cam.FieldOfView = feed.Image is { } image
                ? CameraImageFit.Cover(image.Width, image.Height, cam.PixelRect.Width, cam.PixelRect.Height).VerticalFieldOfView(feed.VerticalFieldOfView)
                : feed.VerticalFieldOfView;
        }
        var cameraToWorld = camera?.Transform.LocalToWorldMatrix ?? Matrix4x4.Identity;
        for (var i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            if (target.IsTracked && states.TryGetValue(target.TargetName, out var state) && state.HasPose)
            {
                Place(target.Transform, state.Pose * cameraToWorld);
            }
        }
        for (var i = 0; i < contents.Count; i++)
        {
            var content = contents[i];
            var anchor = FindTarget(content.TargetName);
            if (anchor is not null)
            {
                content.Transform.Position = anchor.Transform.Position;
                content.Transform.Rotation = anchor.Transform.Rotation;
            }
        }
    }

    private ImageTarget? FindTarget(string name)
    {
        for (var i = 0; i < targets.Count; i++)
        {
            if (targets[i].TargetName == name)
            {
                return targets[i];
            }
        }
        return null;
    }

    private static void Place(Scenes.Transform transform, Matrix4x4 pageToWorld)
    {
        if (Matrix4x4.Decompose(pageToWorld, out _, out var rotation, out var position))
        {
            transform.Position = position;
            transform.Rotation = Quaternion.Normalize(rotation);
        }
    }

    private TargetState State(string name)
    {
        if (!states.TryGetValue(name, out var state))
        {
            state = new TargetState();
            states[name] = state;
        }
        return state;
    }

    private sealed class TargetState
    {
        public bool Found;
        public bool HasPose;
        public Matrix4x4 Pose = Matrix4x4.Identity;
    }
}
