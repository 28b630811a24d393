using System.Numerics;
using Folio.Platform.Rendering;

namespace Folio.Platform.Meshes;

/// <summary>Meshes the iso-surface of a metaball field cell by cell, each cube split into six tetrahedra.</summary>
internal static class MarchingTetrahedra
{
    private const float Iso = 1f;

    // Six tetrahedra around the cube's diagonal from corner 0 to corner 7 (corner bits: x 1, y 2, z 4).
    private static readonly int[,] Tetrahedra =
    {
        { 0, 1, 3, 7 }, { 0, 3, 2, 7 }, { 0, 2, 6, 7 }, { 0, 6, 4, 7 }, { 0, 4, 5, 7 }, { 0, 5, 1, 7 },
    };

    public static Mesh Mesh(IReadOnlyList<Blob> blobs, int resolution)
    {
        if (blobs.Count == 0)
        {
            return new MeshBuilder().ToMesh("blobs");
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var blob in blobs)
        {
            if (blob.Radius > 0)
            {
                var reach = new Vector3(blob.Radius * 1.6f);
                min = Vector3.Min(min, blob.Center - reach);
                max = Vector3.Max(max, blob.Center + reach);
            }
        }
        if (min.X > max.X)
        {
            return new MeshBuilder().ToMesh("blobs");
        }
        var size = max - min;
        var step = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / Math.Max(2, resolution);
        int nx = (int)MathF.Ceiling(size.X / step) + 1, ny = (int)MathF.Ceiling(size.Y / step) + 1, nz = (int)MathF.Ceiling(size.Z / step) + 1;
        var field = new float[nx * ny * nz];
        for (var z = 0; z < nz; z++)
        {
            for (var y = 0; y < ny; y++)
            {
                for (var x = 0; x < nx; x++)
                {
                    field[Index(x, y, z, nx, ny)] = Field(blobs, min + (new Vector3(x, y, z) * step));
                }
            }
        }
        var builder = new MeshBuilder();
        var welded = new Dictionary<long, int>();
        Span<int> corner = stackalloc int[8];
        Span<int> tet = stackalloc int[4];
        for (var z = 0; z < nz - 1; z++)
        {
            for (var y = 0; y < ny - 1; y++)
            {
                for (var x = 0; x < nx - 1; x++)
                {
                    for (var c = 0; c < 8; c++)
                    {
                        corner[c] = Index(x + (c & 1), y + ((c >> 1) & 1), z + ((c >> 2) & 1), nx, ny);
                    }
                    for (var t = 0; t < 6; t++)
                    {
                        for (var k = 0; k < 4; k++)
                        {
                            tet[k] = corner[Tetrahedra[t, k]];
                        }
                        Polygonise(tet, field, blobs, builder, welded, min, step, nx, ny);
                    }
                }
            }
        }
        return builder.ToMesh("blobs");
    }

    private static void Polygonise(Span<int> tet, float[] field, IReadOnlyList<Blob> blobs, MeshBuilder b, Dictionary<long, int> welded, Vector3 origin, float step, int nx, int ny)
    {
        Span<int> inside = stackalloc int[4];
        Span<int> outside = stackalloc int[4];
        int ni = 0, no = 0;
        for (var k = 0; k < 4; k++)
        {
            if (field[tet[k]] > Iso)
            {
                inside[ni++] = tet[k];
            }
            else
            {
                outside[no++] = tet[k];
            }
        }
        if (ni == 0 || no == 0)
        {
            return;
        }
        int V(int a, int c) => Crossing(a, c, field, blobs, b, welded, origin, step, nx, ny);
        switch (ni)
        {
            case 1:
                b.AddTriangle(V(inside[0], outside[0]), V(inside[0], outside[1]), V(inside[0], outside[2]));
                break;
            case 3:
                b.AddTriangle(V(outside[0], inside[0]), V(outside[0], inside[1]), V(outside[0], inside[2]));
                break;
            default:
                b.AddQuad(V(inside[0], outside[0]), V(inside[0], outside[1]), V(inside[1], outside[1]), V(inside[1], outside[0]));
                break;
        }
    }

    private static int Crossing(int a, int c, float[] field, IReadOnlyList<Blob> blobs, MeshBuilder b, Dictionary<long, int> welded, Vector3 origin, float step, int nx, int ny)
    {
        var (lo, hi) = a < c ? (a, c) : (c, a);
        var fa = field[lo];
        var fc = field[hi];
        var t = MathF.Abs(fc - fa) > 1e-12f ? Math.Clamp((Iso - fa) / (fc - fa), 0f, 1f) : 0.5f;
        // A crossing right at a grid point is that point, shared by every edge that meets there,
        // so the triangles around it close up instead of leaving slivers.
        long key;
        if (t < 1e-3f || t > 1f - 1e-3f)
        {
            var corner = t < 0.5f ? lo : hi;
            key = -1 - corner;
            t = corner == lo ? 0f : 1f;
        }
        else
        {
            key = ((long)lo * field.Length) + hi;
        }
        if (welded.TryGetValue(key, out var existing))
        {
            return existing;
        }
        var p = Vector3.Lerp(Position(lo, origin, step, nx, ny), Position(hi, origin, step, nx, ny), t);
        var index = b.AddVertex(p, -Gradient(blobs, p), Vector2.Zero);
        welded[key] = index;
        return index;
    }

    private static Vector3 Position(int index, Vector3 origin, float step, int nx, int ny)
    {
        var x = index % nx;
        var y = index / nx % ny;
        var z = index / (nx * ny);
        return origin + (new Vector3(x, y, z) * step);
    }

    private static int Index(int x, int y, int z, int nx, int ny) => x + (nx * (y + (ny * z)));

    private static float Field(IReadOnlyList<Blob> blobs, Vector3 p)
    {
        var f = 0f;
        foreach (var blob in blobs)
        {
            var d2 = MathF.Max(Vector3.DistanceSquared(p, blob.Center), 1e-8f);
            f += MathF.Sign(blob.Radius) * blob.Radius * blob.Radius / d2;
        }
        return f;
    }

    private static Vector3 Gradient(IReadOnlyList<Blob> blobs, Vector3 p)
    {
        var g = Vector3.Zero;
        foreach (var blob in blobs)
        {
            var d = p - blob.Center;
            var d2 = MathF.Max(d.LengthSquared(), 1e-8f);
            g += d * (-2f * MathF.Sign(blob.Radius) * blob.Radius * blob.Radius / (d2 * d2));
        }
        return g;
    }
}
