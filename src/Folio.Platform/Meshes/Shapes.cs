using System.Numerics;
using Folio.Platform.Rendering;

namespace Folio.Platform.Meshes;

/// <summary>A metaball: a centre and a radius; a negative radius hollows the shapes around it.</summary>
public readonly record struct Blob(Vector3 Center, float Radius);

/// <summary>The modelling kit: surfaces of revolution, tubes along curves, extruded outlines, terrain and metaballs.</summary>
public static class Shapes
{
    /// <summary>
    /// Revolves a profile about the y axis. Profile points are (radius, height) from bottom to top;
    /// a point of radius 0 closes the shape there.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 32)
    {
        if (profile.Count < 2)
        {
            throw new ArgumentException("a lathe profile needs at least two points", nameof(profile));
        }
        var pts = profile[0].Y <= profile[^1].Y ? profile.ToArray() : profile.Reverse().ToArray();
        var b = new MeshBuilder();
        b.AddGrid(segments, pts.Length - 1, (u, v) =>
        {
            var i = (int)MathF.Round(v * (pts.Length - 1));
            var prev = pts[Math.Max(0, i - 1)];
            var next = pts[Math.Min(pts.Length - 1, i + 1)];
            var t = next - prev;
            var n2 = Vector2.Normalize(new Vector2(t.Y, -t.X));
            var a = u * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            return ((dir * pts[i].X) + new Vector3(0, pts[i].Y, 0), (dir * n2.X) + new Vector3(0, n2.Y, 0));
        });
        if (pts[0].X > 1e-5f)
        {
            b.AddCap(Primitives.Ring(pts[0].X, pts[0].Y, segments), new Vector3(0, pts[0].Y, 0), -Vector3.UnitY);
        }
        if (pts[^1].X > 1e-5f)
        {
            b.AddCap(Primitives.Ring(pts[^1].X, pts[^1].Y, segments), new Vector3(0, pts[^1].Y, 0), Vector3.UnitY);
        }
        return b.ToMesh("lathe");
    }

    /// <summary>A point on the Catmull-Rom curve through <paramref name="points"/>, t from 0 (first) to 1 (last).</summary>
    public static Vector3 CatmullRom(IReadOnlyList<Vector3> points, float t)
    {
        var n = points.Count;
        if (n == 1)
        {
            return points[0];
        }
        var f = Math.Clamp(t, 0f, 1f) * (n - 1);
        var i = Math.Min((int)f, n - 2);
        var s = f - i;
        var p0 = points[Math.Max(0, i - 1)];
        var p1 = points[i];
        var p2 = points[i + 1];
        var p3 = points[Math.Min(n - 1, i + 2)];
        return 0.5f * ((2 * p1) + ((p2 - p0) * s) + (((2 * p0) - (5 * p1) + (4 * p2) - p3) * s * s) + (((3 * p1) - p0 - (3 * p2) + p3) * s * s * s));
    }

    /// <summary>
    /// A tube along the Catmull-Rom curve through <paramref name="curve"/>, with radius
    /// <paramref name="radius"/>(t) for t from 0 to 1; open ends are capped.
    /// </summary>
    public static Mesh Sweep(IReadOnlyList<Vector3> curve, Func<float, float> radius, int samples = 64, int sides = 16, bool capped = true)
    {
        if (curve.Count < 2)
        {
            throw new ArgumentException("a sweep needs a curve of at least two points", nameof(curve));
        }
        var centres = new Vector3[samples + 1];
        for (var i = 0; i <= samples; i++)
        {
            centres[i] = CatmullRom(curve, (float)i / samples);
        }
        // Frames carried along the curve without twisting (parallel transport).
        var tangents = new Vector3[samples + 1];
        for (var i = 0; i <= samples; i++)
        {
            var d = centres[Math.Min(samples, i + 1)] - centres[Math.Max(0, i - 1)];
            tangents[i] = d.LengthSquared() > 1e-20f ? Vector3.Normalize(d) : (i > 0 ? tangents[i - 1] : Vector3.UnitY);
        }
        var normals = new Vector3[samples + 1];
        normals[0] = MeshBuilder.Basis(tangents[0]).Tangent;
        for (var i = 1; i <= samples; i++)
        {
            var n = normals[i - 1] - (tangents[i] * Vector3.Dot(normals[i - 1], tangents[i]));
            normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : MeshBuilder.Basis(tangents[i]).Tangent;
        }
        var b = new MeshBuilder();
        b.AddGrid(sides, samples, (u, v) =>
        {
            var i = (int)MathF.Round(v * samples);
            var a = u * MathF.Tau;
            var side = Vector3.Cross(tangents[i], normals[i]);
            var dir = (normals[i] * MathF.Cos(a)) + (side * MathF.Sin(a));
            return (centres[i] + (dir * radius(v)), dir);
        });
        if (capped)
        {
            CapEnd(b, centres[0], tangents[0], normals[0], radius(0), sides, -1);
            CapEnd(b, centres[samples], tangents[samples], normals[samples], radius(1), sides, 1);
        }
        var mesh = b.ToMesh("sweep");
        return mesh;
    }

