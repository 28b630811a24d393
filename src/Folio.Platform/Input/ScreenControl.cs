namespace Folio.Platform.Input;

/// <summary>
/// The screen's orientation as the application asks for it. A request is taken by the host once: the
/// window turns (or a headless screen swaps its sides) and the pupil may turn it back afterwards.
/// </summary>
public sealed class ScreenControl
{
    private readonly InputState input;
    private ScreenOrientation? pending;
    private bool? fullscreen;

    internal ScreenControl(InputState input) => this.input = input;

    /// <summary>The orientation the screen has now; setting it asks the host to turn the screen.</summary>
    public ScreenOrientation Orientation
    {
        get => input.Orientation;
        set => pending = value;
    }

    /// <summary>Takes the orientation asked for since the last call, if any; for hosts.</summary>
    public bool TryTakeRequest(out ScreenOrientation orientation)
    {
        orientation = pending ?? default;
        var asked = pending.HasValue;
        pending = null;
        return asked;
    }

    /// <summary>Asks the host to fill the screen (true) or to go back to a window; a host without a window lets it go.</summary>
    public void RequestFullscreen(bool on) => fullscreen = on;

    /// <summary>Takes the fullscreen state asked for since the last call, if any; for hosts.</summary>
    public bool TryTakeFullscreenRequest(out bool on)
    {
        on = fullscreen ?? false;
        var asked = fullscreen.HasValue;
        fullscreen = null;
        return asked;
    }

    /// <summary>A screen of the given size turned to <paramref name="orientation"/>: its sides swapped when it is the other way round.</summary>
    public static (int Width, int Height) Turned(int width, int height, ScreenOrientation orientation)
    {
        var tall = orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        return tall == (height > width) || width == height ? (width, height) : (height, width);
    }
}
