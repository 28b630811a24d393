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
    private double time;

    public WindowInput(DeviceKind device, SafeAreaInsets? insets, AccelerometerRecording? recording)
    {
        this.device = device;
        this.insets = insets;
        this.recording = recording;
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
        var primary = Raylib.IsMouseButtonDown(MouseButton.Left);
        report.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        report.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        report.Scroll = Raylib.GetMouseWheelMove();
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
    public static ZoomKey ReadZoom()
    {
        if (!Raylib.IsKeyDown(KeyboardKey.LeftControl) && !Raylib.IsKeyDown(KeyboardKey.RightControl))
        {
            return ZoomKey.None;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Equal) || Raylib.IsKeyPressed(KeyboardKey.KpAdd))
        {
            return ZoomKey.In;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Minus) || Raylib.IsKeyPressed(KeyboardKey.KpSubtract))
        {
            return ZoomKey.Out;
        }
        return Raylib.IsKeyPressed(KeyboardKey.Zero) || Raylib.IsKeyPressed(KeyboardKey.Kp0) ? ZoomKey.Reset : ZoomKey.None;
    }

    private static void ReadKeys(InputReport report)
    {
        report.Keys.Clear();
        var keys = InputMapping.Keys;
        for (var k = 1; k < keys.Length; k++)
        {
            if (Raylib.IsKeyDown(keys[k]))
            {
                report.Keys.Add((Key)k);
            }
        }
        // A key pressed and let go between two frames is no longer down, but it was pressed: it counts as
        // held for this frame, so a quick tap is not lost when frames are slow.
        int pressed;
        while ((pressed = Raylib.GetKeyPressed()) != 0)
        {
            for (var k = 1; k < keys.Length; k++)
            {
                if ((int)keys[k] == pressed)
                {
                    report.Keys.Add((Key)k);
                    break;
                }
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
