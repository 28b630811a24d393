using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Scenes;

namespace Folio.Platform;

/// <summary>
/// Runs the engine without a window, GL or sound card, with a chosen frame time and scripted input.
/// Tests drive frames through it exactly as the desktop host does. An orientation the application asks
/// for swaps the sides of the scripted screen before the next frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(ISceneSource scenes, double frameTime = 1.0 / 60, Log? log = null)
    {
        Engine = new Engine(scenes, log ?? new Log());
        FrameTime = frameTime;
    }

    public Engine Engine { get; }

    public double FrameTime { get; set; }

    /// <summary>The input reported to the next frames; change it between steps to script a pupil.</summary>
    public InputReport Input { get; } = new();

    public SceneManager Scenes => Engine.Scenes;

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void Run(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameTime - 1e-9);
        Step(frames);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Frame();
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds or <paramref name="timeout"/> of real time has
    /// passed, pausing briefly between frames so background work (scene reading) can proceed.
    /// </summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(10));
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }
            Frame();
            Thread.Sleep(1);
        }
        return true;
    }

    private void Frame()
    {
        if (Engine.Screen.TryTakeRequest(out var orientation))
        {
            (Input.ScreenWidth, Input.ScreenHeight) = ScreenControl.Turned(Input.ScreenWidth, Input.ScreenHeight, orientation);
        }
        Engine.Step(FrameTime, Input);
    }

    public void PointerDown(Vector2 position)
    {
        Input.MousePosition = position;
        Input.MouseButtons[0] = true;
    }

    public void PointerMove(Vector2 position) => Input.MousePosition = position;

    public void PointerUp() => Input.MouseButtons[0] = false;

    /// <summary>A press and release at <paramref name="position"/> over two frames.</summary>
    public void Click(Vector2 position)
    {
        PointerDown(position);
        Step();
        PointerUp();
        Step();
    }

    public void Dispose() => Engine.Dispose();
}