    /// <summary>Points of a helix about y: <paramref name="turns"/> turns of radius <paramref name="radius"/> over <paramref name="length"/>.</summary>
    public static Vector3[] Helix(float radius, float turns, float length, int pointsPerTurn = 24)
    {
        var count = Math.Max(2, (int)MathF.Ceiling(turns * pointsPerTurn) + 1);
        var pts = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / (count - 1);
            var a = t * turns * MathF.Tau;
            pts[i] = new Vector3(MathF.Cos(a) * radius, t * length, MathF.Sin(a) * radius);
        }
        return pts;
    }

    /// <summary>
    /// A slab of the polygon <paramref name="outline"/> (x–y plane, either winding) extruded along z,
    /// <paramref name="depth"/> thick and centred on z = 0.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth)
    {
        if (outline.Count < 3)
        {
            throw new ArgumentException("an outline needs at least three points", nameof(outline));
        }
        var pts = SignedArea(outline) >= 0 ? outline.ToArray() : outline.Reverse().ToArray();
        var tris = Triangulate(pts);
        var b = new MeshBuilder();
        var hz = depth * 0.5f;
        var min = pts[0];
        var max = pts[0];
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var span = Vector2.Max(max - min, new Vector2(1e-6f));
        foreach (var (z, n) in new[] { (-hz, -Vector3.UnitZ), (hz, Vector3.UnitZ) })
        {
            var start = b.VertexCount;
            foreach (var p in pts)
            {
                b.AddVertex(new Vector3(p, z), n, (p - min) / span);
            }
            for (var i = 0; i < tris.Count; i += 3)
            {
                b.AddTriangle(start + tris[i], start + tris[i + 1], start + tris[i + 2]);
            }
        }
        var perimeter = 0f;
        for (var i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var c = pts[(i + 1) % pts.Length];
            var edge = c - a;
            var n = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0));
            var len = edge.Length();
            var v0 = b.AddVertex(new Vector3(a, -hz), n, new Vector2(perimeter, 0));
            var v1 = b.AddVertex(new Vector3(c, -hz), n, new Vector2(perimeter + len, 0));
            var v2 = b.AddVertex(new Vector3(c, hz), n, new Vector2(perimeter + len, 1));
            var v3 = b.AddVertex(new Vector3(a, hz), n, new Vector2(perimeter, 1));
            b.AddQuad(v0, v1, v2, v3);
            perimeter += len;
        }
        return b.ToMesh("extrude");
    }

    /// <summary>Terrain over a <paramref name="width"/> × <paramref name="depth"/> square in x–z with heights from <paramref name="height"/>(x, z).</summary>
    public static Mesh Heightfield(float width, float depth, Func<float, float, float> height, int divisions = 64)
    {
        var b = new MeshBuilder();
        var e = MathF.Min(width, depth) / divisions * 0.5f;
        b.AddGrid(divisions, divisions, (u, v) =>
        {
            var x = (u - 0.5f) * width;
            var z = (v - 0.5f) * depth;
            var dx = (height(x + e, z) - height(x - e, z)) / (2 * e);
            var dz = (height(x, z + e) - height(x, z - e)) / (2 * e);
            return (new Vector3(x, height(x, z), z), new Vector3(-dx, 1, -dz));
        });
        return b.ToMesh("heightfield");
    }

    /// <summary>
    /// The surface of metaballs: where Σ sign(r)·r²/d² equals 1, meshed on a grid of
    /// <paramref name="resolution"/> cells along the longest side. Each cube of the grid is split into six
    /// tetrahedra whose crossings are joined, which leaves no holes; normals follow the field.
    /// </summary>
    public static Mesh Blobs(IReadOnlyList<Blob> blobs, int resolution = 64) => MarchingTetrahedra.Metaballs(blobs, resolution);

    internal static float SignedArea(IReadOnlyList<Vector2> p)
    {
        var a = 0f;
        for (var i = 0; i < p.Count; i++)
        {
            var q = p[(i + 1) % p.Count];
            a += (p[i].X * q.Y) - (q.X * p[i].Y);
        }
        return a * 0.5f;
    }

    /// <summary>Ear clipping of a simple counter-clockwise polygon.</summary>
    internal static List<int> Triangulate(IReadOnlyList<Vector2> p)
    {
        var result = new List<int>();
        var left = Enumerable.Range(0, p.Count).ToList();
        var guard = 0;
        while (left.Count > 3 && guard++ < p.Count * p.Count)
        {
            var clipped = false;
            for (var i = 0; i < left.Count; i++)
            {
                int ia = left[(i + left.Count - 1) % left.Count], ib = left[i], ic = left[(i + 1) % left.Count];
                Vector2 a = p[ia], bb = p[ib], c = p[ic];
                if (Cross(bb - a, c - bb) <= 1e-12f || AnyInside(p, left, a, bb, c, ia, ib, ic))
                {
                    continue;
                }
                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                left.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                break;
            }
        }
        for (var i = 1; i + 1 < left.Count; i++)
        {
            result.Add(left[0]);
            result.Add(left[i]);
            result.Add(left[i + 1]);
        }
        return result;
    }

    private static bool AnyInside(IReadOnlyList<Vector2> p, List<int> left, Vector2 a, Vector2 b, Vector2 c, int ia, int ib, int ic)
    {
        foreach (var j in left)
        {
            if (j == ia || j == ib || j == ic)
            {
                continue;
            }
            var q = p[j];
            if (Cross(b - a, q - a) >= 0 && Cross(c - b, q - b) >= 0 && Cross(a - c, q - c) >= 0)
            {
                return true;
            }
        }
        return false;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static void CapEnd(MeshBuilder b, Vector3 centre, Vector3 tangent, Vector3 normal, float radius, int sides, int sign)
    {
        if (radius <= 1e-6f)
        {
            return;
        }
        var side = Vector3.Cross(tangent, normal);
        var ring = new List<Vector3>(sides);
        for (var i = 0; i < sides; i++)
        {
            var a = i * MathF.Tau / sides;
            ring.Add(centre + (((normal * MathF.Cos(a)) + (side * MathF.Sin(a))) * radius));
        }
        b.AddCap(ring, centre, tangent * sign);
    }
}
