using Folio.Platform.Input;
using StbImageWriteSharp;
using Rl = Raylib_cs;

namespace Folio.Platform.Desktop.Rendering;

/// <summary>
/// A plain window for running an engine with the renderer outside the application host: tests,
/// benchmarks and screenshots. One window per process at a time (Raylib keeps one context).
/// Raylib's own log shows warnings only, or everything when FOLIO_GL_LOG is set.
/// </summary>
public sealed unsafe class RenderWindow : IDisposable
{
    private readonly InputReport input = new();

    public RenderWindow(int width, int height, string title = "Folio renderer")
    {
        Rl.Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("FOLIO_GL_LOG") is null ? Rl.TraceLogLevel.Warning : Rl.TraceLogLevel.All);
        Rl.Raylib.InitWindow(width, height, title);
        Width = Rl.Raylib.GetRenderWidth();
        Height = Rl.Raylib.GetRenderHeight();
        input.ScreenWidth = Width;
        input.ScreenHeight = Height;
    }

    /// <summary>Whether a display to open a window on is there.</summary>
    public static bool DisplayAvailable => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public int Width { get; }

    public int Height { get; }

    /// <summary>Runs one engine frame inside the window's frame; <paramref name="beforePresent"/> runs before the image is shown.</summary>
    public void Frame(Engine engine, double deltaTime, Action? beforePresent = null)
    {
        Rl.Raylib.BeginDrawing();
        Rl.Raylib.ClearBackground(new Rl.Color(0, 0, 0, 255));
        engine.Step(deltaTime, input);
        beforePresent?.Invoke();
        Rl.Raylib.EndDrawing();
    }

    /// <summary>The window's current image as RGBA rows from the top; call it before the frame is shown.</summary>
    public byte[] ReadPixels()
    {
        var p = Rl.Rlgl.ReadScreenPixels(Width, Height);
        var result = new byte[Width * Height * 4];
        new ReadOnlySpan<byte>(p, result.Length).CopyTo(result);
        Rl.Raylib.MemFree(p);
        return result;
    }

    /// <summary>Writes RGBA rows from the top as a PNG file.</summary>
    public static void SavePng(string path, int width, int height, byte[] rgba)
    {
        using var stream = File.Create(path);
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
    }

    public void Dispose() => Rl.Raylib.CloseWindow();
}
