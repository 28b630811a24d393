/*
 * Blends hashed values at the corners of a unit lattice into a continuous field, then sums ever
 * finer, weaker copies of it for detail. No state is kept, so a result depends only on its
 * arguments.
 */
using System.Numerics;

namespace Folio.lessons.models;

/// <summary>Smooth value noise in [0, 1] from a fixed hash, so every build of a model looks the same.</summary>
public static class Noise
{
    public static float Value(Vector3 p)
    {
        var i = new Vector3(MathF.Floor(p.X), MathF.Floor(p.Y), MathF.Floor(p.Z));
        var f = p - i;
        // Smoothstep weights, flat at 0 and 1, so neighbouring cells join without a crease; 0.25
        // becomes 0.15625.
        var u = f * f * (new Vector3(3f) - (2f * f));
        int x = (int)i.X, y = (int)i.Y, z = (int)i.Z;
        var a = Lerp(Hash(x, y, z), Hash(x + 1, y, z), u.X);
        var b = Lerp(Hash(x, y + 1, z), Hash(x + 1, y + 1, z), u.X);
        var c = Lerp(Hash(x, y, z + 1), Hash(x + 1, y, z + 1), u.X);
        var d = Lerp(Hash(x, y + 1, z + 1), Hash(x + 1, y + 1, z + 1), u.X);
        return Lerp(Lerp(a, b, u.Y), Lerp(c, d, u.Y), u.Z);
    }

    public static float Value(float x, float y) => Value(new Vector3(x, y, 0.5f));

    /// <summary>Four octaves of value noise, in [0, 1].</summary>
    public static float Fbm(Vector3 p, int octaves = 4)
    {
        var sum = 0f;
        var amplitude = 0.5f;
        var total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(p) * amplitude;
            total += amplitude;
            // Without the shift, the origin would sample the same lattice point in each octave.
            p = (p * 2.03f) + new Vector3(17.1f, 3.7f, 9.2f);
            amplitude *= 0.5f;
        }
        // Dividing by the summed weights, 0.9375 for four octaves, keeps the range; zero octaves
        // would give NaN.
        return sum / total;
    }

    public static float Fbm(float x, float y, int octaves = 4) => Fbm(new Vector3(x, y, 0.5f), octaves);

    /// <summary>A repeatable number in [0, 1) for an integer lattice point.</summary>
    public static float Hash(int x, int y, int z)
    {
        unchecked
        {
            var h = (uint)((x * 374761393) + (y * 668265263) + (z * 1274126177));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // A float holds 24 bits exactly, so the largest result stays below 1.
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
