using System.Diagnostics;
using Folio.Platform.Desktop.Audio;
using Folio.Platform.Desktop.Interface;
using Folio.Platform.Desktop.Rendering;
using Folio.Platform.Input;
using Folio.Platform.Scenes;
using Raylib_cs;

namespace Folio.Platform.Desktop.Host;

/// <summary>
/// Runs the engine in a window: reads input, steps the engine with the real frame time, and presents
/// each frame; or, headless, steps the engine alone. Exit codes: 0 done, 1 the window or a file failed,
/// 2 bad input given on the command line.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>The longest frame time handed to the engine, so a stall does not fling animations ahead.</summary>
    public const double MaxFrameTime = 0.1;

    /// <summary>Least share of its size a window keeps when it turns to fit the monitor; smaller, it does not turn.</summary>
    private const double MinTurnedScale = 0.7;

    private readonly HostOptions options;
    private readonly Log log;
    private readonly InputReport report = new();
    private readonly TrackingOverlay trackingOverlay = new();
    private WindowInput? input;
    private RaylibAudioDevice? audioDevice;
    private InterfaceFonts? fonts;
    private InterfaceRenderer? interfaceRenderer;
    private RaylibRenderer? renderer;
    private int appliedFrameRate = int.MinValue;
    private bool windowOpen;
    private bool audioOpened;

    private DesktopHost(HostOptions options, ISceneSource scenes, string? startScene, Log log)
    {
        this.options = options;
        this.log = log;
        StartSceneName = startScene;
        Engine = new Engine(scenes, log);
        Engine.Input.Device = options.Device;
        // Headless runs lay out for the size asked for; a window reports its own size every frame.
        report.ScreenWidth = options.Width;
        report.ScreenHeight = options.Height;
        report.SafeArea = options.SafeArea?.Within(options.Width, options.Height);
        // A desktop has no sensor: headless too it reads the simulated device's start hold, so a tilt lesson keeps its start view.
        report.Acceleration = SimulatedAccelerometer.Gravity(0, SimulatedAccelerometer.NeutralPitch);
    }

    public Engine Engine { get; }

    /// <summary>The scene the host starts in: the one asked for, else build index 0; null for an empty scene list.</summary>
    public string? StartSceneName { get; }

    /// <summary>Draws the interface over each frame; null headless.</summary>
    internal InterfaceRenderer? InterfaceRenderer => interfaceRenderer;

    /// <summary>The capturing mark and the camera controls line drawn over each frame.</summary>
    internal TrackingOverlay TrackingOverlay => trackingOverlay;

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Runs the application to its end and returns the process exit code.</summary>
    /// <param name="ahead">The window opened while the content was read (<see cref="WindowAhead.Open"/>), or null to open one here.</param>
    public static int Run(HostOptions options, ISceneSource scenes, string contentRoot, Log log, TextWriter error, WindowAhead? ahead = null)
    {
        var host = Open(options, scenes, contentRoot, log, error, out var exitCode, ahead);
        if (host is null)
        {
            return exitCode;
        }
        using (host)
        {
            return options.Headless ? host.RunHeadless() : host.RunWindow(error);
        }
    }

    /// <summary>
    /// Makes the host, its window (unless headless) and the start scene; null with the exit code and one
    /// line on <paramref name="error"/> when the command line named a bad file or no window can open.
    /// </summary>
    internal static DesktopHost? Open(HostOptions options, ISceneSource scenes, string contentRoot, Log log, TextWriter error, out int exitCode, WindowAhead? ahead = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(error);
        exitCode = 0;
        if (!TryReadAccelerometer(options, out var recording, out var problem))
        {
            error.WriteLine(problem);
            exitCode = 2;
            return null;
        }
        var start = options.Scene ?? (scenes.SceneNames.Count > 0 ? scenes.SceneNames[0] : null);
        var host = new DesktopHost(options, start is null ? scenes : new StartSceneAhead(scenes, start), start, log);
        if (!host.OpenFonts(contentRoot, error) || (!options.Headless && !host.OpenWindow(recording, contentRoot, error, ahead)))
        {
            host.Dispose();
            exitCode = 1;
            return null;
        }
        options.ConfigureEngine?.Invoke(host.Engine);
        host.StartScene();
        return host;
    }

    /// <summary>Reads the interface fonts and measures text with them (headless too: layouts are the same); false with one line when they cannot be read.</summary>
    private bool OpenFonts(string contentRoot, TextWriter error)
    {
        try
        {
            fonts = new InterfaceFonts(Path.Combine(contentRoot, "fonts"), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error.WriteLine($"folio: {e.Message}");
            return false;
        }
        Engine.Interface.TextMeasurer = new FontTextMeasurer(fonts);
        return true;
    }

    /// <summary>Opens the window and drawing; false with one line on <paramref name="error"/> when there is no GL context.</summary>
    private bool OpenWindow(AccelerometerRecording? recording, string contentRoot, TextWriter error, WindowAhead? ahead)
    {
        var window = ahead?.Take(options) ?? WindowAhead.Open(options);
        RaylibLog.Install(log);
        if (window.Problem is { } problem)
        {
            RaylibLog.Release(forward: false);
            error.WriteLine($"folio: cannot open a window with OpenGL 3.3: {problem}");
            return false;
        }
        RaylibLog.Release(forward: true);
        windowOpen = true;
        Raylib.SetWindowMinSize(320, 240);
        // Escape belongs to the application (back, close a panel), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        input = new WindowInput(options.Device, options.SafeArea, recording);
        if (!input.HearEvents(out var unheard))
        {
            log.Debug($"{unheard}; a click quicker than a frame may be lost");
        }
        try
        {
            renderer = new RaylibRenderer(Engine, contentRoot);
        }
        catch (Exception e) when (e is Folio.Platform.Content.ContentException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"folio: cannot draw: {e.Message}");
            return false;
        }
        Engine.Renderer = renderer;
        interfaceRenderer = new InterfaceRenderer(fonts!);
        Engine.Scenes.SceneUnloaded += _ => interfaceRenderer.SceneWent();
        return true;
    }

    /// <summary>
    /// Opens the sound device. The host does this after the first frame is on screen: voices started
    /// before then keep their time on the silent device and carry on from there.
    /// </summary>
    internal void OpenAudio()
    {
        if (audioOpened)
        {
            return;
        }
        audioOpened = true;
        if (options.Mute)
        {
            log.Info("audio: muted; the silent device keeps time");
            return;
        }
        RaylibLog.Hold();
        var device = RaylibAudioDevice.TryOpen();
        RaylibLog.Release(forward: device is not null);
        if (device is null)
        {
            log.Info("audio: no sound device could be opened; playing silently");
            return;
        }
        audioDevice = device;
        Engine.Audio.Device = device;
    }

    private void StartScene()
    {
        if (StartSceneName is null)
        {
            log.Error("folio: the scene list is empty; nothing to show");
            return;
        }
        Engine.Scenes.LoadScene(StartSceneName);
    }

    private int RunHeadless()
    {
        while (!Engine.QuitRequested && (options.Frames is not { } n || Frames < n))
        {
            var rate = Engine.Clock.TargetFrameRate;
            TurnScreen();
            // Without a window there is nothing to fill.
            Engine.Screen.TryTakeFullscreenRequest(out _);
            Engine.Step(rate > 0 ? 1.0 / rate : 1.0 / 60, report);
            Frames++;
        }
        Engine.Shutdown();
        return 0;
    }

    private int RunWindow(TextWriter error)
    {
        var exitCode = 0;
        var closing = false;
        var frames = options.ReportFrames ? new FrameReport() : null;
        var clock = Stopwatch.StartNew();
        while (!closing)
        {
            // A close asked of the window still gets one last frame, so a screenshot shows the final state.
            closing = Raylib.WindowShouldClose() || Engine.QuitRequested || (options.Frames is { } n && Frames + 1 >= n);
            clock.Restart();
            RunFrame(closing && options.ScreenshotPath is not null ? () => exitCode = Capture(error) : null);
            frames?.Record(clock.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread());
            if (Frames == 1)
            {
                if (options.ReportStartup)
                {
                    var startup = DateTime.Now - Process.GetCurrentProcess().StartTime;
                    log.Info($"folio: first frame after {startup.TotalMilliseconds:0} ms");
                }
                OpenAudio();
            }
        }
        if (frames is not null)
        {
            log.Info(frames.Summary());
        }
        Engine.Shutdown();
        return exitCode;
    }

    /// <summary>One frame: input, the engine's step (cameras draw into it), then present. <paramref name="beforePresent"/> runs just before presenting.</summary>
    internal void RunFrame(Action? beforePresent = null)
    {
        ApplyFrameRate();
        // A minimised window is the desktop's paused application: components hear of it, and of the return.
        Engine.SetPaused(Raylib.IsWindowMinimized());
        var dt = (double)Raylib.GetFrameTime();
        dt = dt <= 0 ? 1.0 / 60 : Math.Min(dt, MaxFrameTime);
        TurnScreen();
        ApplyFullscreen();
        input!.Read(report, (float)dt);
        Zoom(input.ReadZoom());
        Raylib.BeginDrawing();
        Engine.Step(dt, report);
        if (!options.HideInterface)
        {
            interfaceRenderer!.Draw(Engine.Interface.DrawItems, report.ScreenWidth, report.ScreenHeight);
        }
        trackingOverlay.Draw(interfaceRenderer!, Engine.Tracking, Engine.Interface.TextMeasurer, report.ScreenWidth, report.ScreenHeight, Engine.Interface.InterfaceScale, showHelp: !options.HideInterface, Engine.Interface.DrawItems);
        beforePresent?.Invoke();
        Raylib.EndDrawing();
        Frames++;
    }

    /// <summary>
    /// Carries out an orientation the application asked for: the window turns (kept within the monitor),
    /// a full screen stays as it is, a headless screen swaps its sides.
    /// </summary>
    private void TurnScreen()
    {
        if (!Engine.Screen.TryTakeRequest(out var orientation) || FillsScreen)
        {
            return;
        }
        if (!windowOpen)
        {
            (report.ScreenWidth, report.ScreenHeight) = ScreenControl.Turned(report.ScreenWidth, report.ScreenHeight, orientation);
            report.SafeArea = options.SafeArea?.Within(report.ScreenWidth, report.ScreenHeight);
            return;
        }
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var (turnedWidth, turnedHeight) = ScreenControl.Turned(width, height, orientation);
        if (turnedWidth == width && turnedHeight == height)
        {
            return;
        }
        var monitor = Raylib.GetCurrentMonitor();
        var (monitorWidth, monitorHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var fit = monitorWidth > 0 && monitorHeight > 0
            ? Math.Min(1.0, Math.Min(monitorWidth * 0.9 / turnedWidth, monitorHeight * 0.9 / turnedHeight))
            : 1.0;
        if (fit < MinTurnedScale)
        {
            // A tall window on a wide screen of the same size would be a small strip, too small to read:
            // the window stays, and the interface lays itself out for it.
            log.Debug($"screen: stays {width}x{height}; turned to {orientation} it would be {(int)(turnedWidth * fit)}x{(int)(turnedHeight * fit)} on this monitor");
            return;
        }
        Raylib.SetWindowSize((int)(turnedWidth * fit), (int)(turnedHeight * fit));
        log.Info($"screen: turned to {orientation}, {(int)(turnedWidth * fit)}x{(int)(turnedHeight * fit)}");
    }

    /// <summary>The window fills the screen: started with --fullscreen, or made to since.</summary>
    private bool FillsScreen => windowOpen ? Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) : options.Fullscreen;

    /// <summary>
    /// Fills the screen or goes back to the window when the application asks. Filling is borderless, at
    /// the desktop's own resolution; a window started with --fullscreen leaves its full screen mode.
    /// </summary>
    private void ApplyFullscreen()
    {
        if (!Engine.Screen.TryTakeFullscreenRequest(out var on) || on == FillsScreen)
        {
            return;
        }
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
        }
        log.Info(on ? "screen: fullscreen" : "screen: window");
    }

    private void Zoom(ZoomKey key)
    {
        if (key == ZoomKey.None)
        {
            return;
        }
        var ui = Engine.Interface;
        ui.InterfaceScale = InterfaceZoom.Next(ui.InterfaceScale, key switch
        {
            ZoomKey.In => 1,
            ZoomKey.Out => -1,
            _ => 0,
        });
        log.Info($"interface: scale {ui.InterfaceScale:P0}");
    }

    private void ApplyFrameRate()
    {
        var rate = Engine.Clock.TargetFrameRate;
        if (rate != appliedFrameRate)
        {
            appliedFrameRate = rate;
            Raylib.SetTargetFPS(rate > 0 ? rate : 0);
        }
    }

    private int Capture(TextWriter error)
    {
        var path = options.ScreenshotPath!;
        try
        {
            var (w, h) = FrameCapture.WritePng(path);
            log.Info($"folio: wrote {w}x{h} screenshot to {path}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"folio: cannot write the screenshot '{path}': {e.Message}");
            return 1;
        }
    }

    private static bool TryReadAccelerometer(HostOptions options, out AccelerometerRecording? recording, out string problem)
    {
        recording = null;
        problem = "";
        if (options.AccelerometerPath is not { } path)
        {
            return true;
        }
        try
        {
            var bytes = Folio.Platform.Content.BoundedFile.ReadAllBytes(path, AccelerometerRecording.MaxFileBytes);
            recording = AccelerometerRecording.Parse(System.Text.Encoding.UTF8.GetString(bytes), path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"folio: --accelerometer: cannot read '{path}': {e.Message}";
        }
        catch (FormatException e)
        {
            problem = $"folio: --accelerometer: {e.Message}";
        }
        return false;
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (windowOpen)
        {
            audioDevice?.Dispose();
            interfaceRenderer?.Dispose();
            renderer?.Dispose();
            fonts?.Dispose();
            WindowEvents.Detach();
            Raylib.CloseWindow();
            windowOpen = false;
        }
    }
}
