using Raylib_cs;

namespace Folio.Platform.Desktop.Host;

/// <summary>
/// The application's window, opened before the host that draws in it: opening it is the longest step of
/// the start, so the content is read on another thread meanwhile. Raylib's lines are held until the host
/// takes the window; a window nobody took closes when this is disposed.
/// </summary>
public sealed class WindowAhead : IDisposable
{
    private const string Title = "Folio";

    private readonly int width;
    private readonly int height;
    private readonly bool fullscreen;
    private bool taken;

    private WindowAhead(HostOptions options, string? problem)
    {
        width = options.Width;
        height = options.Height;
        fullscreen = options.Fullscreen;
        Problem = problem;
    }

    /// <summary>Why no window opened (raylib's reason, or what the display lacks); null when it is open.</summary>
    public string? Problem { get; }

    /// <summary>Opens the window <paramref name="options"/> ask for; a failure is kept in <see cref="Problem"/>, for the host to report.</summary>
    public static WindowAhead Open(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        using var probe = DisplayProbe.Open(out var problem);
        if (problem is not null)
        {
            return new WindowAhead(options, problem);
        }
        RaylibLog.Listen();
        WindowEvents.LookAhead();
        var flags = ConfigFlags.ResizableWindow;
        if (options.Fullscreen)
        {
            flags |= ConfigFlags.FullscreenMode;
        }
        Raylib.SetConfigFlags(flags);
        RaylibLog.Hold();
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (Raylib.IsWindowReady())
        {
            return new WindowAhead(options, null);
        }
        var held = RaylibLog.Release(forward: false);
        return new WindowAhead(options, held.Count > 0 ? string.Join("; ", held) : "no reason given");
    }

    /// <summary>Hands the window to the host that draws in it, which must have been asked for the same window.</summary>
    /// <exception cref="ArgumentException"><paramref name="options"/> ask for another size or mode than the window was opened with.</exception>
    internal WindowAhead Take(HostOptions options)
    {
        if ((options.Width, options.Height, options.Fullscreen) != (width, height, fullscreen))
        {
            throw new ArgumentException($"the window was opened ahead at {width}x{height}{(fullscreen ? ", full screen" : "")}, not as the host's options ask", nameof(options));
        }
        taken = true;
        return this;
    }

    public void Dispose()
    {
        if (!taken && Problem is null)
        {
            taken = true;
            Raylib.CloseWindow();
        }
    }
}
