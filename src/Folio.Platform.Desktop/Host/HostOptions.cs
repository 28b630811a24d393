using Folio.Platform.Input;

namespace Folio.Platform.Desktop.Host;

/// <summary>Insets of the safe area from the window's edges, in pixels.</summary>
public readonly record struct SafeAreaInsets(int Top, int Right, int Bottom, int Left)
{
    /// <summary>The safe area of a window of the given size: origin bottom-left, never negative.</summary>
    public PixelRect Within(int width, int height)
    {
        var w = Math.Max(0, width - Left - Right);
        var h = Math.Max(0, height - Top - Bottom);
        return new PixelRect(Math.Min(Left, width), Math.Min(Bottom, height), w, h);
    }
}

/// <summary>How the desktop host runs: what the command line asked for.</summary>
public sealed record HostOptions
{
    /// <summary>Runs on the new engine before the start scene loads: the place to plug in services such as video decoding.</summary>
    public Action<Engine>? ConfigureEngine { get; init; }

    /// <summary>The scene to start in; null for the first scene of the scene list.</summary>
    public string? Scene { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public DeviceKind Device { get; init; } = DeviceKind.Desktop;

    /// <summary>No window and no GL: the engine runs without a drawing backend and without sound.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes or the application quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Write a PNG of the last frame here.</summary>
    public string? ScreenshotPath { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Play no sound: the silent audio device keeps time.</summary>
    public bool Mute { get; init; }

    /// <summary>Draw the cameras only, not the interface (clean renders for thumbnails).</summary>
    public bool HideInterface { get; init; }

    /// <summary>A recorded accelerometer (CSV of time, x, y, z) played instead of the arrow keys with Alt.</summary>
    public string? AccelerometerPath { get; init; }

    /// <summary>Insets of the safe area, to try layouts for screens with notches; null for the whole window.</summary>
    public SafeAreaInsets? SafeArea { get; init; }

    /// <summary>Print how long the process took to show its first frame.</summary>
    public bool ReportStartup { get; init; }

    /// <summary>Print at exit the frame-time median and 95th percentile and the bytes allocated per frame on the main thread.</summary>
    public bool ReportFrames { get; init; }
}
