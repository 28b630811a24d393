using System.Runtime.InteropServices;

namespace Folio.Platform.Desktop.Host;

/// <summary>
/// Checks that a window with OpenGL can open before raylib tries: raylib carries on into GL calls when
/// its window fails, which ends the process without a word. On Linux this opens the X display and asks
/// it for GLX. The probe's connection stays open until the window exists: the GL libraries keep state
/// per connection, and a connection closed just before the window's opens could leave them state for
/// the window's own one.
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    private readonly delegate* unmanaged<nint, int> close;
    private nint connection;

    private DisplayProbe(nint connection, delegate* unmanaged<nint, int> close)
    {
        this.connection = connection;
        this.close = close;
    }

    /// <summary>Probes the display; <paramref name="problem"/> says why no GL window can open, or is null when one can.</summary>
    public static DisplayProbe? Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "DISPLAY is not set (run it in a desktop session, or under xvfb-run)";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = "libX11.so.6 is not installed";
            return null;
        }
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var connection = open(null);
        if (connection == 0)
        {
            problem = $"cannot connect to the X display '{display}'";
            return null;
        }
        var probe = new DisplayProbe(connection, close);
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGLX.so.0", out gl))
        {
            problem = "no OpenGL library (libGL.so.1) is installed";
            return probe;
        }
        var query = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(gl, "glXQueryExtension");
        int errorBase, eventBase;
        if (query(connection, &errorBase, &eventBase) == 0)
        {
            problem = $"the X display '{display}' offers no OpenGL (GLX)";
        }
        return probe;
    }

    public void Dispose()
    {
        if (connection != 0)
        {
            close(connection);
            connection = 0;
        }
    }
}
