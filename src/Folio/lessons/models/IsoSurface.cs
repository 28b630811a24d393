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
    public static Mesh Of(Func<Vector3, float> field, Vector3 min, Vector3 max, int resolution) =>
        MarchingTetrahedra.Mesh(field, min, max, resolution);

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
}
