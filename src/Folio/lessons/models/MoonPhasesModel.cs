using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// The Moon's orbit seen from above the North Pole (not to scale): the Earth (radius 0.6) at the
/// centre, the orbit frame turned (90, 0, 0) so the Moon's pivot turns about its own z, the Moon
/// 3 out (towards +z at the slider's start, first quarter), the dashed orbit with eight phase icons,
/// the Sun at the right edge with parallel rays, and the phase disc in the top-right corner.
/// </summary>
internal static class MoonPhasesModel
{
    public const float OrbitRadius = 3f;
    public const float StartPhase = 0.25f;
    public const float MoonRadius = 0.28f;
    public const float PhaseDiscRadius = 0.9f;

    /// <summary>The phase disc's place in the view's top-right corner, clear of the buttons there.</summary>
    public static readonly Vector3 PhaseDiscAt = new(11f, 0.5f, 2.95f);

    /// <summary>The Sun icon's flat side, near the view's right edge.</summary>
    private const float SunX = 12.4f;

    public static SceneObject Build(LessonMaterials materials)
    {
        var root = Parts.Group(null, "MoonPhases");
        var earth = materials.Lit("Earth", WHT, 0.2f);
        earth.MainTexture = EarthMap.Texture;
        // Neither ball casts a shadow: the Earth's shadow would darken the full Moon every month, and the
        // phases are not caused by it.
        Parts.Mesh(root, "Earth", Primitives.Sphere(0.6f, 48, 24), earth).GetComponent<Renderer>()!.ShadowCasting = ShadowCasting.Off;

        var frame = Parts.Group(root, "OrbitFrame", default, new Vector3(90, 0, 0));
        var orbit = Parts.Group(frame, "MoonOrbit", default, new Vector3(0, 0, StartPhase * 360f));
        Parts.Mesh(orbit, "Moon", MoonMesh(), materials.Lit("Moon", WHT, 0.1f), new Vector3(OrbitRadius, 0, 0)).GetComponent<Renderer>()!.ShadowCasting = ShadowCasting.Off;

        Parts.Mesh(root, "Orbit", MeshShapes.Dashed(MeshShapes.Circle(OrbitRadius, 96), 0.01f, 0.14f, 0.1f, 6), materials.Unlit("Orbit", MGR));
        PhaseMarkers(materials, root);
        Sun(materials, root);

        var disc = materials.OfShader("moon_phase_disc", "PhaseDisc", WHT);
        disc.SetVector("Vector3_BB28AB1D", new Vector4(StartPhase, 0, -1, 0));
        Parts.Mesh(root, "PhaseDisc", MeshShapes.Disc(PhaseDiscRadius, 64), disc, PhaseDiscAt);
        return root;
    }

    /// <summary>The Moon: light grey with darker seas and a few pale-rimmed craters.</summary>
    private static Mesh MoonMesh()
    {
        var ball = MeshShapes.Icosphere(MoonRadius, 3);
        Vector3[] craters = [new(0.3f, 0.8f, 0.5f), new(-0.6f, 0.2f, 0.77f), new(0.1f, -0.7f, 0.7f), new(0.85f, -0.1f, -0.5f), new(-0.4f, -0.5f, -0.77f)];
        var dented = MeshOps.Displaced(ball, (p, _) =>
        {
            var dir = Vector3.Normalize(p);
            var d = 0f;
            foreach (var c in craters)
            {
                var a = Vector3.Dot(dir, Vector3.Normalize(c));
                d -= a > 0.985f ? 0.009f : 0f;
            }
            return d;
        });
        return MeshOps.Paint(dented, (p, _) => Noise.Fbm(Vector3.Normalize(p) * 3f) > 0.55f ? MGR : LGR);
    }

