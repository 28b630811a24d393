using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;

namespace Folio.lessons.models;

/// <summary>
/// Surfaces of fields (<see cref="Fields"/>): soft organic bodies (hearts, lungs, stomachs, clouds,
/// canopies) meshed where a field crosses zero, rather than built from primitives.
/// </summary>
public static class IsoSurface
{
    /// <summary>
    /// The surface where <paramref name="field"/> crosses zero (inside where it is positive), meshed by
    /// marching tetrahedra on a grid of <paramref name="resolution"/> cells along the longest side of the
    /// box. Unlike metaballs alone, any field works: blobs minus cavities, cut by planes.
    /// </summary>
    public static Mesh Of(Func<Vector3, float> field, Vector3 min, Vector3 max, int resolution)
    {
        var size = max - min;
        var step = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / Math.Max(2, resolution);
        int nx = (int)MathF.Ceiling(size.X / step) + 1, ny = (int)MathF.Ceiling(size.Y / step) + 1, nz = (int)MathF.Ceiling(size.Z / step) + 1;
        var values = new float[nx * ny * nz];
        for (var z = 0; z < nz; z++)
        {
            for (var y = 0; y < ny; y++)
            {
                for (var x = 0; x < nx; x++)
                {
                    values[x + (nx * (y + (ny * z)))] = field(min + (new Vector3(x, y, z) * step));
                }
            }
        }
        var b = new MeshBuilder();
        var welded = new Dictionary<long, int>();
        ReadOnlySpan<int> tets = [0, 1, 3, 7, 0, 3, 2, 7, 0, 2, 6, 7, 0, 6, 4, 7, 0, 4, 5, 7, 0, 5, 1, 7];
        Span<int> corner = stackalloc int[8];
        Span<int> inside = stackalloc int[4];
        Span<int> outside = stackalloc int[4];
        var h = step * 0.5f;
        for (var z = 0; z < nz - 1; z++)
        {
            for (var y = 0; y < ny - 1; y++)
            {
                for (var x = 0; x < nx - 1; x++)
                {
                    var any = false;
                    var all = true;
                    for (var c = 0; c < 8; c++)
                    {
                        corner[c] = (x + (c & 1)) + (nx * ((y + ((c >> 1) & 1)) + (ny * (z + ((c >> 2) & 1)))));
                        var positive = values[corner[c]] > 0;
                        any |= positive;
                        all &= positive;
                    }
                    if (!any || all)
                    {
                        continue;
                    }
                    for (var t = 0; t < 6; t++)
                    {
                        int ni = 0, no = 0;
                        for (var k = 0; k < 4; k++)
                        {
                            var g = corner[tets[(t * 4) + k]];
                            if (values[g] > 0)
                            {
                                inside[ni++] = g;
                            }
                            else
                            {
                                outside[no++] = g;
                            }
                        }
                        if (ni == 0 || no == 0)
                        {
                            continue;
                        }
                        if (ni == 1)
                        {
                            b.AddTriangle(Cross(inside[0], outside[0]), Cross(inside[0], outside[1]), Cross(inside[0], outside[2]));
                        }
                        else if (ni == 3)
                        {
                            b.AddTriangle(Cross(outside[0], inside[0]), Cross(outside[0], inside[1]), Cross(outside[0], inside[2]));
                        }
                        else
                        {
                            b.AddQuad(Cross(inside[0], outside[0]), Cross(inside[0], outside[1]), Cross(inside[1], outside[1]), Cross(inside[1], outside[0]));
                        }
                    }
                }
            }
        }
        return b.ToMesh("iso");

        int Cross(int a, int c)
        {
            var (lo, hi) = a < c ? (a, c) : (c, a);
            var key = ((long)lo * values.Length) + hi;
            if (welded.TryGetValue(key, out var known))
            {
                return known;
            }
            var pa = Position(lo);
            var pc = Position(hi);
            var fa = values[lo];
            var fc = values[hi];
            var p = Vector3.Lerp(pa, pc, Math.Clamp(fa / (fa - fc), 0f, 1f));
            var gradient = new Vector3(
                field(p + new Vector3(h, 0, 0)) - field(p - new Vector3(h, 0, 0)),
                field(p + new Vector3(0, h, 0)) - field(p - new Vector3(0, h, 0)),
                field(p + new Vector3(0, 0, h)) - field(p - new Vector3(0, 0, h)));
            var index = b.AddVertex(p, -gradient, Vector2.Zero);
            welded[key] = index;
            return index;
        }

        Vector3 Position(int i) => min + (new Vector3(i % nx, i / nx % ny, i / (nx * ny)) * step);
    }

    /// <summary>
    /// Balls blended smoothly into one body over a width of <paramref name="blend"/> (clouds, canopies,
    /// lobes, clusters of cells). Unlike summed metaballs, the surface stays close to the balls' radii.
    /// </summary>
    public static Mesh SmoothBlobs(IReadOnlyList<Blob> balls, float blend, int resolution = 40)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var b in balls)
        {
            var reach = new Vector3(b.Radius + blend + 0.02f);
            min = Vector3.Min(min, b.Center - reach);
            max = Vector3.Max(max, b.Center + reach);
        }
        return Of(p => -Fields.SmoothUnion(balls, p, blend), min, max, resolution);
    }

    /// <summary>The box around blobs with room for their surfaces.</summary>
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
}
