using System.Numerics;
using Folio.Platform.Rendering;

namespace Folio.Platform.Meshes;

/// <summary>
/// Collects vertices and triangles for a <see cref="Mesh"/>. Triangles are turned to face the way
/// their vertex normals point (front = clockwise seen from outside), and degenerate ones are dropped,
/// so generators only need to get positions and normals right.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<int> indices = [];

    public int VertexCount => positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle facing the side its vertex normals point to; a triangle with two corners together is skipped.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        if (Together(a, b) || Together(b, c) || Together(a, c))
        {
            return;
        }
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        var n = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, n) < 0)
        {
            (b, c) = (c, b);
        }
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    private bool Together(int i, int j) => i == j || Vector3.DistanceSquared(positions[i], positions[j]) < 1e-12f;

    /// <summary>Two triangles a-b-c and a-c-d.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A grid of (columns + 1) × (rows + 1) vertices from <paramref name="surface"/>(u, v) in [0, 1]², joined by quads.</summary>
    public void AddGrid(int columns, int rows, Func<float, float, (Vector3 Position, Vector3 Normal)> surface)
    {
        var start = VertexCount;
        for (var r = 0; r <= rows; r++)
        {
            for (var c = 0; c <= columns; c++)
            {
                float u = (float)c / columns, v = (float)r / rows;
                var (p, n) = surface(u, v);
                AddVertex(p, n, new Vector2(u, v));
            }
        }
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var i = start + (r * (columns + 1)) + c;
                AddQuad(i, i + 1, i + columns + 2, i + columns + 1);
            }
        }
    }

    /// <summary>A flat fan closing a ring of points around <paramref name="center"/>, facing <paramref name="normal"/>.</summary>
    public void AddCap(IReadOnlyList<Vector3> ring, Vector3 center, Vector3 normal)
    {
        var mid = AddVertex(center, normal, new Vector2(0.5f, 0.5f));
        var first = VertexCount;
        var (t, b) = Basis(normal);
        foreach (var p in ring)
        {
            var d = p - center;
            var scale = MathF.Max(1e-6f, MaxDistance(ring, center));
            AddVertex(p, normal, new Vector2(0.5f + (Vector3.Dot(d, t) / scale * 0.5f), 0.5f + (Vector3.Dot(d, b) / scale * 0.5f)));
        }
        for (var i = 0; i < ring.Count; i++)
        {
            AddTriangle(mid, first + i, first + ((i + 1) % ring.Count));
        }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. positions],
            Normals = [.. normals],
            UV = [.. uvs],
            Triangles = [.. indices],
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Two unit axes at right angles to <paramref name="n"/>.</summary>
    public static (Vector3 Tangent, Vector3 Bitangent) Basis(Vector3 n)
    {
        var helper = MathF.Abs(n.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var t = Vector3.Normalize(Vector3.Cross(helper, n));
        return (t, Vector3.Cross(n, t));
    }

    private static float MaxDistance(IReadOnlyList<Vector3> ring, Vector3 center)
    {
        var m = 0f;
        foreach (var p in ring)
        {
            m = MathF.Max(m, Vector3.Distance(p, center));
        }
        return m;
    }
}
