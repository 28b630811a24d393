using System.ComponentModel;
using System.Diagnostics;
using Folio.Platform;

namespace Folio.widgets;

/// <summary>
/// Opens an address with the desktop's opener (<c>xdg-open</c>), started directly with the address as its
/// one argument: no shell ever reads it, so nothing in it is run as a command.
/// </summary>
public sealed class DesktopOpener(string command = DesktopOpener.DefaultCommand)
{
    public const string DefaultCommand = "xdg-open";

    public string Command { get; } = command;

    /// <summary>Starts the opener with <paramref name="address"/>; false, with one log line, when it cannot be started.</summary>
    public bool Open(string address, Log log)
    {
        var start = new ProcessStartInfo(Command) { UseShellExecute = false };
        start.ArgumentList.Add(address);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception e)
        {
            log.Error($"Cannot open {address}: '{Command}' did not start ({e.Message})");
            return false;
        }
    }
}
