using System.Numerics;
using Folio.Platform.Content;
using Folio.Platform.Input;

namespace Folio.cameras;

/// <summary>
/// The mouse-and-keyboard profile of the fly camera: the right mouse button held looks around, W S A D
/// move forward, back, left and right, E and Q (or the wheel) up and down, C switches camera. Of several
/// movement keys held, the last in that order decides. The arrow keys are left to the interface's
/// keyboard focus (and, with Alt, to the simulated device's tilt).
/// </summary>
public sealed class DesktopCamera : DataAsset
{
    /// <summary>A wheel notch moves as far as holding E or Q for this long.</summary>
    public const float WheelNotchSeconds = 0.1f;

    public CommonCamera Camera = new();

    public static bool CycleCamera(InputState input) => input.GetKeyDown(Key.C);

    /// <summary>
    /// This frame's turn and travel for an object whose world axes are <paramref name="right"/> and
    /// <paramref name="forward"/>. The mouse axes are the pointer's movement in pixels.
    /// </summary>
    public (Quaternion Rotation, Vector3 Translation) CalculateNextTransform(InputState input, float deltaTime, Vector3 right, Vector3 forward)
    {
        var rotation = Quaternion.Identity;
        var translation = Vector3.Zero;
        if (input.GetMouseButton(1))
        {
            var d = input.MouseDelta;
            rotation = FlyTurn.About(d.X * Camera.LookSpeed, -(d.Y * Camera.LookSpeed), right);
        }
        var s = Camera.MoveSpeed * deltaTime;
        var wheel = Camera.MoveSpeed * WheelNotchSeconds * MathF.Abs(input.ScrollDelta);
        if (input.GetKey(Key.W))
        {
            translation = forward * s;
        }
        if (input.GetKey(Key.S))
        {
            translation = -forward * s;
        }
        if (input.GetKey(Key.A))
        {
            translation = -right * s;
        }
        if (input.GetKey(Key.D))
        {
            translation = right * s;
        }
        if (input.ScrollDelta > 0)
        {
            translation = Vector3.UnitY * wheel;
        }
        if (input.GetKey(Key.E))
        {
            translation = Vector3.UnitY * s;
        }
        if (input.ScrollDelta < 0)
        {
            translation = -Vector3.UnitY * wheel;
        }
        if (input.GetKey(Key.Q))
        {
            translation = -Vector3.UnitY * s;
        }
        return (rotation, translation);
    }
}
