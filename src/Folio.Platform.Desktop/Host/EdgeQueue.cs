namespace Folio.Platform.Desktop.Host;

/// <summary>
/// Presses and releases of a set of buttons or keys as the window saw them, handed to the engine at most
/// one change per control a frame. The engine reads held state once a frame and finds presses by
/// comparing two frames, so a click pressed and let go between two frames would never show: here it is
/// down for one frame and up the next, and two quick presses are two.
/// </summary>
public sealed class EdgeQueue
{
    /// <summary>Most changes kept waiting per control; a longer burst (a stalled frame) loses its oldest taps.</summary>
    public const int MaxPending = 16;

    private readonly bool[] reported;
    private readonly int[] pending;
    private readonly bool[] wentDown;

    public EdgeQueue(int controls)
    {
        reported = new bool[controls];
        pending = new int[controls];
        wentDown = new bool[controls];
    }

    /// <summary>The window saw <paramref name="control"/> go down or up; a state it already has is no change.</summary>
    public void Note(int control, bool down)
    {
        // Changes alternate, so the latest state is the reported one turned over once per change waiting.
        var latest = reported[control] ^ ((pending[control] & 1) == 1);
        if (down == latest)
        {
            return;
        }
        // A full queue drops a press and its release together, keeping the latest state where it is.
        pending[control] = pending[control] < MaxPending ? pending[control] + 1 : pending[control] - 1;
    }

    /// <summary>Moves to the next frame: every control with a change waiting takes one.</summary>
    public void Advance()
    {
        for (var c = 0; c < reported.Length; c++)
        {
            wentDown[c] = false;
            if (pending[c] > 0)
            {
                pending[c]--;
                reported[c] = !reported[c];
                wentDown[c] = reported[c];
            }
        }
    }

    /// <summary>Whether <paramref name="control"/> is down this frame.</summary>
    public bool IsDown(int control) => reported[control];

    /// <summary>Whether <paramref name="control"/> went down this frame.</summary>
    public bool WentDown(int control) => wentDown[control];

    /// <summary>Forgets what is waiting and reports every control up (a new window starts with nothing held).</summary>
    public void Clear()
    {
        Array.Clear(reported);
        Array.Clear(pending);
        Array.Clear(wentDown);
    }
}
