using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ELFSharp.ELF;
using ELFSharp.ELF.Sections;
using Raylib_cs;

namespace Folio.Platform.Desktop.Host;

/// <summary>
/// Hears the window's mouse buttons and wheel as each event comes, not only as they stand once a frame:
/// raylib keeps just the latest state, so a click pressed and let go between two frames, or a second
/// wheel notch, would be lost. Raylib links its windowing library in without exporting it, so its
/// functions are found by the library's own symbol table; the host's handlers note the event and pass it
/// on to raylib's, which go on working as before. Where the table cannot be read the host reads the
/// state once a frame, as raylib gives it.
/// </summary>
internal static unsafe class WindowEvents
{
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> raylibScroll;
    private static SetCallback setButtonCallback;
    private static SetCallback setScrollCallback;
    private const string Anchor = "InitWindow";

    // Why the setters were not found, or null; reading the library's table takes some tens of
    // milliseconds, so the host starts it on a worker while the window opens.
    private static readonly Lazy<string?> Missing = new(Find);
    private static EdgeQueue? buttons;
    private static float scroll;

    /// <summary>Whether the window's events are heard as they come (after <see cref="Attach"/>).</summary>
    public static bool Attached => buttons is not null;

    /// <summary>
    /// Hooks the open window's button and wheel events into <paramref name="mouseButtons"/> (controls 0 left,
    /// 1 right, 2 middle) and the wheel sum; false, with why, when the host can only poll.
    /// </summary>
    public static bool Attach(EdgeQueue mouseButtons, out string problem)
    {
        var missing = Missing.Value;
        problem = missing ?? "";
        if (missing is not null)
        {
            return false;
        }
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            problem = "window events: no window is open";
            return false;
        }
        raylibButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setButtonCallback.Invoke(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        raylibScroll = (delegate* unmanaged[Cdecl]<nint, double, double, void>)setScrollCallback.Invoke(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnScroll);
        buttons = mouseButtons;
        scroll = 0;
        return true;
    }

    /// <summary>Starts looking for the callback setters on a worker thread, before the window opens.</summary>
    public static void LookAhead() => _ = Task.Run(() => Missing.Value);

    /// <summary>Stops noting events (the window closes); raylib's handlers stay with its window.</summary>
    public static void Detach() => buttons = null;

    /// <summary>The wheel's movement since the last call, every notch counted.</summary>
    public static float TakeScroll()
    {
        var sum = scroll;
        scroll = 0;
        return sum;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (buttons is not null && button is >= 0 and < 3)
        {
            buttons.Note(button, action != 0);
        }
        if (raylibButton is not null)
        {
            raylibButton(window, button, action, mods);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        scroll += (float)y;
        if (raylibScroll is not null)
        {
            raylibScroll(window, x, y);
        }
    }

    /// <summary>Finds the two callback setters inside raylib's library; null when found, else why not.</summary>
    private static string? Find()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "window events: heard once a frame on this system";
        }
        try
        {
            // An exported function tells which file the library was loaded from, and, against its place in
            // the file's table, where the library lies in memory.
            if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, Anchor, out var anchor)
                || Dladdr(anchor, out var info) == 0 || info.FileName == 0)
            {
                return "window events: raylib's library was not found";
            }
            var path = Marshal.PtrToStringUTF8(info.FileName)!;
            using var elf = ELFReader.Load(path);
            if (!elf.TryGetSection(".symtab", out var section) || section is not ISymbolTable table)
            {
                return $"window events: {path} keeps no symbol table";
            }
            ulong button = 0, scrolls = 0, anchored = 0;
            foreach (var entry in table.Entries)
            {
                if (entry is SymbolEntry<ulong> symbol && symbol.Type == SymbolType.Function)
                {
                    if (symbol.Name == "glfwSetMouseButtonCallback")
                    {
                        button = symbol.Value;
                    }
                    else if (symbol.Name == "glfwSetScrollCallback")
                    {
                        scrolls = symbol.Value;
                    }
                    else if (symbol.Name == Anchor)
                    {
                        anchored = symbol.Value;
                    }
                }
            }
            if (button == 0 || scrolls == 0 || anchored == 0)
            {
                return $"window events: {path} names no window callbacks";
            }
            var start = anchor - (nint)anchored;
            setButtonCallback = new SetCallback(start + (nint)button);
            setScrollCallback = new SetCallback(start + (nint)scrolls);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            return $"window events: {e.Message}";
        }
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int Dladdr(nint address, out LoadedFrom info);

    /// <summary>What the dynamic loader says of an address: the file it comes from and the nearest symbol.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct LoadedFrom
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    /// <summary>A windowing-library function that sets a handler and returns the one it replaces.</summary>
    private readonly struct SetCallback(nint function)
    {
        public nint Invoke(nint window, nint callback) =>
            ((delegate* unmanaged[Cdecl]<nint, nint, nint>)function)(window, callback);
    }
}
