using System.Numerics;
using Folio.Platform.Rendering;

namespace Folio.Platform.Meshes;

/// <summary>
/// Meshes the surface where a field crosses a level, cell by cell on a regular grid, each cube split into
/// six tetrahedra (no ambiguous cases, unlike marching cubes). Inside is where the field is above the level;
/// normals point the other way, out of the body.
/// </summary>
public static class MarchingTetrahedra
{
    // Six tetrahedra around the cube's diagonal from corner 0 to corner 7 (corner bits: x 1, y 2, z 4).
    private static readonly int[,] Tetrahedra =
    {
        { 0, 1, 3, 7 }, { 0, 3, 2, 7 }, { 0, 2, 6, 7 }, { 0, 6, 4, 7 }, { 0, 4, 5, 7 }, { 0, 5, 1, 7 },
    };

    /// <summary>
    /// The surface where <paramref name="field"/> crosses <paramref name="level"/> inside the box, on a grid
    /// of <paramref name="resolution"/> cells along its longest side. Normals come from
    /// <paramref name="gradient"/>, or from central differences of the field when none is given.
    /// </summary>
    public static Mesh Mesh(Func<Vector3, float> field, Vector3 min, Vector3 max, int resolution, float level = 0f, Func<Vector3, Vector3>? gradient = null, string name = "iso")
    {
        ArgumentNullException.ThrowIfNull(field);
        if (!(min.X <= max.X && min.Y <= max.Y && min.Z <= max.Z))
        {
            return new MeshBuilder().ToMesh(name);
        }
        var size = max - min;
        var step = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / Math.Max(2, resolution);
        if (!(step > 0))
        {
            return new MeshBuilder().ToMesh(name);
        }
        var grid = new Grid(min, step, (int)MathF.Ceiling(size.X / step) + 1, (int)MathF.Ceiling(size.Y / step) + 1, (int)MathF.Ceiling(size.Z / step) + 1);
        var values = new float[grid.X * grid.Y * grid.Z];
        for (var z = 0; z < grid.Z; z++)
        {
            for (var y = 0; y < grid.Y; y++)
            {
                for (var x = 0; x < grid.X; x++)
                {
                    values[grid.Index(x, y, z)] = field(grid.Position(grid.Index(x, y, z)));
                }
            }
        }
        var h = step * 0.5f;
        gradient ??= p => new Vector3(
            field(p + new Vector3(h, 0, 0)) - field(p - new Vector3(h, 0, 0)),
            field(p + new Vector3(0, h, 0)) - field(p - new Vector3(0, h, 0)),
            field(p + new Vector3(0, 0, h)) - field(p - new Vector3(0, 0, h)));
        var surface = new Surface(values, level, grid, gradient);
        Span<int> corner = stackalloc int[8];
        Span<int> tet = stackalloc int[4];
        for (var z = 0; z < grid.Z - 1; z++)
        {
            for (var y = 0; y < grid.Y - 1; y++)
            {
                for (var x = 0; x < grid.X - 1; x++)
                {
                    var above = 0;
                    for (var c = 0; c < 8; c++)
                    {
                        corner[c] = grid.Index(x + (c & 1), y + ((c >> 1) & 1), z + ((c >> 2) & 1));
                        above += values[corner[c]] > level ? 1 : 0;
                    }
                    // Most cells lie wholly inside or outside: nothing crosses them.
                    if (above is 0 or 8)
                    {
                        continue;
                    }
                    for (var t = 0; t < 6; t++)
                    {
                        for (var k = 0; k < 4; k++)
                        {
                            tet[k] = corner[Tetrahedra[t, k]];
                        }
                        surface.Polygonise(tet);
                    }
                }
            }
        }
        return surface.Builder.ToMesh(name);
    }

    /// <summary>Metaballs: each blob adds radius² / distance² (a negative radius takes it away), meshed at level 1.</summary>
    public static Mesh Metaballs(IReadOnlyList<Blob> blobs, int resolution)
    {
        var (min, max) = BlobBox(blobs);
        return Mesh(p => MetaballField(blobs, p), min, max, resolution, level: 1f, gradient: p => MetaballGradient(blobs, p), name: "blobs");
    }

    /// <summary>The box around the blobs of positive radius, each reaching <paramref name="margin"/> times its radius; empty (min above max) when there are none.</summary>
    public static (Vector3 Min, Vector3 Max) BlobBox(IReadOnlyList<Blob> blobs, float margin = 1.6f)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var blob in blobs)
        {
            if (blob.Radius > 0)
            {
                var reach = new Vector3(blob.Radius * margin);
                min = Vector3.Min(min, blob.Center - reach);
                max = Vector3.Max(max, blob.Center + reach);
            }
        }
        return (min, max);
    }

    private static float MetaballField(IReadOnlyList<Blob> blobs, Vector3 p)
    {
        var f = 0f;
        foreach (var blob in blobs)
        {
            var d2 = MathF.Max(Vector3.DistanceSquared(p, blob.Center), 1e-8f);
            f += MathF.Sign(blob.Radius) * blob.Radius * blob.Radius / d2;
        }
        return f;
    }

    private static Vector3 MetaballGradient(IReadOnlyList<Blob> blobs, Vector3 p)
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

    private readonly record struct Grid(Vector3 Origin, float Step, int X, int Y, int Z)
    {
        public int Index(int x, int y, int z) => x + (X * (y + (Y * z)));

        public Vector3 Position(int index) => Origin + (new Vector3(index % X, index / X % Y, index / (X * Y)) * Step);
    }

    /// <summary>The triangles being made: crossings shared by neighbouring cells are one welded vertex.</summary>
    private sealed class Surface(float[] values, float level, Grid grid, Func<Vector3, Vector3> gradient)
    {
        private readonly Dictionary<long, int> welded = [];

        public MeshBuilder Builder { get; } = new();

        public void Polygonise(Span<int> tet)
        {
            Span<int> inside = stackalloc int[4];
            Span<int> outside = stackalloc int[4];
            int ni = 0, no = 0;
            foreach (var g in tet)
            {
                if (values[g] > level)
                {
                    inside[ni++] = g;
                }
                else
                {
                    outside[no++] = g;
                }
            }
            switch (ni)
            {
                case 0 or 4:
                    return;
                case 1:
                    Builder.AddTriangle(Crossing(inside[0], outside[0]), Crossing(inside[0], outside[1]), Crossing(inside[0], outside[2]));
                    break;
                case 3:
                    Builder.AddTriangle(Crossing(outside[0], inside[0]), Crossing(outside[0], inside[1]), Crossing(outside[0], inside[2]));
                    break;
                default:
                    Builder.AddQuad(Crossing(inside[0], outside[0]), Crossing(inside[0], outside[1]), Crossing(inside[1], outside[1]), Crossing(inside[1], outside[0]));
                    break;
            }
        }

        private int Crossing(int a, int c)
        {
            var (lo, hi) = a < c ? (a, c) : (c, a);
            var fa = values[lo];
            var fc = values[hi];
            var t = MathF.Abs(fc - fa) > 1e-12f ? Math.Clamp((level - fa) / (fc - fa), 0f, 1f) : 0.5f;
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
                key = ((long)lo * values.Length) + hi;
            }
            if (welded.TryGetValue(key, out var existing))
            {
                return existing;
            }
            var p = Vector3.Lerp(grid.Position(lo), grid.Position(hi), t);
            var index = Builder.AddVertex(p, -gradient(p), Vector2.Zero);
            welded[key] = index;
            return index;
        }
    }
}
