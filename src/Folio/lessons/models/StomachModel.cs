using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// The stomach, 1.4 tall, with its front half cut away: a J-shaped muscular bag whose cut wall shows
/// three muscle bands and whose lining is folded, the oesophagus coming in from above, the small
/// intestine curling away from the exit, a ring of muscle at each end and the swallowed food.
/// </summary>
internal static class StomachModel
{
    private const float Wall = 0.075f;

    // Centre line of the J (x–y plane) and the bag's radius along it.
    private static readonly Vector3[] Spine =
    [
        new(-0.12f, 0.28f, 0), new(-0.14f, -0.02f, 0), new(-0.04f, -0.34f, 0), new(0.22f, -0.48f, 0), new(0.48f, -0.38f, 0), new(0.62f, -0.2f, 0),
    ];

    /// <summary>The middle of the thick liquid the food becomes.</summary>
    public static readonly Vector3 ChymeCentre = new(-0.03f, -0.26f, 0.2f);

    private static readonly Vector3 Cardia = new(0.16f, 0.52f, 0);
    private static readonly Vector3 Pylorus = new(0.66f, -0.12f, 0);
    private static readonly List<(Vector3 Centre, float Radius)> Balls = SpineBalls();

    public static SceneObject Build(LessonMaterials materials)
    {
        var root = Parts.Group(null, "Stomach");
        var wall = IsoSurface.Of(Solid, new Vector3(-0.65f, -0.75f, -0.03f), new Vector3(0.85f, 0.82f, 0.5f), 52);
        Parts.Mesh(root, "StomachWall", PaintWall(wall), materials.Lit("StomachWall", WHT, 0.45f));

        var oesophagus = new List<Vector3> { new(0.3f, 1.42f, 0.02f), new(0.26f, 1.0f, 0.01f), new(0.2f, 0.7f, 0), Cardia };
        Parts.Mesh(root, "Oesophagus", MeshShapes.Tube(oesophagus, 0.07f, 20, 32), materials.Lit("Oesophagus", Light(PUR), 0.4f));
        var intestine = new List<Vector3> { Pylorus, new(0.8f, -0.02f, 0.02f), new(0.95f, -0.22f, 0.06f), new(0.86f, -0.5f, 0.1f), new(0.6f, -0.68f, 0.12f), new(0.3f, -0.74f, 0.16f), new(0.05f, -0.7f, 0.22f) };
        Parts.Mesh(root, "SmallIntestine", MeshShapes.Tube(intestine, 0.08f, 18, 60), materials.Lit("SmallIntestine", Light(ORA), 0.35f));

        var ring = materials.Lit("RingOfMuscle", WHT, 0.3f);
        Parts.Mesh(root, "EntryRing", Notched(0.08f), ring, Cardia + new Vector3(0.0f, 0.02f, 0), Parts.AlongAxis(new Vector3(-0.1f, 1f, 0)));
        Parts.Mesh(root, "ExitRing", Notched(0.10f), ring, Pylorus, Parts.AlongAxis(Pylorus - Spine[^1]));

        var food = Parts.Group(root, "Food");
        var foodMaterial = materials.Lit("Food", Dark(ORA), 0.2f);
        Parts.Mesh(food, "Bolus", Bumpy(0.08f, 1), foodMaterial, new Vector3(0.28f, 1.2f, 0.02f));
        Vector3[] pieces = [new(-0.2f, -0.22f, 0.2f), new(-0.05f, -0.3f, 0.26f), new(0.1f, -0.33f, 0.18f), new(-0.18f, -0.05f, 0.24f), new(0.2f, -0.36f, 0.28f), new(-0.02f, -0.12f, 0.3f)];
        for (var i = 0; i < pieces.Length; i++)
        {
            Parts.Mesh(food, $"FoodPiece{i + 1}", Bumpy(0.05f + (0.006f * i), i + 2), foodMaterial, pieces[i]);
        }

        var chyme = IsoSurface.SmoothBlobs([new(new Vector3(-0.05f, -0.3f, 0.2f), 0.16f), new(new Vector3(0.18f, -0.38f, 0.2f), 0.13f), new(new Vector3(-0.15f, -0.12f, 0.22f), 0.12f)], 0.08f, 32);
        // Placed at its middle, so it grows and shrinks about itself.
        Parts.Hidden(Parts.Mesh(root, "Chyme", MeshOps.Moved(chyme, -ChymeCentre), materials.SeeThrough("Chyme", Dark(YEL), 0.7f), ChymeCentre));

        // Gastric juice: blue drops seeping from the lining into the bag.
        Parts.Hidden(Parts.Particles(root, "GastricJuice", materials.Particles("GastricJuice", SKY), new Vector3(-0.02f, -0.2f, 0.12f), p =>
        {
            p.Shape = EmitterShape.Sphere;
            p.ShapeRadius = 0.3f;
            p.StartSpeed = new FloatRange(0.03f, 0.1f);
            p.StartLifetime = new FloatRange(1.5f, 2.5f);
            p.StartSize = new FloatRange(0.03f, 0.05f);
            p.RateOverTime = 40f;
            p.MaxParticles = 200;
        }).SceneObject);

        var squeeze = materials.Lit("SqueezeRing", Dark(PUR), 0.4f);
        ReadOnlySpan<float> at = [0.2f, 0.45f, 0.7f];
        for (var i = 0; i < at.Length; i++)
        {
            var c = Shapes.CatmullRom(Spine, at[i]);
            var tangent = Shapes.CatmullRom(Spine, at[i] + 0.02f) - Shapes.CatmullRom(Spine, at[i] - 0.02f);
            var torus = MeshOps.Clip(MeshOps.Transformed(Primitives.Torus(RadiusAt(at[i]) + 0.01f, 0.035f, 48, 10), c, Parts.AlongAxis(tangent)), Vector3.UnitZ, 0.002f);
            Parts.Hidden(Parts.Mesh(root, $"SqueezeRing{i + 1}", torus, squeeze));
        }
        return root;
    }

