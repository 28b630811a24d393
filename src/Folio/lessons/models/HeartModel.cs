using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// The heart, 1.5 tall, front towards −z (so its right side is on the viewer's left): four chambers of
/// metaballs hollowed by cavities, split at z = 0 into a back wall and a front wall hinged on its −x
/// edge, with the valves between chambers and the great vessels.
/// </summary>
internal static class HeartModel
{
    private const int Resolution = 46;

    private static readonly Blob[] Chambers =
    [
        new(new Vector3(-0.30f, 0.35f, 0f), 0.32f),
        new(new Vector3(0.30f, 0.40f, 0.10f), 0.30f),
        new(new Vector3(-0.20f, -0.15f, 0f), 0.45f),
        new(new Vector3(0.20f, -0.20f, 0.05f), 0.50f),
        new(new Vector3(0.15f, -0.65f, 0f), 0.20f),
    ];

    // Cavities: centre, half-axes. Right atrium, left atrium, right ventricle, left ventricle.
    private static readonly (Vector3 Centre, Vector3 Axes)[] Cavities =
    [
        (new Vector3(-0.32f, 0.40f, 0f), new Vector3(0.17f, 0.15f, 0.16f)),
        (new Vector3(0.32f, 0.45f, 0.10f), new Vector3(0.16f, 0.14f, 0.15f)),
        (new Vector3(-0.30f, -0.10f, -0.02f), new Vector3(0.18f, 0.30f, 0.22f)),
        (new Vector3(0.27f, -0.18f, 0.05f), new Vector3(0.19f, 0.36f, 0.24f)),
    ];

    // Valve openings: centre, axis (flow direction).
    private static readonly (string Name, Vector3 Centre, Vector3 Axis)[] Valves =
    [
        ("TricuspidValve", new Vector3(-0.31f, 0.22f, -0.01f), Vector3.UnitY),
        ("MitralValve", new Vector3(0.30f, 0.24f, 0.08f), Vector3.UnitY),
        ("PulmonaryValve", new Vector3(-0.12f, 0.16f, -0.16f), Vector3.Normalize(new Vector3(0.25f, 1f, -0.1f))),
        ("AorticValve", new Vector3(0.08f, 0.14f, 0.06f), Vector3.Normalize(new Vector3(-0.15f, 1f, 0f))),
    ];

    private const int BloodCount = 60;
    private const float BloodSpeed = 0.6f;

    /// <summary>From the body down the upper vena cava, through the right atrium and ventricle, out along the pulmonary artery.</summary>
    private static readonly Vector3[] PoorPath =
    [
        new(-0.40f, 1.05f, 0.08f), new(-0.38f, 0.70f, 0.03f), new(-0.33f, 0.42f, -0.02f), new(-0.31f, 0.22f, -0.03f),
        new(-0.32f, -0.05f, -0.05f), new(-0.26f, -0.28f, -0.06f), new(-0.16f, -0.05f, -0.12f), new(-0.12f, 0.16f, -0.16f),
        new(-0.06f, 0.45f, -0.22f), new(0.04f, 0.62f, -0.10f), new(0.08f, 0.66f, 0.02f), new(0.30f, 0.66f, 0.05f),
        new(0.55f, 0.60f, 0.10f), new(0.74f, 0.58f, 0.12f),
    ];

    /// <summary>From the lungs along a pulmonary vein, through the left atrium and ventricle, out round the aortic arch.</summary>
    private static readonly Vector3[] RichPath =
    [
        new(0.82f, 0.52f, 0.22f), new(0.58f, 0.50f, 0.18f), new(0.40f, 0.47f, 0.12f), new(0.31f, 0.40f, 0.06f),
        new(0.30f, 0.22f, 0.04f), new(0.30f, -0.05f, 0.01f), new(0.26f, -0.32f, 0.01f), new(0.16f, -0.10f, 0.02f),
        new(0.08f, 0.14f, 0.06f), new(0.02f, 0.5f, 0.02f), new(0.06f, 0.8f, 0.12f), new(0.25f, 0.86f, 0.26f),
        new(0.36f, 0.6f, 0.40f), new(0.36f, 0.05f, 0.45f), new(0.34f, -0.55f, 0.45f),
    ];

