using Folio.Platform.Vision.Rendering;
using Folio.Platform.Vision.Targets;
using OpenCvSharp;

namespace Folio.Platform.Vision.Camera;

/// <summary>
/// Where frames come from. Frames stay in memory: no source writes them to disk or sends them anywhere.
/// </summary>
public interface ICameraSource : IDisposable
{
    /// <summary>Human-readable name for logs, e.g. "webcam 0".</summary>
    string Name { get; }

    CameraIntrinsics Intrinsics { get; }

    /// <summary>Reads the next frame (8-bit BGR) into <paramref name="frame"/>; false at the end of a video or when the camera fails.</summary>
    bool TryRead(Mat frame);
}

/// <summary>A camera or video that cannot be used; the message names it and says why.</summary>
public sealed class CameraOpenException : Exception
{
    public CameraOpenException()
    {
    }

    public CameraOpenException(string message)
        : base(message)
    {
    }

    public CameraOpenException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public CameraOpenException(string camera, string problem)
        : base($"{camera}: {problem}")
    {
        Camera = camera;
    }

    public string? Camera { get; }
}

/// <summary>
/// The built-in camera: renders a page lying on a desk. The app moves <see cref="Pose"/> with mouse
/// and keys and can put a fingertip on the page with <see cref="Finger"/>.
/// </summary>
public sealed class DeskCameraSource : ICameraSource
{
    private readonly DeskRenderer _renderer;
    private int _frame;

    public DeskCameraSource(TargetDefinition target, CameraIntrinsics? intrinsics = null, int deskSeed = 1)
    {
        Target = target;
        Intrinsics = intrinsics ?? CameraIntrinsics.FromFieldOfView(640, 480, 60);
        _renderer = DeskRenderer.ForTarget(target, deskSeed);
        Pose = PagePose.Facing(0.45, 25);
    }

    public string Name => $"desk ({Target.Name})";

    public TargetDefinition Target { get; }

    public CameraIntrinsics Intrinsics { get; }

    /// <summary>Where the page lies relative to the camera.</summary>
    public PagePose Pose { get; set; }

    /// <summary>A fingertip on the page in page millimetres, or null for none.</summary>
    public Fingertip? Finger { get; set; }

    /// <summary>Sensor noise, grey levels.</summary>
    public double NoiseSigma { get; set; } = 2;

    /// <summary>Ground truth of the last rendered frame.</summary>
    public DeskTruth LastTruth { get; private set; }

    public bool TryRead(Mat frame)
    {
        LastTruth = _renderer.Render(new DeskShot { Pose = Pose, Camera = Intrinsics, Seed = _frame++, Finger = Finger, NoiseSigma = NoiseSigma }, frame);
        return true;
    }

    public void Dispose() => _renderer.Dispose();
}

/// <summary>A webcam by index, through OpenCV.</summary>
public sealed class WebcamSource : ICameraSource
{
    private readonly VideoCapture _capture;

    /// <exception cref="CameraOpenException">The camera does not open or gives no frames.</exception>
    public WebcamSource(int index, int width = 640, int height = 480, double horizontalFovDeg = 60)
    {
        Name = $"webcam {index}";
        _capture = new VideoCapture();
        if (!_capture.Open(index) || !_capture.IsOpened())
        {
            _capture.Dispose();
            throw new CameraOpenException(Name, "did not open (no such camera, or it is in use)");
        }
        _capture.Set(VideoCaptureProperties.FrameWidth, width);
        _capture.Set(VideoCaptureProperties.FrameHeight, height);
        // Continuous autofocus where the driver offers it; otherwise say what focus the camera has.
        bool accepted = _capture.Set(VideoCaptureProperties.AutoFocus, 1);
        double reported = _capture.Get(VideoCaptureProperties.AutoFocus);
        FocusMode = accepted && reported >= 1 ? "continuous autofocus"
            : reported == 0 ? "fixed focus (driver refused autofocus)"
            : "unknown (driver has no autofocus control)";
        int w = (int)_capture.Get(VideoCaptureProperties.FrameWidth), h = (int)_capture.Get(VideoCaptureProperties.FrameHeight);
        if (w <= 0 || h <= 0)
        {
            _capture.Dispose();
            throw new CameraOpenException(Name, "opened but reports no frame size");
        }
        Intrinsics = CameraIntrinsics.FromFieldOfView(w, h, horizontalFovDeg);
    }

    public string Name { get; }

    /// <summary>The focus mode the camera ended up in, for the log.</summary>
    public string FocusMode { get; }

    public CameraIntrinsics Intrinsics { get; }

    public bool TryRead(Mat frame) => _capture.Read(frame) && !frame.Empty();

    public void Dispose() => _capture.Dispose();
}

/// <summary>A video file played frame by frame.</summary>
public sealed class VideoFileSource : ICameraSource
{
    private readonly VideoCapture _capture;

    /// <exception cref="CameraOpenException">The file is missing or cannot be decoded.</exception>
    public VideoFileSource(string path, double horizontalFovDeg = 60)
    {
        string full = Path.GetFullPath(path);
        Name = $"video '{full}'";
        if (!File.Exists(full))
        {
            throw new CameraOpenException(Name, "file not found");
        }
        _capture = new VideoCapture(full);
        if (!_capture.IsOpened())
        {
            _capture.Dispose();
            throw new CameraOpenException(Name, "could not be opened as a video");
        }
        int w = (int)_capture.Get(VideoCaptureProperties.FrameWidth), h = (int)_capture.Get(VideoCaptureProperties.FrameHeight);
        if (w <= 0 || h <= 0)
        {
            _capture.Dispose();
            throw new CameraOpenException(Name, "has no video frames");
        }
        Intrinsics = CameraIntrinsics.FromFieldOfView(w, h, horizontalFovDeg);
    }

    public string Name { get; }

    public CameraIntrinsics Intrinsics { get; }

    public bool TryRead(Mat frame) => _capture.Read(frame) && !frame.Empty();

    public void Dispose() => _capture.Dispose();
}
