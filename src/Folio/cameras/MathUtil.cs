using System.Numerics;
using Folio.Platform.Scenes;

namespace Folio.cameras;

/// <summary>
/// Small vector and rotation helpers shared by the cameras and the portal view. Matrices are the
/// engine's row-vector ones (<c>Vector4.Transform(v, m)</c>), so the image of a local axis is a row.
/// </summary>
public static class MathUtil
{
    public static readonly Vector3 ZeroV3 = Vector3.Zero;

    public static readonly Vector3 OneV3 = Vector3.One;

    /// <summary>The look rotation whose forward axis is the image of local z under <paramref name="m"/> and whose up axis is the image of local y.</summary>
    public static Quaternion QuaternionFromMatrix(Matrix4x4 m) =>
        Transform.LookRotation(new Vector3(m.M31, m.M32, m.M33), new Vector3(m.M21, m.M22, m.M23));

    /// <summary>The point <paramref name="v"/> as (x, y, z, 1).</summary>
    public static Vector4 PosToV4(Vector3 v) => new(v, 1f);

    /// <summary>The first three components of <paramref name="v"/>; w is dropped, not divided by.</summary>
    public static Vector3 ToV3(Vector4 v) => new(v.X, v.Y, v.Z);
}
