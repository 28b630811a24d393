using System.Numerics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace Folio.Platform.Desktop.Rendering;

/// <summary>
/// GL settings Raylib's GL layer does not expose, set straight through the system's GL library: the
/// depth comparison (Raylib keeps less-or-equal), which winding faces the front, and a clear of the
/// depth alone. Where the library does not export them <see cref="Available"/> is false and the
/// renderer keeps to what Raylib offers.
/// </summary>
internal static unsafe class NativeGl
{
    public const int LessEqual = 0x0203;
    public const int Greater = 0x0204;
    public const int Always = 0x0207;
    private const int Clockwise = 0x0900;
    private const int CounterClockwise = 0x0901;
    private const int DepthBufferBit = 0x0100;
    private const int ColorBufferBit = 0x4000;

    private static readonly delegate* unmanaged<int, void> DepthFunc = Find("glDepthFunc");
    private static readonly delegate* unmanaged<int, void> FrontFaceFunc = Find("glFrontFace");
    private static readonly delegate* unmanaged<int, void> ClearFunc = Find("glClear");
    private static readonly delegate* unmanaged<float, float, float, float, void> ClearColorFunc =
        (delegate* unmanaged<float, float, float, float, void>)FindAddress("glClearColor");

    public static bool Available => DepthFunc != null && FrontFaceFunc != null && ClearFunc != null && ClearColorFunc != null;

    public static void SetDepthFunction(int function)
    {
        if (DepthFunc != null)
        {
            DepthFunc(function);
        }
    }

    /// <summary>
    /// Clockwise fronts, for drawing straight to a target the right way up (the camera's own buffers
    /// are drawn upside down, where GL's counter-clockwise fronts are the world's clockwise ones).
    /// </summary>
    public static void SetClockwiseFronts(bool clockwise)
    {
        if (FrontFaceFunc != null)
        {
            FrontFaceFunc(clockwise ? Clockwise : CounterClockwise);
        }
    }

    /// <summary>Clears the depth of the bound target (within the scissor when it is on).</summary>
    public static void ClearDepth()
    {
        if (ClearFunc != null)
        {
            ClearFunc(DepthBufferBit);
            return;
        }
        Rl.Rlgl.ColorMask(false, false, false, false);
        Rl.Rlgl.ClearScreenBuffers();
        Rl.Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>Clears the colour of the bound target to <paramref name="color"/> (floats, not rounded to bytes first), and its depth too when asked.</summary>
    public static void Clear(Vector4 color, bool depth)
    {
        if (ClearFunc != null && ClearColorFunc != null)
        {
            ClearColorFunc(color.X, color.Y, color.Z, color.W);
            ClearFunc(ColorBufferBit | (depth ? DepthBufferBit : 0));
            return;
        }
        Rl.Rlgl.ClearColor(ToByte(color.X), ToByte(color.Y), ToByte(color.Z), ToByte(color.W));
        Rl.Rlgl.ClearScreenBuffers();
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static delegate* unmanaged<int, void> Find(string function) => (delegate* unmanaged<int, void>)FindAddress(function);

    private static nint FindAddress(string function)
    {
        foreach (var name in new[] { "libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, function, out var address))
            {
                return address;
            }
        }
        return 0;
    }
}
