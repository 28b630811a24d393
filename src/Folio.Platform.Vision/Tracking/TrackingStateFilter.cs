namespace Folio.Platform.Vision.Tracking;

/// <summary>What changed when a frame was fed to <see cref="TrackingStateFilter"/>.</summary>
public enum TrackingTransition
{
    None,
    Found,
    Lost,
}

/// <summary>
/// Found/lost hysteresis: a page counts as found after a few consecutive good frames and as lost
/// only after a few consecutive bad ones, so a single missed frame does not make a lesson flicker.
/// A frame that finds a different page than the one held counts as bad for the held one.
/// </summary>
public sealed class TrackingStateFilter
{
    private int good;
    private int bad;
    private int candidate = -1;

    /// <param name="framesToFind">Consecutive good frames before a page counts as found (1–3).</param>
    /// <param name="framesToLose">Consecutive bad frames before a found page counts as lost (1–5).</param>
    public TrackingStateFilter(int framesToFind = 2, int framesToLose = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(framesToFind, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(framesToFind, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(framesToLose, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(framesToLose, 5);
        FramesToFind = framesToFind;
        FramesToLose = framesToLose;
    }

    public int FramesToFind { get; }

    public int FramesToLose { get; }

    public bool IsFound => Target >= 0;

    /// <summary>The page that counts as found, or -1.</summary>
    public int Target { get; private set; } = -1;

    /// <summary>Feeds one frame: <paramref name="target"/> is the page seen in it, or -1 for none.</summary>
    public TrackingTransition Update(int target)
    {
        if (Target >= 0)
        {
            if (target == Target)
            {
                this.bad = 0;
                return TrackingTransition.None;
            }
            if (++this.bad < FramesToLose)
            {
                return TrackingTransition.None;
            }
            Target = -1;
            this.bad = 0;
            this.good = 0;
            candidate = -1;
            return TrackingTransition.Lost;
        }
        if (target < 0)
        {
            this.good = 0;
            candidate = -1;
            return TrackingTransition.None;
        }
        this.good = target == candidate ? this.good + 1 : 1;
        candidate = target;
        if (this.good < FramesToFind)
        {
            return TrackingTransition.None;
        }
        Target = target;
        this.good = 0;
        return TrackingTransition.Found;
    }

    public void Reset()
    {
        Target = -1;
        this.good = 0;
        this.bad = 0;
        candidate = -1;
    }
}
