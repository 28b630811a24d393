using System.Numerics;

namespace Folio.Platform.Desktop.Host;

/// <summary>
/// The mouse as one finger, for trying handheld input on a desktop: the left button down is a touch at
/// the pointer, and a press that comes within <see cref="TapInterval"/> of the previous press (and near it)
/// counts as one more tap, so a double-click gives a touch with tap count 2.
/// </summary>
public sealed class MouseTouch
{
    /// <summary>Longest time between two presses that count as taps of one series.</summary>
    public const double TapInterval = 0.3;

    /// <summary>Farthest two presses of one series may lie apart, in pixels.</summary>
    public const float TapSlop = 24f;

    private double lastPress = double.NegativeInfinity;
    private Vector2 lastPressPosition;
    private bool wasDown;

    /// <summary>The finger's id in the input report.</summary>
    public const int FingerId = 0;

    /// <summary>Tap count of the current (or last) touch.</summary>
    public int TapCount { get; private set; }

    /// <summary>Takes this frame's button state; true while the finger is down.</summary>
    public bool Update(bool buttonDown, Vector2 position, double time)
    {
        if (buttonDown && !wasDown)
        {
            var continues = time - lastPress <= TapInterval && Vector2.Distance(position, lastPressPosition) <= TapSlop;
            TapCount = continues ? TapCount + 1 : 1;
            lastPress = time;
            lastPressPosition = position;
        }
        wasDown = buttonDown;
        return buttonDown;
    }
}
