using System.Numerics;

namespace Folio.Platform.Desktop.Host;

/// <summary>
/// An accelerometer worked by keys: the device starts in the neutral hold of the tilt camera, screen up with
/// its top edge raised 30° (gravity (0, −0.5, −0.87)), so a tilt lesson opens in its start view; Alt with
/// the left or right arrow rolls it about its long axis, Alt with the up or down arrow tips its top edge
/// down or up. The tilt stays where it was left; each angle is held within ±90°.
/// </summary>
public sealed class SimulatedAccelerometer
{
    /// <summary>The pitch the device starts at: its top edge raised 30°, which reads −0.5 g along y.</summary>
    public const float NeutralPitch = -30f;

    /// <summary>Degrees of tilt per second while a key is held.</summary>
    public const float TurnRate = 60f;

    /// <summary>Rotation about the device's y axis in degrees; positive lowers the right edge.</summary>
    public float Roll { get; private set; }

    /// <summary>Rotation about the device's x axis in degrees; positive lowers the top edge.</summary>
    public float Pitch { get; private set; } = NeutralPitch;

    public Vector3 Update(bool left, bool right, bool up, bool down, float deltaTime)
    {
        Roll = Math.Clamp(Roll + (Sign(right) - Sign(left)) * TurnRate * deltaTime, -90f, 90f);
        Pitch = Math.Clamp(Pitch + (Sign(up) - Sign(down)) * TurnRate * deltaTime, -90f, 90f);
        return Gravity(Roll, Pitch);
    }

    /// <summary>Gravity in device axes (x right, y towards the top edge, z out of the screen) for a tilt.</summary>
    public static Vector3 Gravity(float rollDegrees, float pitchDegrees)
    {
        var roll = float.DegreesToRadians(rollDegrees);
        var pitch = float.DegreesToRadians(pitchDegrees);
        return new Vector3(MathF.Sin(roll) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(roll) * MathF.Cos(pitch));
    }

    private static float Sign(bool held) => held ? 1f : 0f;
}
