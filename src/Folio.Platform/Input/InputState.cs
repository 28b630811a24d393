/*
 * Turns the raw held state a host reports into per-frame input that components can query. The host
 * fills an InputReport and InputState.Apply takes it in. Apply keeps the former key and button
 * state beside the new one, so the down and up queries are comparisons of the two, and it matches
 * fingers by id to give each touch a phase. Apply must run once per frame, before anything reads
 * input: a second call with the same report would erase that frame's presses and releases.
 */
using System.Numerics;

namespace Folio.Platform.Input;

/// <summary>
/// What the host reports each frame: raw held state. The engine derives presses, releases, touch
/// phases and movement from two consecutive reports. Tests write one of these to script input.
/// </summary>
public sealed class InputReport
{
    public Vector2 MousePosition;
    public bool[] MouseButtons = new bool[3];
    public float Scroll;
    public HashSet<Key> Keys = [];
    /// <summary>
    /// A finger must keep its FingerId while it stays down, and leaving it out of a report is what
    /// ends its touch.
    /// </summary>
    public List<(int FingerId, Vector2 Position, int TapCount)> Fingers = [];
    public Vector3 Acceleration = new(0, 0, -1);
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;
    public PixelRect? SafeArea;

    /// <summary>Characters typed since the last report.</summary>
    public List<char> Typed = [];
}

/// <summary>
/// Input as components read it: touches, mouse, keys, accelerometer, device kind and screen. Positions
/// are in pixels with the origin at the bottom-left of the window.
/// </summary>
public sealed class InputState
{
    /// <summary>
    /// Indexed by the key's numeric value but sized by the number of names in Key, so those values
    /// must stay below that count.
    /// </summary>
    private readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] previousKeys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] mouse = new bool[3];
    private readonly bool[] previousMouse = new bool[3];
    private readonly List<Touch> touches = [];
    /// <summary>
    /// The last position of each finger still down, kept between frames; an id missing here begins
    /// a new touch.
    /// </summary>
    private readonly Dictionary<int, Vector2> lastFingers = [];
    private readonly List<int> gone = [];
    private readonly List<char> typed = [];

    public DeviceKind Device { get; set; } = DeviceKind.Desktop;

    public bool TouchSupported => Device == DeviceKind.Handheld;

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public float ScrollDelta { get; private set; }

    public Vector3 Acceleration { get; private set; } = new(0, 0, -1);

    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    public PixelRect SafeArea { get; private set; } = new(0, 0, 1280, 720);

    /// <summary>
    /// A square screen counts as landscape, and the two reversed orientations are never returned.
    /// </summary>
    public ScreenOrientation Orientation =>
        ScreenHeight > ScreenWidth ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    public int TouchCount => touches.Count;

    public IReadOnlyList<char> TypedCharacters => typed;

    public Touch GetTouch(int index) => touches[index];

    public bool GetKey(Key key) => keys[(int)key];

    public bool GetKeyDown(Key key) => keys[(int)key] && !previousKeys[(int)key];

    public bool GetKeyUp(Key key) => !keys[(int)key] && previousKeys[(int)key];

    /// <summary>Button 0 is the left (primary) button, 1 the right, 2 the middle.</summary>
    public bool GetMouseButton(int button) => mouse[button];

    public bool GetMouseButtonDown(int button) => mouse[button] && !previousMouse[button];

    public bool GetMouseButtonUp(int button) => !mouse[button] && previousMouse[button];

    public bool AnyKeyDown
    {
        get
        {
            // Starts at 1, so the key with value 0 does not count; nor does the middle mouse
            // button below.
            for (var i = 1; i < keys.Length; i++)
            {
                if (keys[i] && !previousKeys[i])
                {
                    return true;
                }
            }
            return GetMouseButtonDown(0) || GetMouseButtonDown(1);
        }
    }

    /// <summary>Takes the host's report for a new frame.</summary>
    public void Apply(InputReport report)
    {
        // The old state must be saved before the clear, or held keys would look newly pressed each
        // frame.
        Array.Copy(keys, previousKeys, keys.Length);
        Array.Clear(keys);
        foreach (var k in report.Keys)
        {
            keys[(int)k] = true;
        }
        Array.Copy(mouse, previousMouse, mouse.Length);
        for (var i = 0; i < mouse.Length; i++)
        {
            mouse[i] = report.MouseButtons[i];
        }
        // Taken before MousePosition is overwritten; moving from (100, 50) to (104, 50) gives (4,
        // 0).
        MouseDelta = report.MousePosition - MousePosition;
        MousePosition = report.MousePosition;
        ScrollDelta = report.Scroll;
        Acceleration = report.Acceleration;
        ScreenWidth = report.ScreenWidth;
        ScreenHeight = report.ScreenHeight;
        SafeArea = report.SafeArea ?? new PixelRect(0, 0, report.ScreenWidth, report.ScreenHeight);
        typed.Clear();
        typed.AddRange(report.Typed);
        ApplyFingers(report);
    }

    private void ApplyFingers(InputReport report)
    {
        touches.Clear();
        gone.Clear();
        // Every known finger is presumed lifted until the report names it.
        foreach (var id in lastFingers.Keys)
        {
            gone.Add(id);
        }
        foreach (var (id, position, taps) in report.Fingers)
        {
            if (lastFingers.TryGetValue(id, out var last))
            {
                var delta = position - last;
                touches.Add(new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, taps));
                gone.Remove(id);
            }
            else
            {
                touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began, taps));
            }
            lastFingers[id] = position;
        }
        // A lifted finger gets one last touch at its last known position, then is forgotten. These
        // follow the live touches, so touches[0] has ended only when no finger remains down.
        foreach (var id in gone)
        {
            touches.Add(new Touch(id, lastFingers[id], Vector2.Zero, TouchPhase.Ended, 1));
            lastFingers.Remove(id);
        }
    }

    /// <summary>The primary pointer: the first touch, or the left mouse button where there is no touch.</summary>
    public bool PointerHeld => TouchCount > 0 ? touches[0].Phase is not (TouchPhase.Ended or TouchPhase.Canceled) : mouse[0];

    public bool PointerDown => TouchCount > 0 ? touches[0].Phase == TouchPhase.Began : GetMouseButtonDown(0);

    /// <summary>
    /// With several fingers, this turns true when the last one lifts, not the first.
    /// </summary>
    public bool PointerUp => TouchCount > 0 ? touches[0].Phase is TouchPhase.Ended or TouchPhase.Canceled : GetMouseButtonUp(0);

    public Vector2 PointerPosition => TouchCount > 0 ? touches[0].Position : MousePosition;
}