    /// <summary>Eight small line-art icons of what we see from Earth, every 45° round the orbit just outside it.</summary>
    private static void PhaseMarkers(LessonMaterials materials, SceneObject root)
    {
        var markers = Parts.Group(root, "PhaseMarkers");
        var plate = materials.Unlit("PhaseIconPlate", WHT);
        var ink = materials.Unlit("PhaseIconInk", BLK);
        var up = Parts.Facing(Vector3.UnitY);
        for (var k = 0; k < 8; k++)
        {
            var phase = k / 8f;
            var a = phase * MathF.Tau;
            var at = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (OrbitRadius + 0.6f);
            // Flat icons face the camera above (+y); their "up" on screen is +z, their right +x.
            var icon = Parts.Group(markers, $"Phase{k + 1}", at + new Vector3(0, 0.02f, 0), up);
            Parts.Mesh(icon, "Plate", MeshShapes.Slab(MeshShapes.EllipseOutline(0.26f, 0.26f, 32), 0.01f), plate);
            var drawing = new List<Mesh> { MeshShapes.Lines(MeshShapes.EllipseOutline(0.2f, 0.2f, 32), 0.025f, true) };
            if (Dark(phase) is { Count: >= 3 } dark)
            {
                drawing.Add(MeshShapes.Slab(dark, 0.004f));
            }
            Parts.Mesh(icon, "Drawing", MeshOps.Merge("phase icon", drawing), ink, new Vector3(0, 0, -0.008f));
        }
    }

    /// <summary>The dark part of the face at a phase, as an outline on a disc of radius 0.2 (lit on the right while waxing).</summary>
    private static List<Vector2> Dark(float phase)
    {
        const float r = 0.2f;
        var k = MathF.Cos(MathF.Tau * phase);
        var result = new List<Vector2>();
        if (MathF.Abs(phase - 0.5f) < 1e-4f)
        {
            return result;
        }
        const int n = 24;
        // Waxing: dark from the left edge to the terminator u = k·√(1 − v²); waning: from the terminator to the right edge.
        var waxing = phase < 0.5f;
        for (var i = 0; i <= n; i++)
        {
            var v = -1f + (2f * i / n);
            result.Add(new Vector2((waxing ? -1f : 1f) * MathF.Sqrt(1 - (v * v)) * r, v * r));
        }
        for (var i = n; i >= 0; i--)
        {
            var v = -1f + (2f * i / n);
            result.Add(new Vector2((waxing ? k : -k) * MathF.Sqrt(1 - (v * v)) * r, v * r));
        }
        return result;
    }

    /// <summary>A half Sun with triangle rays at the right edge, and parallel rays of sunlight with arrowheads towards the Earth.</summary>
    private static void Sun(LessonMaterials materials, SceneObject root)
    {
        var sun = Parts.Group(root, "SunIcon", new Vector3(SunX, 0.05f, 0), Parts.Facing(Vector3.UnitY));
        var half = new List<Vector2>();
        for (var i = 0; i <= 20; i++)
        {
            var a = (MathF.PI / 2) + (i * MathF.PI / 20);
            half.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1.0f);
        }
        var shapes = new List<Mesh> { MeshShapes.Slab(half, 0.01f) };
        for (var i = 1; i < 8; i++)
        {
            var a = (MathF.PI / 2) + (i * MathF.PI / 8);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var s = new Vector2(-d.Y, d.X) * 0.12f;
            shapes.Add(MeshShapes.Slab([(d * 1.1f) - s, d * 1.45f, (d * 1.1f) + s], 0.01f));
        }
        Parts.Mesh(sun, "Sun", MeshOps.Merge("sun", shapes), materials.Unlit("SunIcon", YEL));
        Parts.Mesh(sun, "Outline", MeshShapes.Lines(half, 0.04f, false), materials.Unlit("SunOutline", BLK), new Vector3(0, 0, -0.008f));
        var rays = new List<Mesh>();
        for (var z = -1.8f; z <= 1.81f; z += 1.2f)
        {
            rays.Add(MeshShapes.Rod(new Vector3(SunX - 1.6f, 0, z), new Vector3(4.3f, 0, z), 0.03f, 8));
            rays.Add(MeshOps.Transformed(Primitives.Cone(0.09f, 0.25f, 12), new Vector3(4.2f, 0, z), new Vector3(0, 0, 90)));
        }
        Parts.Mesh(root, "SunRays", MeshOps.Merge("rays", rays), materials.Unlit("SunRays", YEL));
    }
}
