using System.Numerics;

namespace Folio.Platform.Rendering;

/// <summary>A range of a mesh's index list drawn with one material.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// Triangles with per-vertex positions, normals, texture coordinates and colours. A triangle's front
/// is the side from which its corners run clockwise (the normal is cross(b − a, c − a) in the
/// left-handed world). Any change bumps <see cref="Version"/>, and the backend uploads the mesh again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Color[] colors = [];
    private int[] triangles = [];
    private SubMesh[] subMeshes = [];

    public Mesh(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Grows at every change; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; set; }

    public int VertexCount => vertices.Length;

    /// <summary>Positions. Setting keeps the array (it becomes the mesh's own).</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value; Changed(); }
    }

    /// <summary>Normals, one per vertex (or none: <see cref="RecalculateNormals"/> makes them).</summary>
    public Vector3[] Normals
    {
        get => normals;
        set { normals = value; Changed(); }
    }

    public Vector2[] UV
    {
        get => uv;
        set { uv = value; Changed(); }
    }

    /// <summary>Vertex colours (none means white).</summary>
    public Color[] Colors
    {
        get => colors;
        set { colors = value; Changed(); }
    }

    /// <summary>All indices, three per triangle. Setting makes one sub-mesh of them all.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            triangles = value;
            subMeshes = [new SubMesh(0, value.Length)];
            Changed();
        }
    }

    public int SubMeshCount => subMeshes.Length;

    public SubMesh GetSubMesh(int index) => subMeshes[index];

    /// <summary>Sets the sub-meshes from one index list each; they are laid end to end.</summary>
    public void SetSubMeshes(params int[][] lists)
    {
        var total = 0;
        foreach (var l in lists)
        {
            total += l.Length;
        }
        var all = new int[total];
        var subs = new SubMesh[lists.Length];
        var at = 0;
        for (var i = 0; i < lists.Length; i++)
        {
            lists[i].CopyTo(all, at);
            subs[i] = new SubMesh(at, lists[i].Length);
            at += lists[i].Length;
        }
        triangles = all;
        subMeshes = subs;
        Changed();
    }

    /// <summary>The indices of one sub-mesh.</summary>
    public int[] GetTriangles(int subMesh)
    {
        var s = subMeshes[subMesh];
        return triangles.AsSpan(s.IndexStart, s.IndexCount).ToArray();
    }

    /// <summary>Marks in-place writes to the arrays done, so the backend uploads them again.</summary>
    public void MarkModified() => Changed();

    /// <summary>Vertex normals as the area-weighted average of the faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
        {
            var len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        normals = n;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>A deep copy (for per-object mesh copies).</summary>
    public Mesh Clone() => new(Name)
    {
        vertices = (Vector3[])vertices.Clone(),
        normals = (Vector3[])normals.Clone(),
        uv = (Vector2[])uv.Clone(),
        colors = (Color[])colors.Clone(),
        triangles = (int[])triangles.Clone(),
        subMeshes = (SubMesh[])subMeshes.Clone(),
        Bounds = Bounds,
    };

    public override string ToString() => $"{Name} ({vertices.Length} vertices, {triangles.Length / 3} triangles)";

    private void Changed() => Version++;
}
