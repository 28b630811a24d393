using System.Runtime.InteropServices;

namespace Folio.Platform.Vision.Video;

/// <summary>
/// Keeps the C library's allocator to a few arenas. Every camera feed and video decoder runs on threads of
/// its own (OpenCV and FFmpeg add more), and each new thread would otherwise get an arena of its own that
/// keeps the memory freed in it: resident memory then grew about 7 MiB with each visit of an AR lesson
/// though nothing was held. With few arenas the freed memory is used again. Call it first thing in the
/// process: threads that have already allocated keep the arenas they have.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>Arenas kept: the main thread's and one the other threads share (they allocate little once running).</summary>
    public const int Arenas = 2;

    // glibc's mallopt parameter for the number of arenas.
    private const int ArenaMax = -8;

    private static int limited;

    /// <summary>Limits the arenas the first time it is called.</summary>
    public static void KeepArenasFew()
    {
        if (Interlocked.Exchange(ref limited, 1) == 0)
        {
            // A C library without this setting just keeps its own arenas.
            _ = SetOption(ArenaMax, Arenas);
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetOption(int parameter, int value);
}
