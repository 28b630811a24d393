using Folio.Platform.Vision.Rendering;
using Folio.Platform.Vision.Targets;
using Folio.Platform.Vision.Video;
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
/// and keys, can put a fingertip on the page with <see cref="Finger"/> and lays another page of the
/// database on the desk with <see cref="Page"/>. Those three may be set from any thread while another
/// thread reads frames; each frame renders one consistent state. A page's renderer is made on the
/// reading thread the first time that page is shown.
/// </summary>
public sealed class DeskCameraSource : ICameraSource
{
    private readonly object gate = new();
    private readonly TargetDefinition[] pages;
    private readonly DeskRenderer?[] renderers;
    private readonly int deskSeed;
    private PagePose pose;
    private Fingertip? finger;
    private int page;
    private DeskTruth lastTruth;
    private int frame;

    public DeskCameraSource(TargetDefinition target, CameraIntrinsics? intrinsics = null, int deskSeed = 1)
        : this([target], intrinsics, deskSeed)
    {
    }

    /// <param name="pages">The pages that can lie on the desk, one at a time; the first lies there at the start.</param>
    /// <param name="intrinsics">The camera; 640 × 480 with a 60° horizontal field of view by default.</param>
    /// <param name="deskSeed">Seed of the desk's wood texture.</param>
    public DeskCameraSource(IReadOnlyList<TargetDefinition> pages, CameraIntrinsics? intrinsics = null, int deskSeed = 1)
    {
        if (pages.Count == 0)
        {
            throw new ArgumentException("The desk needs at least one page.", nameof(pages));
        }
        this.pages = [.. pages];
        renderers = new DeskRenderer?[this.pages.Length];
        this.deskSeed = deskSeed;
        Intrinsics = intrinsics ?? DefaultIntrinsics;
        this.pose = StartPose;
    }

    /// <summary>The desk camera's own lens: 640 × 480 pixels, 60° across.</summary>
    public static CameraIntrinsics DefaultIntrinsics { get; } = CameraIntrinsics.FromFieldOfView(640, 480, 60);

    /// <summary>Where the page lies at the start: the starting view of the desk camera's controls.</summary>
    public static PagePose StartPose { get; } = new Feed.DeskCameraControls().Pose;

    public string Name => $"desk ({Target.Name})";

    /// <summary>The page on the desk now.</summary>
    public TargetDefinition Target => pages[Page];

    public IReadOnlyList<TargetDefinition> Pages => pages;

    /// <summary>Index in <see cref="Pages"/> of the page on the desk; values outside wrap around.</summary>
    public int Page
    {
        get => Volatile.Read(ref this.page);
        set => Volatile.Write(ref this.page, ((value % this.pages.Length) + this.pages.Length) % this.pages.Length);
    }

    public CameraIntrinsics Intrinsics { get; }

    /// <summary>Where the page lies relative to the camera.</summary>
    public PagePose Pose
    {
        get
        {
            lock (gate)
            {
                return this.pose;
            }
        }
        set
        {
            lock (gate)
            {
                this.pose = value;
            }
        }
    }

    /// <summary>A fingertip on the page in page millimetres, or null for none.</summary>
    public Fingertip? Finger
    {
        get
        {
            lock (gate)
            {
                return this.finger;
            }
        }
        set
        {
            lock (gate)
            {
                this.finger = value;
            }
        }
    }

    /// <summary>Sensor noise, grey levels.</summary>
    public double NoiseSigma { get; set; } = 2;

    /// <summary>Ground truth of the last rendered frame.</summary>
    public DeskTruth LastTruth
    {
        get
        {
            lock (gate)
            {
                return lastTruth;
            }
        }
    }

    /// <exception cref="TargetDatabaseException">The page's image cannot be read.</exception>
    public bool TryRead(Mat frame)
    {
        PagePose pose;
        Fingertip? finger;
        lock (gate)
        {
            pose = this.pose;
            finger = this.finger;
        }
        var page = Page;
        var renderer = renderers[page] ??= DeskRenderer.ForTarget(this.pages[page], this.deskSeed);
        var truth = renderer.Render(new DeskShot { Pose = pose, Camera = Intrinsics, Seed = this.frame++, Finger = finger, NoiseSigma = NoiseSigma }, frame);
        lock (gate)
        {
            lastTruth = truth;
        }
        return true;
    }

    public void Dispose()
    {
        foreach (var r in renderers)
        {
            r?.Dispose();
        }
    }
}