    public static SceneObject Build(LessonMaterials materials)
    {
        var root = Parts.Group(null, "Heart");
        var wall = materials.Lit("HeartWall", WHT, 0.6f);

        var (min, max) = MarchingTetrahedra.BlobBox(Chambers, 1.15f);
        var back = Wall(min, max, +1);
        var front = Wall(min, max, -1);
        var hingeX = front.Bounds.Min.X;
        Parts.Mesh(root, "BackWall", back, wall);
        var frontWall = Parts.Mesh(root, "FrontWall", MeshOps.Moved(front, new Vector3(-hingeX, 0, 0)), wall, new Vector3(hingeX, 0, 0));
        Parts.Mesh(frontWall, "CoronaryVessels", CoronaryVessels(), materials.Lit("Coronary", ORA, 0.5f), new Vector3(-hingeX, 0, 0));

        var valves = Parts.Group(root, "Valves");
        foreach (var (name, centre, axis) in Valves)
        {
            Parts.Mesh(valves, name, Valve(), materials.Lit(name, WHT, 0.3f), centre, Parts.AlongAxis(axis));
        }

        var rich = materials.Lit("OxygenRichVessel", VER, 0.5f);
        var poor = materials.Lit("OxygenPoorVessel", WHT, 0.5f);
        Parts.Mesh(root, "Aorta", Aorta(), rich);
        Parts.Mesh(root, "PulmonaryVeins", PulmonaryVeins(), rich);
        Parts.Mesh(root, "PulmonaryArtery", Striped(PulmonaryArtery()), poor);
        Parts.Mesh(root, "VenaCavaSuperior", Striped(MeshShapes.Tube([new(-0.40f, 1.0f, 0.08f), new(-0.39f, 0.75f, 0.04f), new(-0.34f, 0.5f, 0f)], 0.08f, 16)), poor);
        Parts.Mesh(root, "VenaCavaInferior", Striped(MeshShapes.Tube([new(-0.30f, -0.80f, 0.30f), new(-0.36f, -0.35f, 0.22f), new(-0.34f, 0.22f, 0.05f)], 0.08f, 16)), poor);

        // Oxygen-poor blood as blue triangles, oxygen-rich as red dots: the shape tells them apart too.
        Parts.Hidden(PathFlow.Build(root, "BloodPoor", PoorPath, BloodMarker(3), materials.Lit("BloodPoor", BLU, 0.3f), BloodCount, BloodSpeed).SceneObject);
        Parts.Hidden(PathFlow.Build(root, "BloodRich", RichPath, BloodMarker(12), materials.Lit("BloodRich", VER, 0.3f), BloodCount, BloodSpeed).SceneObject);
        return root;
    }

    /// <summary>Outer field of the four chambers and the apex, blended smoothly (positive inside the heart).</summary>
    private static float Outer(Vector3 p) => -Fields.SmoothUnion(Chambers, p, 0.16f);

    /// <summary>Positive inside a chamber's cavity or a valve opening between them.</summary>
    private static float Cavity(Vector3 p)
    {
        var best = float.MinValue;
        foreach (var (c, axes) in Cavities)
        {
            best = MathF.Max(best, -Fields.Ellipsoid(p, c, axes));
        }
        foreach (var (_, c, axis) in Valves)
        {
            // A short round opening of radius 0.07 across the wall, along the valve's axis.
            var d = p - c;
            var along = Vector3.Dot(d, axis);
            var radial = (d - (axis * along)).Length();
            best = MathF.Max(best, MathF.Min(0.07f - radial, 0.12f - MathF.Abs(along)));
        }
        return best;
    }

    private static Mesh Wall(Vector3 min, Vector3 max, int side)
    {
        float Field(Vector3 p) => MathF.Min(MathF.Min(Outer(p), -Cavity(p)), side * p.Z);
        var mesh = IsoSurface.Of(Field, min, max, Resolution);
        var outside = Dark(VER);
        var inside = Light(VER);
        return MeshOps.Paint(mesh, (p, _) =>
        {
            float o = MathF.Abs(Outer(p)), c = MathF.Abs(Cavity(p)), z = MathF.Abs(p.Z);
            return z < o && z < c ? VER : (c < o ? inside : outside);
        });
    }

