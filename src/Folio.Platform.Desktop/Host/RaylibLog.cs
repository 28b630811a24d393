using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Folio.Platform.Desktop.Host;

/// <summary>
/// Sends raylib's own warnings and errors to the engine's log. While the window opens they are held
/// back, so a failed start-up is reported as one line with raylib's reason in it.
/// </summary>
internal static unsafe class RaylibLog
{
    private static readonly List<string> Held = [];
    private static Log? target;
    private static bool holding;

    public static void Install(Log log)
    {
        target = log;
        Listen();
    }

    /// <summary>Takes raylib's lines before the log is there (a window opened ahead of it holds them meanwhile).</summary>
    public static void Listen()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>Holds raylib's lines until <see cref="Release"/>.</summary>
    public static void Hold()
    {
        Held.Clear();
        holding = true;
    }

    /// <summary>Stops holding; the held lines go to the log when <paramref name="forward"/>, and are returned.</summary>
    public static IReadOnlyList<string> Release(bool forward)
    {
        holding = false;
        var lines = Held.ToArray();
        Held.Clear();
        if (forward)
        {
            foreach (var line in lines)
            {
                target?.Warning(line);
            }
        }
        return lines;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        var line = "raylib: " + Logging.GetLogMessage((nint)format, (nint)args);
        if (holding)
        {
            Held.Add(line);
        }
        else if (level >= (int)TraceLogLevel.Error)
        {
            target?.Error(line);
        }
        else
        {
            target?.Warning(line);
        }
    }
}