/// <summary>A webcam by index, through OpenCV.</summary>
public sealed class WebcamSource : ICameraSource
{
    private readonly VideoCapture capture;

    /// <exception cref="CameraOpenException">The camera does not open or gives no frames.</exception>
    public WebcamSource(int index, int width = 640, int height = 480, double horizontalFovDeg = 60)
    {
        Index = index;
        Name = $"webcam {index}";
        DecoderLog.BeforeOpen();
        capture = new VideoCapture();
        if (!capture.Open(index) || !capture.IsOpened())
        {
            capture.Dispose();
            throw new CameraOpenException(Name, "did not open (no such camera, or it is in use)");
        }
        capture.Set(VideoCaptureProperties.FrameWidth, width);
        capture.Set(VideoCaptureProperties.FrameHeight, height);
        // Continuous autofocus where the driver offers it; otherwise say what focus the camera has.
        var accepted = capture.Set(VideoCaptureProperties.AutoFocus, 1);
        var reported = capture.Get(VideoCaptureProperties.AutoFocus);
        OffersAutofocus = accepted && reported >= 1;
        FocusMode = accepted && reported >= 1 ? "continuous autofocus"
            : reported == 0 ? "fixed focus (driver refused autofocus)"
            : "unknown (driver has no autofocus control)";
        int w = (int)capture.Get(VideoCaptureProperties.FrameWidth), h = (int)capture.Get(VideoCaptureProperties.FrameHeight);
        if (w <= 0 || h <= 0)
        {
            capture.Dispose();
            throw new CameraOpenException(Name, "opened but reports no frame size");
        }
        Intrinsics = CameraIntrinsics.FromFieldOfView(w, h, horizontalFovDeg);
    }

    /// <summary>The camera's index, as given to the constructor.</summary>
    public int Index { get; }

    public string Name { get; }

    /// <summary>The focus mode the camera ended up in, for the log.</summary>
    public string FocusMode { get; }

    /// <summary>Whether the driver took the request for continuous autofocus when the camera opened.</summary>
    public bool OffersAutofocus { get; }

    public CameraIntrinsics Intrinsics { get; }

    public bool TryRead(Mat frame) => capture.Read(frame) && !frame.Empty();

    /// <summary>Turns continuous autofocus on or off; false when the driver refuses. Call from the thread that reads frames.</summary>
    public bool SetAutofocus(bool on) => capture.Set(VideoCaptureProperties.AutoFocus, on ? 1 : 0);

    public void Dispose() => capture.Dispose();
}

/// <summary>A video file played frame by frame.</summary>
public sealed class VideoFileSource : ICameraSource
{
    /// <summary>The rate assumed for a file that does not say its own.</summary>
    public const double DefaultFramesPerSecond = 30;

    private readonly VideoCapture capture;

    /// <exception cref="CameraOpenException">The file is missing or cannot be decoded.</exception>
    public VideoFileSource(string path, double horizontalFovDeg = 60)
    {
        var full = Path.GetFullPath(path);
        Name = $"video '{full}'";
        if (!File.Exists(full))
        {
            throw new CameraOpenException(Name, "file not found");
        }
        DecoderLog.BeforeOpen();
        capture = new VideoCapture(full);
        if (!capture.IsOpened())
        {
            capture.Dispose();
            throw new CameraOpenException(Name, "could not be opened: it is damaged, cut short, or not a video file the decoder can read");
        }
        int w = (int)capture.Get(VideoCaptureProperties.FrameWidth), h = (int)capture.Get(VideoCaptureProperties.FrameHeight);
        if (w <= 0 || h <= 0)
        {
            capture.Dispose();
            throw new CameraOpenException(Name, "has no video frames");
        }
        Intrinsics = CameraIntrinsics.FromFieldOfView(w, h, horizontalFovDeg);
        var fps = capture.Get(VideoCaptureProperties.Fps);
        FramesPerSecond = fps is > 0 and < 1000 ? fps : DefaultFramesPerSecond;
    }

    public string Name { get; }

    public CameraIntrinsics Intrinsics { get; }

    /// <summary>The file's frame rate, at which a live camera would have delivered its frames.</summary>
    public double FramesPerSecond { get; }

    public bool TryRead(Mat frame) => capture.Read(frame) && !frame.Empty();

    /// <summary>Goes back to the first frame; false when the file cannot seek.</summary>
    public bool Rewind() => capture.Set(VideoCaptureProperties.PosFrames, 0);

    public void Dispose() => capture.Dispose();
}
