using System.Numerics;

namespace Folio.Platform.Mathematics;

/// <summary>
/// The world's rotation conventions in one place. The world is left-handed with y up and cameras
/// looking along +z. Euler angles are in degrees and are applied z first, then x, then y; read back,
/// each lies in [0, 360).
/// </summary>
public static class Rotations
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation that turns by z about the z axis, then x about x, then y about y.</summary>
    public static Quaternion FromEuler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation));
        var sinX = Math.Clamp(-m.M32, -1f, 1f);
        var x = MathF.Asin(sinX);
        float y;
        float z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // Looking straight up or down: z and y turn about the same axis, so z is folded into y.
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        var r = degrees % 360f;
        if (r < 0f)
        {
            r += 360f;
        }
        return r >= 360f ? 0f : r;
    }

    /// <summary>
    /// Applies matrices written in column-vector order: <c>Apply(v, A, B)</c> is A × B × v, so B acts
    /// first. System.Numerics multiplies row vectors, which reverses the written order.
    /// </summary>
    public static Vector3 Apply(Vector3 point, Matrix4x4 outer, Matrix4x4 inner) =>
        Vector3.Transform(point, inner * outer);

    /// <summary>The matrix A × B in column-vector notation (B applied first).</summary>
    public static Matrix4x4 Compose(Matrix4x4 outer, Matrix4x4 inner) => inner * outer;
}
