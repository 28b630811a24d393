using System.Runtime.InteropServices;

namespace Folio.Platform.Desktop.Host;

/// <summary>
/// Checks that a window with OpenGL can open before raylib tries: raylib carries on into GL calls when
/// its window fails, which ends the process without a word. On Linux this opens the X display and asks
/// it for GLX.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Why no GL window can open here, or null when one can.</summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "DISPLAY is not set (run it in a desktop session, or under xvfb-run)";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "libX11.so.6 is not installed";
        }
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var connection = open(null);
        if (connection == 0)
        {
            return $"cannot connect to the X display '{display}'";
        }
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGLX.so.0", out gl))
            {
                return "no OpenGL library (libGL.so.1) is installed";
            }
            var query = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(gl, "glXQueryExtension");
            int errorBase, eventBase;
            if (query(connection, &errorBase, &eventBase) == 0)
            {
                return $"the X display '{display}' offers no OpenGL (GLX)";
            }
            return null;
        }
        finally
        {
            close(connection);
        }
    }
}
