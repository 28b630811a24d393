/*
 * Builds and reshapes triangle meshes for the code-built lesson models. Painting and normal
 * smoothing change the mesh they are given, while the other mesh operations put together a new
 * one, so pieces can be chained: make a shape, move copies of it, merge them, then paint the
 * result. Both merges first lay the vertex data end to end in Concatenate, then shift each
 * triangle index by where its mesh begins. New meshes leave through Assemble, which sets the
 * triangle lists and the bounds. Faces and normals have to stay in step, so code that reverses one
 * side of a surface also swaps two corners of each triangle.
 */
using System.Numerics;
using Folio.Platform.Mathematics;
using Folio.Platform.Rendering;

namespace Folio.lessons.models;

/// <summary>Operations on whole meshes: joining, moving, colouring, cutting and roughening them.</summary>
public static class MeshOps
{
    /// <summary>A row-vector matrix that scales, then turns by Euler degrees, then moves.</summary>
    public static Matrix4x4 Trs(Vector3 position, Vector3 eulerDegrees, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 Trs(Vector3 position, Vector3 eulerDegrees) => Trs(position, eulerDegrees, Vector3.One);

    /// <summary>A copy moved by <paramref name="m"/>; normals follow, and a mirroring matrix keeps the faces outwards.</summary>
    public static Mesh Transformed(Mesh mesh, Matrix4x4 m)
    {
        var v = new Vector3[mesh.VertexCount];
        var n = new Vector3[mesh.VertexCount];
        // Normals need the inverse transpose, because a stretch tilts them the opposite way to the
        // surface. With scale (2, 1, 1), the normal (0.707, 0.707, 0) becomes (0.354, 0.707, 0)
        // and then (0.447, 0.894, 0) at unit length; using m itself would lean it towards x
        // instead.
        Matrix4x4.Invert(m, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (var i = 0; i < v.Length; i++)
        {
            v[i] = Vector3.Transform(mesh.Vertices[i], m);
            if (i < mesh.Normals.Length)
            {
                var tn = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                // A normal that comes out with almost no length has no direction to keep, so it
                // becomes straight up rather than being divided by zero.
                n[i] = tn.LengthSquared() > 1e-20f ? Vector3.Normalize(tn) : Vector3.UnitY;
            }
        }
        // A negative determinant means the matrix mirrors, for example scale (-1, 1, 1). That
        // reverses the winding, so triangle (0, 1, 2) is rewritten as (0, 2, 1) to face outwards
        // again.
        var mirrored = m.GetDeterminant() < 0;
        var lists = new int[mesh.SubMeshCount][];
        for (var s = 0; s < lists.Length; s++)
        {
            lists[s] = mesh.GetTriangles(s);
            if (mirrored)
            {
                for (var t = 0; t + 2 < lists[s].Length; t += 3)
                {
                    (lists[s][t + 1], lists[s][t + 2]) = (lists[s][t + 2], lists[s][t + 1]);
                }
            }
        }
        // UV and colours are cloned so that the copy and its source hold separate arrays.
        return Assemble(mesh.Name, v, n, (Vector2[])mesh.UV.Clone(), (Color[])mesh.Colors.Clone(), lists);
    }

    public static Mesh Transformed(Mesh mesh, Vector3 position, Vector3 eulerDegrees, Vector3 scale) => Transformed(mesh, Trs(position, eulerDegrees, scale));

    public static Mesh Transformed(Mesh mesh, Vector3 position, Vector3 eulerDegrees) => Transformed(mesh, Trs(position, eulerDegrees, Vector3.One));

    /// <summary>
    /// Gives a new mesh each time, so one small shape can be stamped at many places, as
    /// LungsModel.AirSacs does with its ball.
    /// </summary>
    public static Mesh Moved(Mesh mesh, Vector3 offset) => Transformed(mesh, Matrix4x4.CreateTranslation(offset));

    /// <summary>All the meshes as one, in one sub-mesh; vertex colours are kept (white where a mesh had none).</summary>
    public static Mesh Merge(string name, IReadOnlyList<Mesh> meshes)
    {
        var (v, n, uv, c, offsets) = Concatenate(meshes);
        var total = 0;
        foreach (var m in meshes)
        {
            total += m.Triangles.Length;
        }
        var indices = new int[total];
        var at = 0;
        for (var i = 0; i < meshes.Count; i++)
        {
            foreach (var index in meshes[i].Triangles)
            {
                // Indices count from the start of their own mesh, so each is shifted by the
                // vertices before it. After a mesh of 4 vertices, index 2 of the next mesh becomes
                // 6.
                indices[at++] = index + offsets[i];
            }
        }
        return Assemble(name, v, n, uv, c, [indices]);
    }

    /// <summary>All the meshes as one, each in its own sub-mesh (one material each).</summary>
    public static Mesh MergeAsSubMeshes(string name, IReadOnlyList<Mesh> meshes)
    {
        var (v, n, uv, c, offsets) = Concatenate(meshes);
        // Sub-mesh i comes from meshes[i], so the order of the list decides which material each
        // piece gets. Vertices still share one set of arrays, hence the same index shift as in
        // Merge.
        var lists = new int[meshes.Count][];
        for (var i = 0; i < meshes.Count; i++)
        {
            var src = meshes[i].Triangles;
            lists[i] = new int[src.Length];
            for (var k = 0; k < src.Length; k++)
            {
                lists[i][k] = src[k] + offsets[i];
            }
        }
        return Assemble(name, v, n, uv, c, lists);
    }

    /// <summary>Gives every vertex one colour (multiplied with the material colour by the lit shaders).</summary>
    public static Mesh Paint(Mesh mesh, Color color)
    {
        // Replaces any colours the mesh had and returns the same object, not a copy, so everything
        // that uses this mesh sees the new colour.
        var c = new Color[mesh.VertexCount];
        Array.Fill(c, color);
        mesh.Colors = c;
        return mesh;
    }

    /// <summary>Colours each vertex from its position and normal.</summary>
    public static Mesh Paint(Mesh mesh, Func<Vector3, Vector3, Color> color)
    {
        var c = new Color[mesh.VertexCount];
        for (var i = 0; i < c.Length; i++)
        {
            // A vertex without a normal is passed as facing up, so the callback can rely on
            // getting a direction.
            c[i] = color(mesh.Vertices[i], i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY);
        }
        mesh.Colors = c;
        return mesh;
    }

    /// <summary>Turns the mesh inside out: faces and normals point the other way (inner walls, cavities).</summary>
    public static Mesh Flipped(Mesh mesh)
    {
        var n = new Vector3[mesh.Normals.Length];
        for (var i = 0; i < n.Length; i++)
        {
            // Negating the normals and swapping two corners below belong together: with only one
            // of them, lighting and facing would disagree.
            n[i] = -mesh.Normals[i];
        }
        var lists = new int[mesh.SubMeshCount][];
        for (var s = 0; s < lists.Length; s++)
        {
            lists[s] = mesh.GetTriangles(s);
            for (var t = 0; t + 2 < lists[s].Length; t += 3)
            {
                (lists[s][t + 1], lists[s][t + 2]) = (lists[s][t + 2], lists[s][t + 1]);
            }
        }
        return Assemble(mesh.Name, (Vector3[])mesh.Vertices.Clone(), n, (Vector2[])mesh.UV.Clone(), (Color[])mesh.Colors.Clone(), lists);
    }

    /// <summary>
    /// The part of the mesh on the side of the plane dot(normal, p) ≥ offset; triangles across the plane
    /// are cut along it. The cut is left open (cap it with a section of its own).
    /// </summary>
    public static Mesh Clip(Mesh mesh, Vector3 normal, float offset = 0f)
    {
        // A channel counts as present only if it has one entry per vertex. Missing ones are filled
        // with placeholders to keep the lists in step and are dropped again at the end, so the
        // result has the same channels as the source.
        var src = mesh.Vertices;
        var hasN = mesh.Normals.Length == src.Length;
        var hasUv = mesh.UV.Length == src.Length;
        var hasC = mesh.Colors.Length == src.Length;
        var v = new List<Vector3>(src.Length);
        var n = new List<Vector3>(src.Length);
        var uv = new List<Vector2>(src.Length);
        var c = new List<Color>(src.Length);
        var kept = new int[src.Length];
        var side = new float[src.Length];
        for (var i = 0; i < src.Length; i++)
        {
            // The normal need not be unit length, but the offset scales with it: normal (0, 2, 0)
            // with offset 1 keeps y ≥ 0.5. A vertex exactly on the plane has side 0 and is kept.
            side[i] = Vector3.Dot(normal, src[i]) - offset;
            kept[i] = -1;
            if (side[i] >= 0)
            {
                kept[i] = Add(i);
            }
        }
        var crossings = new Dictionary<long, int>();
        var lists = new int[mesh.SubMeshCount][];
        // Four slots are enough: a plane leaves a triangle with 3 corners when one or all are
        // kept, and 4 when two are kept.
        Span<int> poly = stackalloc int[4];
        for (var s = 0; s < lists.Length; s++)
        {
            var tris = mesh.GetTriangles(s);
            var output = new List<int>(tris.Length);
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                var count = 0;
                // Walks the edges in order, adding each kept corner and then the cut point if the
                // edge changes side. With sides 1, 1, -1 for corners A, B, C this gives A, B, the
                // cut on BC and the cut on CA.
                for (var k = 0; k < 3; k++)
                {
                    int a = tris[t + k], b = tris[t + ((k + 1) % 3)];
                    if (side[a] >= 0)
                    {
                        poly[count++] = kept[a];
                    }
                    if ((side[a] >= 0) != (side[b] >= 0))
                    {
                        poly[count++] = Crossing(a, b);
                    }
                }
                // Fans the polygon out from its first corner, which keeps the winding: four
                // corners give (0, 1, 2) and (0, 2, 3). A triangle wholly outside has count 0 and
                // adds nothing.
                for (var k = 1; k + 1 < count; k++)
                {
                    output.Add(poly[0]);
                    output.Add(poly[k]);
                    output.Add(poly[k + 1]);
                }
            }
            lists[s] = [.. output];
        }
        return Assemble(mesh.Name, [.. v], hasN ? [.. n] : [], hasUv ? [.. uv] : [], hasC ? [.. c] : [], lists);

        int Add(int i)
        {
            v.Add(src[i]);
            n.Add(hasN ? mesh.Normals[i] : Vector3.UnitY);
            uv.Add(hasUv ? mesh.UV[i] : Vector2.Zero);
            c.Add(hasC ? mesh.Colors[i] : Color.White);
            return v.Count - 1;
        }

        int Crossing(int a, int b)
        {
            // The smaller index goes in the high half, so edge 5–2 and edge 2–5 have the same key.
            // Triangles on both sides of an edge then share one cut vertex and no crack opens
            // between them.
            var key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
            if (crossings.TryGetValue(key, out var known))
            {
                return known;
            }
            // The two sides differ in sign, so the divisor cannot be zero. Sides 3 and -1 give t =
            // 3 / 4, three quarters of the way from a to b.
            var t = side[a] / (side[a] - side[b]);
            v.Add(Vector3.Lerp(src[a], src[b], t));
            // The tiny nudge keeps Normalize away from a zero vector when two opposite normals
            // meet halfway.
            n.Add(hasN ? Vector3.Normalize(Vector3.Lerp(mesh.Normals[a], mesh.Normals[b], t) + new Vector3(1e-6f)) : Vector3.UnitY);
            uv.Add(hasUv ? Vector2.Lerp(mesh.UV[a], mesh.UV[b], t) : Vector2.Zero);
            c.Add(hasC ? Color.Lerp(mesh.Colors[a], mesh.Colors[b], t) : Color.White);
            crossings[key] = v.Count - 1;
            return v.Count - 1;
        }
    }

    /// <summary>Moves each vertex along its normal by <paramref name="amount"/>(position, normal) and recomputes the normals.</summary>
    public static Mesh Displaced(Mesh mesh, Func<Vector3, Vector3, float> amount)
    {
        var v = new Vector3[mesh.VertexCount];
        for (var i = 0; i < v.Length; i++)
        {
            // Needs a normal for every vertex and has no fallback. Vertices at one place move
            // together only if their normals and amounts agree; otherwise the surface opens there.
            var n = mesh.Normals[i];
            v[i] = mesh.Vertices[i] + (n * amount(mesh.Vertices[i], n));
        }
        var lists = new int[mesh.SubMeshCount][];
        for (var s = 0; s < lists.Length; s++)
        {
            lists[s] = mesh.GetTriangles(s);
        }
        var result = Assemble(mesh.Name, v, (Vector3[])mesh.Normals.Clone(), (Vector2[])mesh.UV.Clone(), (Color[])mesh.Colors.Clone(), lists);
        // The old normals describe the shape before the move; they were copied in only as the
        // fallback SmoothNormals uses where it finds no direction.
        SmoothNormals(result);
        return result;
    }

    /// <summary>Recomputes normals, sharing them between vertices at the same place so seams stay smooth.</summary>
    public static void SmoothNormals(Mesh mesh)
    {
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        var slot = new int[v.Length];
        var places = new Dictionary<(int, int, int), int>();
        for (var i = 0; i < v.Length; i++)
        {
            // Rounds to a grid of 0.00001 units, so x = 0.123451 and x = 0.123454 both give 12345
            // and count as one place. Sharp edges whose vertices coincide are smoothed as well.
            var key = ((int)MathF.Round(v[i].X * 1e5f), (int)MathF.Round(v[i].Y * 1e5f), (int)MathF.Round(v[i].Z * 1e5f));
            if (!places.TryGetValue(key, out var s))
            {
                s = places.Count;
                places[key] = s;
            }
            slot[i] = s;
        }
        var sums = new Vector3[places.Count];
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            // The cross product is left unnormalised: its length is twice the triangle's area, so
            // large faces weigh more in the shared normal than slivers.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            sums[slot[a]] += face;
            sums[slot[b]] += face;
            sums[slot[c]] += face;
        }
        var n = new Vector3[v.Length];
        for (var i = 0; i < n.Length; i++)
        {
            var s = sums[slot[i]];
            // Where no triangle uses the place, or its faces cancel out, the vertex keeps its
            // earlier normal, or points up if it had none.
            n[i] = s.LengthSquared() > 1e-24f ? Vector3.Normalize(s) : (i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY);
        }
        mesh.Normals = n;
    }

