/*
 * Checks generated meshes by geometry alone, without drawing them. A theory takes a shape name and
 * whether the surface should be closed, has Make build the mesh, and then tests its triangles,
 * normals, edges and bounds in turn. Corners are welded by Key before edges are counted, and
 * SignedVolume decides whether a closed surface faces outwards. Two further tests fix the sizes of
 * unit shapes and the winding that recalculated normals follow.
 */
using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;

namespace Folio.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The flag says whether the surface must be free of borders. A name added here needs its own
    /// arm in Make, or the fallback there tests a height field under that name.
    /// </summary>
    public static TheoryData<string, bool> Shapes => new()
    {
        { "cube", true },
        { "box", true },
        { "sphere", true },
        { "cylinder", true },
        { "cone", true },
        { "capsule", true },
        { "torus", true },
        { "lathe", true },
        { "sweep", true },
        { "extrude", true },
        { "blobs", true },
        { "plane", false },
        { "quad", false },
        { "heightfield", false },
    };

    /// <summary>
    /// The last arm serves "heightfield" and catches unknown names as well, so a misspelt name does
    /// not throw.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "cube" => Primitives.Cube(),
        "box" => Primitives.Box(2, 0.5f, 1),
        "sphere" => Primitives.Sphere(),
        "cylinder" => Primitives.Cylinder(),
        "cone" => Primitives.Cone(),
        "capsule" => Primitives.Capsule(),
        "torus" => Primitives.Torus(),
        "lathe" => Folio.Platform.Meshes.Shapes.Lathe([new(0, 0), new(0.5f, 0.1f), new(0.3f, 0.8f), new(0.35f, 1f), new(0, 1f)]),
        "sweep" => Folio.Platform.Meshes.Shapes.Sweep(Folio.Platform.Meshes.Shapes.Helix(0.5f, 3, 1.5f), t => 0.05f + (0.05f * t), 96, 10),
        "extrude" => Folio.Platform.Meshes.Shapes.Extrude([new(0, 0), new(2, 0), new(2, 1), new(1, 0.4f), new(0, 1)], 0.3f),
        "blobs" => Folio.Platform.Meshes.Shapes.Blobs([new(Vector3.Zero, 0.5f), new(new Vector3(0.6f, 0.1f, 0), 0.4f), new(new Vector3(0.3f, 0.5f, 0), -0.15f)], 28),
        "plane" => Primitives.Plane(4, 4),
        "quad" => Primitives.Quad(),
        _ => Folio.Platform.Meshes.Shapes.Heightfield(4, 3, (x, z) => MathF.Sin(x) * 0.2f + (z * 0.1f), 16),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Meshes_are_closed_where_they_should_be_and_face_out(string name, bool closed)
    {
        var mesh = Make(name);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        Assert.True(t.Length >= 6 && t.Length % 3 == 0, $"{name}: {t.Length} indices");
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.UV.Length);

        for (var i = 0; i < t.Length; i += 3)
        {
            // Corner order sets the sign: for corners 0, Y, X this is Y × X = -Z, a face towards
            // -z. Its length is twice the area, so zero means a degenerate triangle.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.LengthSquared() > 0, $"{name}: triangle {i / 3} has no area");
            // The sum stands in for the average normal; only the sign of the dot product matters,
            // so it is not divided by three.
            var vertexNormals = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, vertexNormals) > 0, $"{name}: triangle {i / 3} faces against its normals");
        }
        foreach (var normal in n)
        {
            Assert.Equal(1f, normal.Length(), 3);
        }

        // Weld corners that share a position; a closed surface has every edge used once each way.
        var edges = new Dictionary<(int, int), int>();
        var ids = new Dictionary<(int, int, int), int>();
        // A new position takes the count before it is inserted, so ids run 0, 1, 2 and so on in
        // order of first use.
        int Id(Vector3 p) => ids.TryGetValue(Key(p), out var id) ? id : ids[Key(p)] = ids.Count;
        for (var i = 0; i < t.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // Edges keep their direction. The modulo closes the triangle: for k = 2 the edge
                // runs from the third corner back to the first.
                var e = (Id(v[t[i + k]]), Id(v[t[i + ((k + 1) % 3)]]));
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        // Counts an edge as open if it is used more than once in its direction or its reverse is
        // not used exactly once. A lone triangle therefore has three open edges.
        var open = edges.Count(e => e.Value != 1 || edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1)) != 1);
        if (closed)
        {
            Assert.True(open == 0, $"{name}: {open} edges are not shared by exactly two opposite triangles");
            Assert.True(SignedVolume(mesh) > 0, $"{name}: encloses a negative volume, so it faces inwards");
        }
        else
        {
            Assert.True(open > 0, $"{name} should have a border");
        }

        var b = mesh.Bounds;
        foreach (var p in v)
        {
            // Per axis this is how far the point sticks out of the box, negative when inside; the
            // largest component may exceed zero by rounding only.
            var outside = Vector3.Max(p - b.Max, b.Min - p);
            Assert.True(MathF.Max(outside.X, MathF.Max(outside.Y, outside.Z)) < 1e-5f, $"{name}: {p} lies outside {b}");
        }
    }

    [Fact]
    public void Unit_shapes_have_the_sizes_the_light_meshes_rely_on()
    {
        Assert.Equal(new Vector3(1, 1, 1), Primitives.Cube().Bounds.Size);
        var sphere = Primitives.Sphere().Bounds.Size;
        Assert.Equal(1f, sphere.X, 3);
        Assert.Equal(1f, sphere.Y, 3);
        // A quad looks towards -z, so a camera must stand on that side to see its front.
        Assert.Equal(new Vector3(0, 0, -1), Primitives.Quad().Normals[0]);
    }

    [Fact]
    public void Recalculated_normals_follow_the_winding()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX], Triangles = [0, 1, 2] };
        mesh.RecalculateNormals();
        // Clockwise seen from -z in the left-handed world: the front faces -z.
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[0]);
        var version = mesh.Version;
        mesh.MarkModified();
        Assert.True(mesh.Version > version);
    }

    /// <summary>
    /// Rounds to a grid of 0.0001, so seam corners computed by different routes weld: 0.5 and
    /// 0.50004 both become 5000.
    /// </summary>
    private static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));

    /// <summary>Positive for outward faces: triangles run clockwise seen from outside (left-handed).</summary>
    private static float SignedVolume(Mesh m)
    {
        var v = m.Vertices;
        var t = m.Triangles;
        var volume = 0f;
        for (var i = 0; i < t.Length; i += 3)
        {
            // Signed volume of the tetrahedron between the origin and the triangle. The parts
            // outside the surface cancel only when it is closed, so the sum is used for closed
            // shapes alone.
            volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6f;
        }
        return volume;
    }
}
