using System.Runtime.InteropServices;

namespace Folio.Bench.Vision;

/// <summary>
/// CPU time of the calling thread, in milliseconds. The tracker runs on one thread with OpenCV held
/// to it, so this is its cost per frame even on a machine busy with other work, where wall-clock
/// time mostly measures waiting for a core.
/// </summary>
internal static partial class ThreadClock
{
    private const int ClockThreadCpuTime = 3;

    public static double NowMs()
    {
        _ = ClockGetTime(ClockThreadCpuTime, out var ts);
        return (ts.Seconds * 1e3) + (ts.Nanoseconds / 1e6);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec ts);
}
