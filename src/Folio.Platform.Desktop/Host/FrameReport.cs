namespace Folio.Platform.Desktop.Host;

/// <summary>
/// Frame times and the bytes the main thread allocates per frame, kept after a warm-up for the line
/// <c>--report-frames</c> prints at exit. The newest frames are kept, in a ring allocated once.
/// </summary>
internal sealed class FrameReport
{
    public const int WarmUpFrames = 60;
    private const int Capacity = 1 << 16;

    private readonly double[] milliseconds = new double[Capacity];
    private int seen;
    private int count;
    private long bytesAtStart;
    private long bytesAtEnd;

    /// <summary>Records one frame: its time, and the thread's allocation total at its end.</summary>
    public void Record(double frameMilliseconds, long allocatedBytes)
    {
        seen++;
        if (seen <= WarmUpFrames)
        {
            bytesAtStart = allocatedBytes;
            return;
        }
        milliseconds[count % Capacity] = frameMilliseconds;
        count++;
        bytesAtEnd = allocatedBytes;
    }

    /// <summary>The line to print, or why there is none.</summary>
    public string Summary()
    {
        if (count == 0)
        {
            return $"folio: frames: none measured (the first {WarmUpFrames} warm up)";
        }
        var kept = Math.Min(count, Capacity);
        var sorted = milliseconds[..kept];
        Array.Sort(sorted);
        var median = sorted[kept / 2];
        var p95 = sorted[Math.Min(kept - 1, (int)(kept * 0.95))];
        var perFrame = (bytesAtEnd - bytesAtStart) / (double)count;
        return $"folio: frames: {count} after {WarmUpFrames} to warm up, median {median:0.0} ms, p95 {p95:0.0} ms, {perFrame:0} B/frame allocated on the main thread";
    }
}
