using Folio.Platform.Rendering;

namespace Folio.Platform.Tracking;

/// <summary>How the tracking camera focuses.</summary>
public enum CameraFocusMode
{
    /// <summary>Whatever the camera does when it opens.</summary>
    Default,

    /// <summary>The camera keeps refocusing by itself.</summary>
    ContinuousAuto,

    /// <summary>Focus stays where it is.</summary>
    Fixed,
}

/// <summary>
/// Where the tracking service gets its observations: a camera and a tracker behind it. The service opens
/// a feed while an AR scene is open and polls it once per frame on the main thread.
/// </summary>
public interface ITrackingFeed : IDisposable
{
    /// <summary>Human-readable camera name for log lines, e.g. "webcam 0" or "desk".</summary>
    string CameraName { get; }

    /// <summary>True when the pixels come from a real camera: the host then shows that it is capturing.</summary>
    bool IsRealCamera { get; }

    /// <summary>The newest camera image, to be drawn behind the lesson; null until the first frame.</summary>
    Texture2D? Image { get; }

    /// <summary>Vertical field of view of the camera image in degrees, so 3D content lines up with it.</summary>
    float VerticalFieldOfView { get; }

    /// <summary>One line telling how to drive a camera worked from the keyboard and mouse, shown while it is in use; null for a camera held by hand.</summary>
    string? ControlsHelp => null;

    /// <summary>Reports what the tracker has seen since the last poll (founds, losts, poses, buttons).</summary>
    void Poll(TrackingService service);

    /// <summary>Asks the camera for a focus mode; false where the driver does not offer it.</summary>
    bool TrySetFocusMode(CameraFocusMode mode);

    /// <summary>The application was paused or resumed: a camera stops or resumes capturing.</summary>
    void SetPaused(bool paused);
}
