using System.Numerics;
using Folio.Platform.Mathematics;

namespace Folio.cameras;

/// <summary>The fly camera's turn: a yaw about the world up axis after a pitch about the object's own right axis.</summary>
internal static class FlyTurn
{
    public static Quaternion About(float yawDegrees, float pitchDegrees, Vector3 right) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Rotations.Deg2Rad)
        * Quaternion.CreateFromAxisAngle(SafeAxis(right), pitchDegrees * Rotations.Deg2Rad);

    private static Vector3 SafeAxis(Vector3 axis) => axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
}
