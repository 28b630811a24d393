using System.Numerics;

namespace Folio.Platform.Desktop.Host;

/// <summary>
/// Counts taps: a press that comes within <see cref="TapInterval"/> of the previous press, and near it,
/// is one more tap of the same series; any other press starts a new series at 1.
/// </summary>
public sealed class TapCounter
{
    /// <summary>Longest time between two presses that count as taps of one series.</summary>
    public const double TapInterval = 0.3;

    /// <summary>Farthest two presses of one series may lie apart, in pixels.</summary>
    public const float TapSlop = 24f;

    private double lastPress = double.NegativeInfinity;
    private Vector2 lastPosition;

    /// <summary>Tap count of the latest press.</summary>
    public int Count { get; private set; }

    /// <summary>Notes a press at <paramref name="time"/> seconds; returns its tap count.</summary>
    public int Press(Vector2 position, double time)
    {
        var continues = time - lastPress <= TapInterval && Vector2.Distance(position, lastPosition) <= TapSlop;
        Count = continues ? Count + 1 : 1;
        lastPress = time;
        lastPosition = position;
        return Count;
    }
}

/// <summary>
/// The mouse as one finger, for trying handheld input on a desktop: the left button down is a touch at
/// the pointer, and a double-click gives a touch with tap count 2.
/// </summary>
public sealed class MouseTouch
{
    /// <summary>The finger's id in the input report.</summary>
    public const int FingerId = 0;

    private readonly TapCounter taps = new();
    private bool wasDown;

    /// <summary>Tap count of the current (or last) touch.</summary>
    public int TapCount => taps.Count;

    /// <summary>Takes this frame's button state; true while the finger is down.</summary>
    public bool Update(bool buttonDown, Vector2 position, double time)
    {
        if (buttonDown && !wasDown)
        {
            taps.Press(position, time);
        }
        wasDown = buttonDown;
        return buttonDown;
    }
}