    private static (Vector3[] V, Vector3[] N, Vector2[] Uv, Color[] C, int[] Offsets) Concatenate(IReadOnlyList<Mesh> meshes)
    {
        var total = 0;
        foreach (var m in meshes)
        {
            total += m.VertexCount;
        }
        var v = new Vector3[total];
        var n = new Vector3[total];
        var uv = new Vector2[total];
        var c = new Color[total];
        var offsets = new int[meshes.Count];
        var at = 0;
        for (var i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            offsets[i] = at;
            m.Vertices.CopyTo(v, at);
            // A channel is copied only when it has one entry per vertex. Otherwise normals and UV
            // stay zero for that stretch, while colours are filled with white, which leaves the
            // material colour unchanged when multiplied.
            if (m.Normals.Length == m.VertexCount)
            {
                m.Normals.CopyTo(n, at);
            }
            if (m.UV.Length == m.VertexCount)
            {
                m.UV.CopyTo(uv, at);
            }
            if (m.Colors.Length == m.VertexCount)
            {
                m.Colors.CopyTo(c, at);
            }
            else
            {
                Array.Fill(c, Color.White, at, m.VertexCount);
            }
            at += m.VertexCount;
        }
        return (v, n, uv, c, offsets);
    }

    private static Mesh Assemble(string name, Vector3[] v, Vector3[] n, Vector2[] uv, Color[] c, int[][] lists)
    {
        var mesh = new Mesh(name) { Vertices = v, Normals = n, UV = uv, Colors = c };
        mesh.SetSubMeshes(lists);
        // Comes after the vertices are set, since the bounds are worked out from them.
        mesh.RecalculateBounds();
        return mesh;
    }
}
