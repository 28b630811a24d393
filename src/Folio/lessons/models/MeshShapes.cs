using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;

namespace Folio.lessons.models;

/// <summary>Shapes the lesson models need beyond the engine's kit: discs, rings, tubes, lofts, trees and outlines (surfaces of fields are <see cref="IsoSurface"/>).</summary>
public static class MeshShapes
{
    /// <summary>A sphere from a subdivided icosahedron (even triangles, no poles).</summary>
    public static Mesh Icosphere(float radius, int subdivisions = 2)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var pts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < pts.Count; i++)
        {
            pts[i] = Vector3.Normalize(pts[i]);
        }
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (var s = 0; s < subdivisions; s++)
        {
            var mids = new Dictionary<long, int>();
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }
            faces = next;

            int Mid(int a, int b)
            {
                var key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (!mids.TryGetValue(key, out var m))
                {
                    pts.Add(Vector3.Normalize(pts[a] + pts[b]));
                    m = pts.Count - 1;
                    mids[key] = m;
                }
                return m;
            }
        }
        var builder = new MeshBuilder();
        foreach (var p in pts)
        {
            builder.AddVertex(p * radius, p, new Vector2(0.5f + (MathF.Atan2(p.Z, p.X) / MathF.Tau), 0.5f + (MathF.Asin(Math.Clamp(p.Y, -1f, 1f)) / MathF.PI)));
        }
        foreach (var (a, b, c) in faces)
        {
            builder.AddTriangle(a, b, c);
        }
        return builder.ToMesh("icosphere");
    }

    /// <summary>
    /// A flat ring (or disc when <paramref name="inner"/> is 0) in the x–z plane facing +y, over the angles
    /// <paramref name="from"/>…<paramref name="to"/> in radians from +x towards +z. Texture coordinates map
    /// the square of side 2·<paramref name="outer"/> around the centre onto [0, 1]².
    /// </summary>
    public static Mesh Ring(float inner, float outer, int segments = 48, float from = 0f, float to = MathF.Tau)
    {
        var b = new MeshBuilder();
        b.AddGrid(segments, 1, (u, v) =>
        {
            var a = from + ((to - from) * u);
            var r = inner + ((outer - inner) * v);
            return (new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), Vector3.UnitY);
        });
        var mesh = b.ToMesh("ring");
        var uv = new Vector2[mesh.VertexCount];
        for (var i = 0; i < uv.Length; i++)
        {
            var p = mesh.Vertices[i];
            uv[i] = new Vector2(0.5f + (p.X / (2 * outer)), 0.5f + (p.Z / (2 * outer)));
        }
        mesh.UV = uv;
        return mesh;
    }

    public static Mesh Disc(float radius, int segments = 48) => Ring(0f, radius, segments);

    /// <summary>
    /// Round terrain: heights from <paramref name="height"/>(x, z) over a disc of <paramref name="radius"/>
    /// in the x–z plane (or the part of it between the angles <paramref name="from"/> and <paramref name="to"/>),
    /// facing up.
    /// </summary>
    public static Mesh DiscField(float radius, Func<float, float, float> height, int rings = 24, int segments = 64, float from = 0f, float to = MathF.Tau)
    {
        var b = new MeshBuilder();
        var e = radius / rings * 0.5f;
        b.AddGrid(segments, rings, (u, v) =>
        {
            var a = from + ((to - from) * u);
            var r = MathF.Max(v, 0.02f) * radius;
            float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r;
            var dx = (height(x + e, z) - height(x - e, z)) / (2 * e);
            var dz = (height(x, z + e) - height(x, z - e)) / (2 * e);
            return (new Vector3(x, height(x, z), z), new Vector3(-dx, 1, -dz));
        });
        return b.ToMesh("disc field");
    }

    /// <summary>
    /// Terrain as a block, like a cut diorama: the heightfield over <paramref name="width"/> × <paramref name="depth"/>
    /// with its four sides walled down to <paramref name="baseY"/> (side normals horizontal, so painting by
    /// normal tells the cut faces from the ground).
    /// </summary>
    public static Mesh TerrainBlock(float width, float depth, Func<float, float, float> height, float baseY, int divisions = 64)
    {
        var pieces = new List<Mesh> { Shapes.Heightfield(width, depth, height, divisions) };
        float hx = width / 2, hz = depth / 2;
        foreach (var (from, to, normal) in new[]
        {
            (new Vector2(-hx, -hz), new Vector2(hx, -hz), -Vector3.UnitZ),
            (new Vector2(hx, -hz), new Vector2(hx, hz), Vector3.UnitX),
            (new Vector2(hx, hz), new Vector2(-hx, hz), Vector3.UnitZ),
            (new Vector2(-hx, hz), new Vector2(-hx, -hz), -Vector3.UnitX),
        })
        {
            var b = new MeshBuilder();
            var f = from;
            var t = to;
            b.AddGrid(divisions, 4, (u, v) =>
            {
                var xz = Vector2.Lerp(f, t, u);
                var top = height(xz.X, xz.Y);
                return (new Vector3(xz.X, float.Lerp(baseY, top, v), xz.Y), normal);
            });
            pieces.Add(b.ToMesh("side"));
        }
        return MeshOps.Merge("terrain block", pieces);
    }

    /// <summary>A box centred on the origin whose faces are grids of <paramref name="cells"/>², so vertex colours can draw patterns on it.</summary>
    public static Mesh Block(float x, float y, float z, int cells = 12)
    {
        var b = new MeshBuilder();
        var h = new Vector3(x, y, z) * 0.5f;
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var (t, bt) = MeshBuilder.Basis(n);
            b.AddGrid(cells, cells, (u, v) => ((n + (t * ((u * 2) - 1)) + (bt * ((v * 2) - 1))) * h, n));
        }
        return b.ToMesh("block");
    }

    /// <summary>A flat strip of <paramref name="width"/> along the curve through the points, facing up; u runs along it, v across.</summary>
    public static Mesh Ribbon(IReadOnlyList<Vector3> points, float width, int samples = 48)
    {
        var b = new MeshBuilder();
        b.AddGrid(1, samples, (u, v) =>
        {
            var p = Shapes.CatmullRom(points, v);
            var d = Shapes.CatmullRom(points, MathF.Min(1, v + 0.01f)) - Shapes.CatmullRom(points, MathF.Max(0, v - 0.01f));
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d));
            return (p + (side * ((u - 0.5f) * width)), Vector3.UnitY);
        });
        var mesh = b.ToMesh("ribbon");
        var uv = new Vector2[mesh.VertexCount];
        for (var i = 0; i < uv.Length; i++)
        {
            uv[i] = new Vector2(mesh.UV[i].Y * 8f, mesh.UV[i].X);
        }
        mesh.UV = uv;
        return mesh;
    }

    /// <summary>A pipe cut open along its length: the half on the side dot(<paramref name="keep"/>, p) ≥ 0, with its inside showing.</summary>
    public static Mesh HalfPipe(IReadOnlyList<Vector3> points, float radius, Vector3 keep, float wall = 0.015f)
    {
        var outer = Shapes.Sweep(points, _ => radius, 48, 20, false);
        var inner = MeshOps.Flipped(Shapes.Sweep(points, _ => radius - wall, 48, 20, false));
        return MeshOps.Merge("half pipe", [MeshOps.Clip(outer, keep), MeshOps.Clip(inner, keep)]);
    }

    /// <summary>A flat polygon in the x–y plane facing −z (towards a camera looking along +z), as a slab of <paramref name="depth"/>.</summary>
    public static Mesh Slab(IReadOnlyList<Vector2> outline, float depth) => Shapes.Extrude(outline, depth);

    /// <summary>A round tube of one radius along the smooth curve through <paramref name="points"/>.</summary>
    public static Mesh Tube(IReadOnlyList<Vector3> points, float radius, int sides = 12, int samples = 0)
    {
        var n = samples > 0 ? samples : Math.Max(2, (points.Count - 1) * 8);
        return Shapes.Sweep(points, _ => radius, n, sides);
    }

    /// <summary>A straight round rod from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static Mesh Rod(Vector3 a, Vector3 b, float radius, int sides = 10) => Shapes.Sweep([a, b], _ => radius, 1, sides);

    /// <summary>A tube cut into dashes of <paramref name="dash"/> with <paramref name="gap"/> between, along the curve through the points.</summary>
    public static Mesh Dashed(IReadOnlyList<Vector3> points, float radius, float dash, float gap, int sides = 8)
    {
        var dense = Sample(points, 400);
        var pieces = new List<Mesh>();
        var run = new List<Vector3> { dense[0] };
        var travelled = 0f;
        var drawing = true;
        for (var i = 1; i < dense.Count; i++)
        {
            travelled += Vector3.Distance(dense[i - 1], dense[i]);
            if (drawing)
            {
                run.Add(dense[i]);
            }
            var limit = drawing ? dash : gap;
            if (travelled >= limit)
            {
                if (drawing && run.Count >= 2)
                {
                    pieces.Add(DashPiece(run, radius, sides));
                }
                drawing = !drawing;
                travelled = 0f;
                run = [dense[i]];
            }
        }
        if (drawing && run.Count >= 2)
        {
            pieces.Add(DashPiece(run, radius, sides));
        }
        return MeshOps.Merge("dashed", pieces);
    }

    // One dash through its first, middle and last points (dashes are short, so three points follow the curve).
    private static Mesh DashPiece(List<Vector3> run, float radius, int sides) =>
        run.Count <= 3 ? Shapes.Sweep(run, _ => radius, 2, sides) : Shapes.Sweep([run[0], run[run.Count / 2], run[^1]], _ => radius, 4, sides);

    /// <summary>Points along the Catmull-Rom curve through <paramref name="points"/>.</summary>
    public static List<Vector3> Sample(IReadOnlyList<Vector3> points, int count)
    {
        var result = new List<Vector3>(count + 1);
        for (var i = 0; i <= count; i++)
        {
            result.Add(Shapes.CatmullRom(points, (float)i / count));
        }
        return result;
    }

    /// <summary>Points of a circle of <paramref name="radius"/> about y in the x–z plane, closed (first point repeated).</summary>
    public static List<Vector3> Circle(float radius, int count, float y = 0f)
    {
        var result = new List<Vector3>(count + 1);
        for (var i = 0; i <= count; i++)
        {
            var a = i * MathF.Tau / count;
            result.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius));
        }
        return result;
    }

    /// <summary>A skin through rings of points (each ring the same count, closed round), capped at both ends when asked.</summary>
    public static Mesh Loft(IReadOnlyList<IReadOnlyList<Vector3>> rings, bool capEnds = true)
    {
        var b = new MeshBuilder();
        var count = rings[0].Count;
        var centres = new Vector3[rings.Count];
        for (var r = 0; r < rings.Count; r++)
        {
            foreach (var p in rings[r])
            {
                centres[r] += p / count;
            }
        }
        var start = b.VertexCount;
        for (var r = 0; r < rings.Count; r++)
        {
            for (var i = 0; i <= count; i++)
            {
                var p = rings[r][i % count];
                var outward = p - centres[r];
                b.AddVertex(p, outward, new Vector2((float)i / count, (float)r / (rings.Count - 1)));
            }
        }
        for (var r = 0; r + 1 < rings.Count; r++)
        {
            for (var i = 0; i < count; i++)
            {
                var a = start + (r * (count + 1)) + i;
                b.AddQuad(a, a + 1, a + count + 2, a + count + 1);
            }
        }
        if (capEnds)
        {
            var axis = Vector3.Normalize(centres[^1] - centres[0]);
            b.AddCap(rings[0], centres[0], -axis);
            b.AddCap(rings[^1], centres[^1], axis);
        }
        var mesh = b.ToMesh("loft");
        MeshOps.SmoothNormals(mesh);
        return mesh;
    }

    /// <summary>
    /// A tree of tubes: each branch splits into two, turned ±<paramref name="spread"/> degrees about an axis
    /// that alternates at each level, shorter and thinner; <paramref name="steer"/> bends each new
    /// direction (e.g. to keep inside a lung). Returns the tubes and the tips.
    /// </summary>
    public static (Mesh Mesh, List<Vector3> Tips) Branches(Vector3 start, Vector3 direction, float length, float radius, int levels, float spread, Func<Vector3, Vector3, Vector3>? steer = null)
    {
        var pieces = new List<Mesh>();
        var tips = new List<Vector3>();
        var (side, _) = MeshBuilder.Basis(Vector3.Normalize(direction));
        Grow(start, Vector3.Normalize(direction), side, length, radius, levels);
        return (MeshOps.Merge("branches", pieces), tips);

        void Grow(Vector3 from, Vector3 dir, Vector3 axis, float len, float r, int level)
        {
            var end = from + (dir * len);
            pieces.Add(Shapes.Sweep([from, end], t => r * (1f - (0.25f * t)), 2, 8));
            if (level <= 1)
            {
                tips.Add(end);
                return;
            }
            var turnAxis = Vector3.Normalize(Vector3.Cross(dir, axis));
            foreach (var sign in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var q = Quaternion.CreateFromAxisAngle(axis, sign * spread * MathF.PI / 180f);
                var d = Vector3.Normalize(Vector3.Transform(dir, q));
                if (steer is not null)
                {
                    d = Vector3.Normalize(steer(end, d));
                }
                Grow(end, d, turnAxis, len * 0.72f, r * 0.72f, level - 1);
            }
        }
    }

    /// <summary>
    /// Flat lines of <paramref name="width"/> through the points (x–y plane, facing −z), for line-art
    /// icons and outlines; square ends reach half a width past each point so corners close.
    /// </summary>
    public static Mesh Lines(IReadOnlyList<Vector2> points, float width, bool closed)
    {
        var v = new List<Vector3>();
        var tris = new List<int>();
        var count = closed ? points.Count : points.Count - 1;
        for (var i = 0; i < count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var d = b - a;
            var dir = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.UnitY;
            var side = new Vector2(-dir.Y, dir.X) * (width / 2);
            var ext = dir * (width / 2);
            var start = v.Count;
            v.Add(new Vector3(a - ext - side, 0));
            v.Add(new Vector3(a - ext + side, 0));
            v.Add(new Vector3(b + ext + side, 0));
            v.Add(new Vector3(b + ext - side, 0));
            var face = Vector3.Cross(v[start + 1] - v[start], v[start + 2] - v[start]);
            tris.AddRange(face.Z < 0 ? [start, start + 1, start + 2, start, start + 2, start + 3] : [start, start + 2, start + 1, start, start + 3, start + 2]);
        }
        var n = new Vector3[v.Count];
        Array.Fill(n, -Vector3.UnitZ);
        var mesh = new Mesh("lines") { Vertices = [.. v], Normals = n, UV = new Vector2[v.Count], Triangles = [.. tris] };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>An arrow outline along +x from 0 to <paramref name="length"/>, for <see cref="Slab"/>.</summary>
    public static Vector2[] ArrowOutline(float length, float shaft, float head, float headLength) =>
    [
        new(0, -shaft / 2), new(length - headLength, -shaft / 2), new(length - headLength, -head / 2), new(length, 0),
        new(length - headLength, head / 2), new(length - headLength, shaft / 2), new(0, shaft / 2),
    ];

    /// <summary>
    /// A curved arrow outline round the origin at <paramref name="radius"/>, from angle <paramref name="from"/>
    /// to <paramref name="to"/> (radians, anticlockwise from +x), with its head at the end.
    /// </summary>
    public static Vector2[] CurvedArrowOutline(float radius, float from, float to, float width, float head, float headAngle, int segments = 24)
    {
        var sign = MathF.Sign(to - from);
        var bodyEnd = to - (sign * headAngle);
        var outer = new List<Vector2>();
        var inner = new List<Vector2>();
        for (var i = 0; i <= segments; i++)
        {
            var a = from + ((bodyEnd - from) * i / segments);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            outer.Add(d * (radius + (width / 2)));
            inner.Add(d * (radius - (width / 2)));
        }
        var e = new Vector2(MathF.Cos(bodyEnd), MathF.Sin(bodyEnd));
        var tip = new Vector2(MathF.Cos(to), MathF.Sin(to)) * radius;
        var result = new List<Vector2>(outer);
        result.Add(e * (radius + (head / 2)));
        result.Add(tip);
        result.Add(e * (radius - (head / 2)));
        inner.Reverse();
        result.AddRange(inner);
        return [.. result];
    }

    /// <summary>A rounded rectangle outline centred on the origin.</summary>
    public static Vector2[] RoundedRectOutline(float width, float height, float corner, int cornerSegments = 4)
    {
        var result = new List<Vector2>();
        float hx = (width / 2) - corner, hy = (height / 2) - corner;
        ReadOnlySpan<Vector2> centres = [new(hx, -hy), new(hx, hy), new(-hx, hy), new(-hx, -hy)];
        for (var c = 0; c < 4; c++)
        {
            for (var i = 0; i <= cornerSegments; i++)
            {
                var a = (-MathF.PI / 2) + (c * MathF.PI / 2) + (i * (MathF.PI / 2) / cornerSegments);
                result.Add(centres[c] + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * corner));
            }
        }
        return [.. result];
    }

    /// <summary>An ellipse outline.</summary>
    public static Vector2[] EllipseOutline(float rx, float ry, int count = 32, Vector2 centre = default)
    {
        var result = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count;
            result[i] = centre + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        return result;
    }

    /// <summary>A star or sun outline: <paramref name="points"/> spikes between two radii.</summary>
    public static Vector2[] StarOutline(float outer, float inner, int points)
    {
        var result = new Vector2[points * 2];
        for (var i = 0; i < result.Length; i++)
        {
            var a = (MathF.PI / 2) + (i * MathF.PI / points);
            var r = i % 2 == 0 ? outer : inner;
            result[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return result;
    }
}
