using System.Numerics;
using Folio.Platform.Rendering;

namespace Folio.Platform.Meshes;

/// <summary>Basic shapes, centred on the origin, with outward normals and texture coordinates.</summary>
public static class Primitives
{
    /// <summary>A box of the given size (a unit cube by default), 4 vertices per face.</summary>
    public static Mesh Box(float x = 1f, float y = 1f, float z = 1f)
    {
        var b = new MeshBuilder();
        var h = new Vector3(x, y, z) * 0.5f;
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var (t, bt) = MeshBuilder.Basis(n);
            b.AddGrid(1, 1, (u, v) => ((n + (t * ((u * 2) - 1)) + (bt * ((v * 2) - 1))) * h, n));
        }
        return b.ToMesh("box");
    }

    public static Mesh Cube(float size = 1f) => Named(Box(size, size, size), "cube");

    /// <summary>A UV sphere (diameter 1 by default).</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 16)
    {
        var b = new MeshBuilder();
        b.AddGrid(segments, rings, (u, v) =>
        {
            var theta = u * MathF.Tau;
            var phi = v * MathF.PI;
            var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            return (n * radius, n);
        });
        return b.ToMesh("sphere");
    }

    /// <summary>A capped cylinder along y.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 32)
    {
        var b = new MeshBuilder();
        var hh = height * 0.5f;
        b.AddGrid(segments, 1, (u, v) =>
        {
            var a = u * MathF.Tau;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            return ((n * radius) + new Vector3(0, (v * height) - hh, 0), n);
        });
        b.AddCap(Ring(radius, -hh, segments), new Vector3(0, -hh, 0), -Vector3.UnitY);
        b.AddCap(Ring(radius, hh, segments), new Vector3(0, hh, 0), Vector3.UnitY);
        return b.ToMesh("cylinder");
    }

    /// <summary>A cone along y with its base at −height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 32)
    {
        var b = new MeshBuilder();
        var hh = height * 0.5f;
        b.AddGrid(segments, 1, (u, v) =>
        {
            var a = u * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = Vector3.Normalize((dir * height) + new Vector3(0, radius, 0));
            return ((dir * (radius * (1 - v))) + new Vector3(0, (v * height) - hh, 0), n);
        });
        b.AddCap(Ring(radius, -hh, segments), new Vector3(0, -hh, 0), -Vector3.UnitY);
        return b.ToMesh("cone");
    }

    /// <summary>A capsule along y: a cylinder with half-sphere ends, <paramref name="height"/> tall in all.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 32, int capRings = 8)
    {
        var half = MathF.Max(0, (height * 0.5f) - radius);
        var profile = new List<Vector2>();
        for (var i = 0; i <= capRings; i++)
        {
            var a = -MathF.PI / 2 + (i * (MathF.PI / 2) / capRings);
            profile.Add(new Vector2(MathF.Cos(a) * radius, (MathF.Sin(a) * radius) - half));
        }
        for (var i = 0; i <= capRings; i++)
        {
            var a = i * (MathF.PI / 2) / capRings;
            profile.Add(new Vector2(MathF.Cos(a) * radius, (MathF.Sin(a) * radius) + half));
        }
        return Named(Shapes.Lathe(profile, segments), "capsule");
    }

    /// <summary>A flat square in the x–z plane facing up, divided into a grid.</summary>
    public static Mesh Plane(float size = 10f, int divisions = 10)
    {
        var b = new MeshBuilder();
        b.AddGrid(divisions, divisions, (u, v) => (new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY));
        return b.ToMesh("plane");
    }

    /// <summary>A square in the x–y plane facing −z (towards a camera that looks along +z).</summary>
    public static Mesh Quad(float size = 1f)
    {
        var b = new MeshBuilder();
        b.AddGrid(1, 1, (u, v) => (new Vector3((u - 0.5f) * size, (v - 0.5f) * size, 0), -Vector3.UnitZ));
        return b.ToMesh("quad");
    }

    /// <summary>A ring around y with <paramref name="major"/> radius to the tube's centre and <paramref name="minor"/> tube radius.</summary>
    public static Mesh Torus(float major = 0.5f, float minor = 0.2f, int segments = 48, int sides = 16)
    {
        var b = new MeshBuilder();
        b.AddGrid(segments, sides, (u, v) =>
        {
            var a = u * MathF.Tau;
            var t = v * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = (dir * MathF.Cos(t)) + new Vector3(0, MathF.Sin(t), 0);
            return ((dir * major) + (n * minor), n);
        });
        return b.ToMesh("torus");
    }

    internal static List<Vector3> Ring(float radius, float y, int segments)
    {
        var ring = new List<Vector3>(segments);
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            ring.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius));
        }
        return ring;
    }

    private static Mesh Named(Mesh m, string name)
    {
        m.Name = name;
        return m;
    }
}
