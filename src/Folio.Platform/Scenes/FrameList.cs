namespace Folio.Platform.Scenes;

/// <summary>
/// The components that take part in one frame step. Additions wait in a pending list and removals
/// only clear the running flag; both are applied at one commit point at the start of each frame, so
/// the list never changes while it is walked.
/// </summary>
internal sealed class FrameList
{
    private readonly int bit;
    private readonly List<Component> pending = [];
    private Component[] items = new Component[64];
    private bool dirty;

    public FrameList(int bit) => this.bit = bit;

    public int Count { get; private set; }

    public Component this[int index] => items[index];

    public void Add(Component c)
    {
        if ((c.ListedMask & bit) != 0 || (c.PendingMask & bit) != 0)
        {
            return;
        }
        c.PendingMask |= bit;
        pending.Add(c);
    }

    /// <summary>Notes that a listed component stopped running; it is dropped at the next commit.</summary>
    public void MarkDirty() => dirty = true;

    public void Commit()
    {
        if (dirty)
        {
            var kept = 0;
            for (var i = 0; i < Count; i++)
            {
                var c = items[i];
                if (c.IsRunning && !c.IsDestroyed)
                {
                    items[kept++] = c;
                }
                else
                {
                    c.ListedMask &= ~bit;
                }
            }
            Array.Clear(items, kept, Count - kept);
            Count = kept;
            dirty = false;
        }
        if (pending.Count == 0)
        {
            return;
        }
        foreach (var c in pending)
        {
            c.PendingMask &= ~bit;
            if (!c.IsRunning || c.IsDestroyed || (c.ListedMask & bit) != 0)
            {
                continue;
            }
            if (Count == items.Length)
            {
                Array.Resize(ref items, items.Length * 2);
            }
            items[Count++] = c;
            c.ListedMask |= bit;
        }
        pending.Clear();
    }
}
