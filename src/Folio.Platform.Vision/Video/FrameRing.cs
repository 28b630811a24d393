namespace Folio.Platform.Vision.Video;

/// <summary>
/// A ring of decoded frames between one producer (the decoder thread) and one consumer (the main
/// thread). Each side owns one counter and only reads the other's, so no lock is taken: the producer
/// fills the slot after the last written one while fewer than all slots are in use and then publishes
/// it; the consumer takes the newest frame that is due and releases it with every frame before it.
/// </summary>
internal sealed class FrameRing : IDisposable
{
    private readonly FrameSlot[] slots;
    private long written;
    private long released;

    public FrameRing(int size, int width, int height)
    {
        slots = new FrameSlot[size];
        for (var i = 0; i < size; i++)
        {
            slots[i] = new FrameSlot(width, height);
        }
    }

    public int Size => slots.Length;

    /// <summary>Producer: the slot to fill next, or null while every slot holds a frame not yet taken.</summary>
    public FrameSlot? FreeSlot()
    {
        var w = written;
        return w - Volatile.Read(ref released) < slots.Length ? slots[w % slots.Length] : null;
    }

    /// <summary>Producer: hands the slot from <see cref="FreeSlot"/> over to the consumer.</summary>
    public void Publish() => Volatile.Write(ref written, written + 1);

    /// <summary>
    /// Consumer: copies the newest frame of <paramref name="epoch"/> whose position is at most
    /// <paramref name="due"/> into <paramref name="destination"/>, releasing it, the frames before it and
    /// those of earlier epochs. True if a frame was copied; <paramref name="freed"/> tells whether any slot
    /// was released.
    /// </summary>
    public bool TryTake(long due, int epoch, Span<byte> destination, out long position, out bool freed)
    {
        var start = released;
        var end = Volatile.Read(ref written);
        var newest = -1L;
        var next = start;
        for (; next < end; next++)
        {
            var slot = slots[next % slots.Length];
            if (slot.Epoch != epoch)
            {
                continue;
            }
            if (slot.Position > due)
            {
                break;
            }
            newest = next;
        }
        if (newest < 0)
        {
            // Everything before the first frame kept is of an earlier restart.
            position = -1;
            freed = next > start;
            if (freed)
            {
                Volatile.Write(ref released, next);
            }
            return false;
        }
        var taken = slots[newest % slots.Length];
        taken.Pixels.CopyTo(destination);
        position = taken.Position;
        Volatile.Write(ref released, newest + 1);
        freed = true;
        return true;
    }

    public void Dispose()
    {
        foreach (var slot in slots)
        {
            slot.Dispose();
        }
    }
}
