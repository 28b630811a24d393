using System.Numerics;
using Folio.Platform.Meshes;

namespace Folio.lessons.models;

/// <summary>Signed distances (negative inside) for shapes meshed by <see cref="IsoSurface.Of"/>.</summary>
public static class Fields
{
    public static float Sphere(Vector3 p, Vector3 centre, float radius) => Vector3.Distance(p, centre) - radius;

    /// <summary>An ellipsoid's distance, close enough near its surface.</summary>
    public static float Ellipsoid(Vector3 p, Vector3 centre, Vector3 axes)
    {
        var q = (p - centre) / axes;
        return (q.Length() - 1f) * MathF.Min(axes.X, MathF.Min(axes.Y, axes.Z));
    }

    /// <summary>A round-ended rod from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Capsule(Vector3 p, Vector3 a, Vector3 b, float radius)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + (ab * t)) - radius;
    }

    /// <summary>Union that blends over a width of <paramref name="k"/>, so the joined balls read as one body.</summary>
    public static float SmoothMin(float a, float b, float k)
    {
        var h = Math.Clamp(0.5f + (0.5f * (b - a) / k), 0f, 1f);
        return float.Lerp(b, a, h) - (k * h * (1f - h));
    }

    /// <summary>The smooth union of balls.</summary>
    public static float SmoothUnion(IReadOnlyList<Blob> balls, Vector3 p, float k)
    {
        var d = Sphere(p, balls[0].Center, balls[0].Radius);
        for (var i = 1; i < balls.Count; i++)
        {
            d = SmoothMin(d, Sphere(p, balls[i].Center, balls[i].Radius), k);
        }
        return d;
    }
}