    private static float RadiusAt(float t) => t < 0.35f ? float.Lerp(0.45f, 0.40f, t / 0.35f) : t < 0.75f ? float.Lerp(0.40f, 0.22f, (t - 0.35f) / 0.4f) : float.Lerp(0.22f, 0.10f, (t - 0.75f) / 0.25f);

    private static List<(Vector3, float)> SpineBalls()
    {
        var result = new List<(Vector3, float)>();
        for (var i = 0; i <= 40; i++)
        {
            var t = i / 40f;
            result.Add((Shapes.CatmullRom(Spine, t), RadiusAt(t)));
        }
        return result;
    }

    /// <summary>Distance to the bag's outer surface (negative inside); <paramref name="shrink"/> gives inner surfaces.</summary>
    private static float Bag(Vector3 p, float shrink)
    {
        var d = float.MaxValue;
        foreach (var (c, r) in Balls)
        {
            d = Fields.SmoothMin(d, Vector3.Distance(p, c) - (r - shrink), 0.08f);
        }
        return d;
    }

    /// <summary>The cavity inside the lining, with folds, and the two openings through the wall.</summary>
    private static float Cavity(Vector3 p)
    {
        var folds = 0.012f * MathF.Sin((p.X * 18f) - (p.Y * 10f) + (MathF.Sin(p.Y * 7f) * 2f));
        var inner = Bag(p, Wall) + folds;
        var entry = Fields.Capsule(p, Cardia + new Vector3(0.02f, 0.15f, 0), Cardia - new Vector3(0.04f, 0.12f, 0), 0.055f);
        var exit = Fields.Capsule(p, Spine[^1], Pylorus + new Vector3(0.08f, 0.06f, 0), 0.07f);
        return MathF.Min(inner, MathF.Min(entry, exit));
    }

    /// <summary>Positive inside the wall, keeping the back half (z ≥ 0).</summary>
    private static float Solid(Vector3 p) => MathF.Min(MathF.Min(-Bag(p, 0), Cavity(p)), p.Z);

    /// <summary>Outside PUR, the lining PUR-l, and on the cut face three muscle bands by depth into the wall.</summary>
    private static Mesh PaintWall(Mesh wall) =>
        MeshOps.Paint(wall, (p, _) =>
        {
            if (p.Z > 0.004f)
            {
                return MathF.Abs(Bag(p, 0)) < MathF.Abs(Cavity(p)) ? PUR : Light(PUR);
            }
            var depth = -Bag(p, 0) / Wall;
            return depth < 0.33f ? PUR : depth < 0.66f ? Dark(PUR) : Light(PUR);
        });

    /// <summary>A ring of muscle about y, notched: alternate dark blocks round it.</summary>
    private static Mesh Notched(float radius) =>
        MeshOps.Paint(Primitives.Torus(radius, 0.022f, 40, 10), (p, _) => MathF.Sin(MathF.Atan2(p.Z, p.X) * 8f) > 0 ? ORA : Dark(ORA));

    private static Mesh Bumpy(float radius, int seed) =>
        MeshOps.Displaced(MeshShapes.Icosphere(radius, 2), (p, _) => radius * 0.35f * (Noise.Fbm((p / radius * 1.3f) + new Vector3(seed * 7.1f)) - 0.5f));
}
