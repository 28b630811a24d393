namespace Folio.Platform;

/// <summary>
/// Reused slots for the engine's pooled work (routines, tweens): a growing array of structs read and
/// written in place, and a list of the slots given back. Indices stay valid as the array grows, so a
/// handle names its slot by index; a reference taken with the indexer must be taken again after anything
/// that may have grown the pool.
/// </summary>
internal sealed class SlotPool<T>(int capacity)
    where T : struct
{
    private readonly Stack<int> free = new();
    private T[] items = new T[capacity];

    /// <summary>Slots handed out so far (given back or not): the range to walk over.</summary>
    public int Used { get; private set; }

    public ref T this[int index] => ref items[index];

    /// <summary>A slot given back before, else a new one.</summary>
    public int Take()
    {
        if (free.Count > 0)
        {
            return free.Pop();
        }
        if (Used == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        return Used++;
    }

    /// <summary>Gives a slot back for a later <see cref="Take"/>; its contents are the caller's to clear.</summary>
    public void Release(int index) => free.Push(index);
}
