using System.Runtime.InteropServices;

namespace Folio.Platform.Desktop.Rendering;

/// <summary>
/// The depth comparison, which Raylib's GL layer keeps at less-or-equal. It is set straight through
/// the system's GL library when that exports it; where it does not, <see cref="Available"/> is false
/// and the renderer keeps to less-or-equal.
/// </summary>
internal static unsafe class DepthFunction
{
    public const int LessEqual = 0x0203;
    public const int Greater = 0x0204;
    public const int Always = 0x0207;

    private static readonly delegate* unmanaged<int, void> SetFunction = Find();

    public static bool Available => SetFunction != null;

    public static void Set(int function)
    {
        if (SetFunction != null)
        {
            SetFunction(function);
        }
    }

    private static delegate* unmanaged<int, void> Find()
    {
        foreach (var name in new[] { "libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glDepthFunc", out var address))
            {
                return (delegate* unmanaged<int, void>)address;
            }
        }
        return null;
    }
}
