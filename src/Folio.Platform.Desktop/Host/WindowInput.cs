using System.Numerics;
using Folio.Platform.Input;
using Raylib_cs;

namespace Folio.Platform.Desktop.Host;

internal enum ZoomKey
{
    None,
    In,
    Out,
    Reset,
}

/// <summary>Reads the window's mouse, keyboard, touches and screen into the engine's input report once a frame.</summary>
internal sealed class WindowInput
{
    private readonly DeviceKind device;
    private readonly SafeAreaInsets? insets;
    private readonly AccelerometerRecording? recording;
    private readonly MouseTouch mouseTouch = new();
    private readonly SimulatedAccelerometer tilt = new();
    private readonly TapCounter screenTaps = new();
    private readonly List<int> screenFingers = [];
    private readonly List<int> screenFingerTaps = [];
    private readonly EdgeQueue mouseButtons = new(3);
    private readonly EdgeQueue keys = new(InputMapping.Keys.Length);
    private readonly int[] keyPresses = new int[InputMapping.Keys.Length];
    private bool eventsHeard;
    private double time;

    public WindowInput(DeviceKind device, SafeAreaInsets? insets, AccelerometerRecording? recording)
    {
        this.device = device;
        this.insets = insets;
        this.recording = recording;
    }

    /// <summary>
    /// Starts hearing the open window's mouse buttons and wheel as each event comes, so no click is lost
    /// between frames; false, with why, where the host can only read them once a frame.
    /// </summary>
    public bool HearEvents(out string problem)
    {
        mouseButtons.Clear();
        eventsHeard = WindowEvents.Attach(mouseButtons, out problem);
        return eventsHeard;
    }

    public void Read(InputReport report, float deltaTime)
    {
        time += deltaTime;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        report.ScreenWidth = width;
        report.ScreenHeight = height;
        report.SafeArea = insets?.Within(width, height);

        ReadKeys(report);
        ReadTyped(report);
        var mouse = InputMapping.FromWindow(Raylib.GetMousePosition(), height);
        ReadButtons();
        var primary = mouseButtons.IsDown(0);
        report.MouseButtons[1] = mouseButtons.IsDown(1);
        report.MouseButtons[2] = mouseButtons.IsDown(2);
        report.Scroll = eventsHeard ? WindowEvents.TakeScroll() : Raylib.GetMouseWheelMove();
        report.Fingers.Clear();
        if (ReadScreenTouches(report, height))
        {
            report.MousePosition = mouse;
            report.MouseButtons[0] = primary;
        }
        else if (device == DeviceKind.Handheld)
        {
            // A touch screen has no hover: the pointer only moves while the finger is down.
            report.MouseButtons[0] = primary;
            if (mouseTouch.Update(primary, mouse, time))
            {
                report.MousePosition = mouse;
                report.Fingers.Add((MouseTouch.FingerId, mouse, mouseTouch.TapCount));
            }
        }
        else
        {
            report.MousePosition = mouse;
            report.MouseButtons[0] = primary;
        }
        report.Acceleration = recording is not null ? recording.At(time) : ReadTilt(deltaTime);
    }

    /// <summary>Touches of a touch screen, where the window reports them; false when there are none.</summary>
    private bool ReadScreenTouches(InputReport report, int height)
    {
        var count = Raylib.GetTouchPointCount();
        if (count == 0)
        {
            screenFingers.Clear();
            screenFingerTaps.Clear();
            return false;
        }
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            var position = InputMapping.FromWindow(Raylib.GetTouchPosition(i), height);
            var known = screenFingers.IndexOf(id);
            if (known < 0)
            {
                known = screenFingers.Count;
                screenFingers.Add(id);
                screenFingerTaps.Add(screenTaps.Press(position, time));
            }
            report.Fingers.Add((id, position, screenFingerTaps[known]));
        }
        for (var k = screenFingers.Count - 1; k >= 0; k--)
        {
            if (!IsReported(report, screenFingers[k]))
            {
                screenFingers.RemoveAt(k);
                screenFingerTaps.RemoveAt(k);
            }
        }
        return true;
    }

    private static bool IsReported(InputReport report, int id)
    {
        foreach (var finger in report.Fingers)
        {
            if (finger.FingerId == id)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Ctrl + (or =), Ctrl − and Ctrl 0 pressed this frame: zoom the interface in, out, or back to 100 %.</summary>
    public ZoomKey ReadZoom()
    {
        if (!keys.IsDown((int)Key.LeftControl) && !keys.IsDown((int)Key.RightControl))
        {
            return ZoomKey.None;
        }
        if (keys.WentDown((int)Key.Equal) || keys.WentDown((int)Key.KeypadAdd))
        {
            return ZoomKey.In;
        }
        if (keys.WentDown((int)Key.Minus) || keys.WentDown((int)Key.KeypadSubtract))
        {
            return ZoomKey.Out;
        }
        return keys.WentDown((int)Key.Digit0) || keys.WentDown((int)Key.Keypad0) ? ZoomKey.Reset : ZoomKey.None;
    }

    /// <summary>The mouse buttons as they stand; where events are heard, the queue already holds every change.</summary>
    private void ReadButtons()
    {
        mouseButtons.Note(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        mouseButtons.Note(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        mouseButtons.Note(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        mouseButtons.Advance();
    }

    private void ReadKeys(InputReport report)
    {
        var table = InputMapping.Keys;
        Array.Clear(keyPresses);
        int pressed;
        while ((pressed = Raylib.GetKeyPressed()) != 0)
        {
            var key = InputMapping.FromRaylib(pressed);
            if (key != Key.None)
            {
                keyPresses[(int)key]++;
            }
        }
        // The window keeps each key's latest state and a list of the presses since the last frame; with
        // the state a frame ago that tells every change in between (each press after the first follows a
        // release), so two quick presses are two and a tap too quick for a frame still shows.
        report.Keys.Clear();
        for (var k = 1; k < table.Length; k++)
        {
            for (var p = 0; p < keyPresses[k]; p++)
            {
                keys.Note(k, false);
                keys.Note(k, true);
            }
            keys.Note(k, Raylib.IsKeyDown(table[k]));
        }
        keys.Advance();
        for (var k = 1; k < table.Length; k++)
        {
            if (keys.IsDown(k))
            {
                report.Keys.Add((Key)k);
            }
        }
    }

    private static void ReadTyped(InputReport report)
    {
        report.Typed.Clear();
        int codepoint;
        while ((codepoint = Raylib.GetCharPressed()) != 0)
        {
            InputMapping.AppendTyped(report.Typed, codepoint);
        }
    }

    private Vector3 ReadTilt(float deltaTime)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        return tilt.Update(
            alt && Raylib.IsKeyDown(KeyboardKey.Left),
            alt && Raylib.IsKeyDown(KeyboardKey.Right),
            alt && Raylib.IsKeyDown(KeyboardKey.Up),
            alt && Raylib.IsKeyDown(KeyboardKey.Down),
            deltaTime);
    }
}