    private static Mesh Valve()
    {
        var ring = MeshOps.Paint(Primitives.Torus(0.07f, 0.008f, 32, 8), WHT);
        var parts = new List<Mesh> { ring };
        for (var i = 0; i < 3; i++)
        {
            // A flap: a thin curved triangle from the ring towards the middle, tilted along the flow.
            var a0 = i * MathF.Tau / 3;
            var a1 = a0 + (MathF.Tau / 3);
            var outline = new List<Vector2>();
            for (var k = 0; k <= 6; k++)
            {
                var a = a0 + ((a1 - a0) * k / 6f);
                outline.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.066f);
            }
            outline.Add(Vector2.Zero);
            var flap = MeshOps.Transformed(Shapes.Extrude(outline, 0.004f), new Vector3(0, -0.01f, 0), new Vector3(90, 0, 0), new Vector3(0.92f));
            parts.Add(MeshOps.Paint(flap, LGR));
        }
        return MeshOps.Merge("valve", parts);
    }

    private static Mesh Aorta()
    {
        var arch = new List<Vector3> { new(0.08f, 0.12f, 0.06f), new(0.02f, 0.5f, 0.02f), new(0.06f, 0.8f, 0.12f), new(0.25f, 0.86f, 0.26f), new(0.36f, 0.6f, 0.40f), new(0.36f, 0.05f, 0.45f), new(0.34f, -0.5f, 0.45f) };
        var parts = new List<Mesh> { MeshShapes.Tube(arch, 0.09f, 20, 60) };
        // The three arteries rising from the top of the arch.
        ReadOnlySpan<float> at = [0.05f, 0.16f, 0.27f];
        foreach (var x in at)
        {
            var from = Shapes.CatmullRom(arch, 0.32f + (x * 0.5f));
            parts.Add(MeshShapes.Tube([from, from + new Vector3(-0.02f, 0.2f, 0), from + new Vector3(-0.03f, 0.32f, 0)], 0.03f, 10, 6));
        }
        return MeshOps.Merge("aorta", parts);
    }

    private static Mesh PulmonaryArtery()
    {
        var trunk = new List<Vector3> { new(-0.14f, 0.08f, -0.18f), new(-0.06f, 0.45f, -0.22f), new(0.04f, 0.62f, -0.10f), new(0.08f, 0.66f, 0.02f) };
        var left = new List<Vector3> { trunk[^1], new(0.30f, 0.66f, 0.05f), new(0.55f, 0.60f, 0.10f), new(0.72f, 0.58f, 0.12f) };
        var right = new List<Vector3> { trunk[^1], new(-0.10f, 0.66f, 0.12f), new(-0.40f, 0.62f, 0.20f), new(-0.70f, 0.58f, 0.22f) };
        return MeshOps.Merge("pulmonary artery", [MeshShapes.Tube(trunk, 0.08f, 16), MeshShapes.Tube(left, 0.065f, 14), MeshShapes.Tube(right, 0.065f, 14)]);
    }

    private static Mesh PulmonaryVeins()
    {
        Vector3[][] veins =
        [
            [new(0.80f, 0.52f, 0.22f), new(0.58f, 0.50f, 0.18f), new(0.40f, 0.47f, 0.15f)],
            [new(0.80f, 0.28f, 0.25f), new(0.58f, 0.32f, 0.20f), new(0.40f, 0.38f, 0.16f)],
            [new(-0.65f, 0.48f, 0.36f), new(-0.20f, 0.46f, 0.32f), new(0.22f, 0.46f, 0.22f)],
            [new(-0.65f, 0.28f, 0.38f), new(-0.20f, 0.32f, 0.33f), new(0.22f, 0.38f, 0.22f)],
        ];
        var parts = new List<Mesh>();
        foreach (var vein in veins)
        {
            parts.Add(MeshShapes.Tube(vein, 0.04f, 10, 20));
        }
        return MeshOps.Merge("pulmonary veins", parts);
    }

    /// <summary>Thin vessels lying on the front of the heart: curves in x–y pressed onto the surface.</summary>
    private static Mesh CoronaryVessels()
    {
        Vector2[][] paths =
        [
            [new(0.02f, 0.18f), new(0.0f, -0.1f), new(0.04f, -0.4f), new(0.12f, -0.68f)],
            [new(-0.02f, 0.12f), new(-0.25f, 0.05f), new(-0.5f, 0.0f), new(-0.62f, -0.15f)],
            [new(0.0f, -0.15f), new(0.22f, -0.3f), new(0.4f, -0.45f)],
            [new(0.02f, -0.35f), new(-0.18f, -0.5f), new(-0.3f, -0.62f)],
        ];
        var parts = new List<Mesh>();
        foreach (var path in paths)
        {
            var pts = new List<Vector3>();
            foreach (var xy in path)
            {
                pts.Add(OnFront(xy));
            }
            parts.Add(MeshShapes.Tube(pts, 0.014f, 8, 24));
        }
        return MeshOps.Merge("coronary vessels", parts);
    }

    /// <summary>The point of the heart's front surface in front of (x, y), found by marching in along +z.</summary>
    private static Vector3 OnFront(Vector2 xy)
    {
        for (var z = -1.2f; z < 0.2f; z += 0.004f)
        {
            if (Outer(new Vector3(xy, z)) > 0)
            {
                return new Vector3(xy, z - 0.004f);
            }
        }
        return new Vector3(xy, 0);
    }

    /// <summary>A marker of the blood flow: a three-sided cone (a triangle from the side) or a ball.</summary>
    private static Mesh BloodMarker(int sides) => sides == 3
        ? MeshOps.Transformed(Primitives.Cone(0.028f, 0.06f, 3), new Vector3(0, -0.03f, 0), Vector3.Zero)
        : Primitives.Sphere(0.026f, 12, 8);

    /// <summary>Ring stripes along a tube (the pattern cue of the oxygen-poor vessels).</summary>
    private static Mesh Striped(Mesh tube) => MeshOps.Paint(tube, (p, _) => MathF.Sin((p.X + p.Y + p.Z) * 40f) > 0.55f ? Dark(BLU) : BLU);
}
