using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// The water cycle diorama, 6 × 3 with its front cut away: the sea on the left third, the coast rising
/// through hills to a snowy peak 1.8 high, a river from the peak to the sea, trees, the groundwater band
/// on the cut face, the Sun with its rays, the resting cloud over the peak with rain falling from it,
/// the hidden cloud, vapour, rain and snow of the cycle, and the four cycle arrows round the diorama.
/// </summary>
internal static class WaterCycleModel
{
    private const float HalfWidth = 3f;
    private const float HalfDepth = 1.5f;
    private const float Base = -0.7f;
    private const float SeaFloor = -0.45f;
    private static readonly Vector3 Peak = new(2.1f, 0, 0.25f);
    /// <summary>Where the resting cloud hangs, and where the cycle's cloud forms over the sea.</summary>
    public static readonly Vector3 CloudOverPeak = new(2.0f, 2.55f, 0.2f);
    public static readonly Vector3 CloudOverSea = new(-1.8f, 2.6f, 0);

    private static readonly Vector3[] RiverPath = [new(1.7f, 0, 0.1f), new(1.0f, 0, -0.3f), new(0.2f, 0, -0.1f), new(-0.6f, 0, -0.35f), new(-1.3f, 0, -0.3f)];

    public static SceneObject Build(LessonMaterials materials)
    {
        var root = Parts.Group(null, "WaterCycle");
        Parts.Mesh(root, "Land", Land(), materials.Lit("Land", WHT, 0.1f));
        var seaMaterial = materials.OfShader("scroll_water", "Sea", SKY.WithAlpha(0.85f));
        seaMaterial.MainTextureOffset = Vector2.Zero;
        var seaWidth = HalfWidth - 1.0f;
        Parts.Mesh(root, "Sea", Shapes.Heightfield(seaWidth, HalfDepth * 2, (_, _) => 0, 16), seaMaterial, new Vector3(-HalfWidth + (seaWidth / 2), 0, 0));
        Parts.Mesh(root, "SeaDepth", MeshOps.Moved(Primitives.Box(seaWidth, -SeaFloor, 0.01f), new Vector3(-HalfWidth + (seaWidth / 2), SeaFloor / 2, -HalfDepth - 0.006f)), materials.SeeThrough("SeaDepth", BLU, 0.8f));
        var groundwater = MeshOps.Moved(Primitives.Box((HalfWidth * 2) - seaWidth, 0.14f, 0.01f), new Vector3(1.0f, -0.3f, -HalfDepth - 0.006f));
        var dots = new List<Mesh> { groundwater };
        for (var x = -0.9f; x < 2.9f; x += 0.3f)
        {
            dots.Add(MeshOps.Paint(MeshOps.Moved(MeshShapes.Icosphere(0.025f, 1), new Vector3(x, -0.3f, -HalfDepth - 0.015f)), SKY));
        }
        Parts.Mesh(root, "Groundwater", MeshOps.Merge("groundwater", dots), materials.Lit("Groundwater", Light(SKY), 0.3f));

        var riverMaterial = materials.OfShader("scroll_water", "River", Light(BLU).WithAlpha(0.9f));
        riverMaterial.MainTextureOffset = Vector2.Zero;
        var river = new List<Vector3>();
        foreach (var p in MeshShapes.Sample(RiverPath, 40))
        {
            river.Add(new Vector3(p.X, Height(p.X, p.Z) + 0.025f, p.Z));
        }
        Parts.Mesh(root, "River", MeshShapes.Ribbon(river, 0.16f, 60), riverMaterial);
        Parts.Mesh(root, "Trees", Trees(), materials.Lit("Trees", WHT, 0.15f));

        var sun = Parts.Mesh(root, "Sun", Primitives.Sphere(0.32f, 32, 16), materials.Unlit("Sun", YEL), new Vector3(-2.45f, 2.45f, 0.9f));
        var rays = new List<Mesh>();
        for (var k = 0; k < 12; k++)
        {
            var a = k * MathF.Tau / 12;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X) * 0.07f;
            rays.Add(MeshShapes.Slab([(dir * 0.42f) - side, (dir * 0.7f), (dir * 0.42f) + side], 0.02f));
        }
        Parts.Mesh(sun, "SunRays", MeshOps.Merge("rays", rays), materials.Unlit("SunRays", YEL));

        Parts.Mesh(root, "OldCloud", Cloud(7), materials.Lit("OldCloud", WHT, 0.1f), CloudOverPeak);
        // The cycle's cloud is the resting one's twin, so it can hand over to it in place when the cycle ends.
        Parts.Hidden(Parts.Mesh(root, "Cloud", Cloud(7), materials.Lit("Cloud", WHT, 0.1f), CloudOverSea));
        Weather(materials, root, CloudOverPeak);
        GroundwaterFlow(materials, root);
        CycleArrows(materials, root);
        return root;
    }

    private static float Height(float x, float z)
    {
        if (x < -1.0f)
        {
            return float.Lerp(SeaFloor, -0.05f, Math.Clamp((x + 3f) / 2f, 0, 1) * Math.Clamp((x + 3f) / 2f, 0, 1));
        }
        var land = 0.06f + (0.55f * Smooth(-1.0f, 0.6f, x));
        var peak = 1.75f * MathF.Exp(-((MathF.Pow(x - Peak.X, 2) / 0.55f) + (MathF.Pow(z - Peak.Z, 2) / 0.9f)));
        var hills = 0.25f * Noise.Fbm(x * 1.4f, z * 1.4f) * Smooth(-0.9f, 0.2f, x);
        var h = MathF.Max(land + hills, peak + (0.1f * Noise.Fbm(x * 3, z * 3)));
        // The river's bed.
        var d = float.MaxValue;
        foreach (var p in MeshShapes.Sample(RiverPath, 24))
        {
            d = MathF.Min(d, Vector2.Distance(new Vector2(x, z), new Vector2(p.X, p.Z)));
        }
        var bed = x > -1.3f && x < 1.75f ? 0.06f * MathF.Exp(-(d * d) / 0.01f) : 0f;
        return (h * Smooth(-1.2f, -0.9f, x)) + (float.Lerp(SeaFloor, -0.05f, Math.Clamp((x + 3f) / 2f, 0, 1)) * (1 - Smooth(-1.2f, -0.9f, x))) - bed;
    }

    private static float Smooth(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - (2 * t));
    }

    /// <summary>The land block: sea bed, beach, green hills, grey rock and snow above 1.4; the cut sides in soil layers.</summary>
    private static Mesh Land()
    {
        var block = MeshShapes.TerrainBlock(HalfWidth * 2, HalfDepth * 2, Height, Base, 80);
        return MeshOps.Paint(block, (p, n) =>
        {
            if (MathF.Abs(n.Y) < 0.05f)
            {
                var depth = Height(p.X, p.Z) - p.Y;
                return depth < 0.06f ? Dark(GRN) : p.Y > -0.22f ? Dark(ORA) : p.Y > -0.38f ? Light(SKY) : DGR;
            }
            if (p.Y > 1.4f)
            {
                return WHT;
            }
            if (p.X < -1.05f)
            {
                return Light(ORA);
            }
            return n.Y < 0.7f || p.Y > 1.1f ? MGR : GRN;
        });
    }

    private static Mesh Trees()
    {
        var trunk = MeshOps.Paint(Primitives.Cylinder(0.03f, 0.14f, 8), Dark(ORA));
        var crown = MeshOps.Paint(MeshOps.Moved(Primitives.Cone(0.12f, 0.3f, 12), new Vector3(0, 0.2f, 0)), GRN);
        var tree = MeshOps.Merge("tree", [MeshOps.Moved(trunk, new Vector3(0, 0.07f, 0)), crown]);
        var pieces = new List<Mesh>();
        Vector2[] at = [new(-0.6f, 0.6f), new(-0.3f, 0.9f), new(0.1f, 0.5f), new(0.4f, 1.0f), new(0.7f, 0.3f), new(-0.1f, -0.8f), new(0.5f, -0.9f), new(1.1f, -1.1f), new(0.9f, 0.9f), new(-0.5f, -1.1f)];
        foreach (var xz in at)
        {
            pieces.Add(MeshOps.Moved(tree, new Vector3(xz.X, Height(xz.X, xz.Y) - 0.02f, xz.Y)));
        }
        return MeshOps.Merge("trees", pieces);
    }

    private static Mesh Cloud(int seed)
    {
        var blobs = new List<Blob>();
        for (var i = 0; i < 6; i++)
        {
            var x = ((i / 5f) - 0.5f) * 1.1f;
            blobs.Add(new Blob(new Vector3(x, 0.12f * Noise.Hash(i, seed, 1), (Noise.Hash(i, seed, 2) - 0.5f) * 0.4f), 0.22f + (0.08f * Noise.Hash(i, seed, 3))));
        }
        return IsoSurface.SmoothBlobs(blobs, 0.12f, 40);
    }

    private static void Weather(LessonMaterials materials, SceneObject root, Vector3 cloudAt)
    {
        var rain = Parts.Group(root, "Rain", cloudAt + new Vector3(0, -0.15f, 0));
        Parts.Particles(rain, "RainDrops", materials.Particles("RainDrops", SKY), Vector3.Zero, p =>
        {
            p.Shape = EmitterShape.Box;
            p.ShapeBox = new Vector3(1.0f, 0.05f, 0.4f);
            p.RateOverTime = 60;
            p.StartSpeed = new FloatRange(-2.2f, -1.8f);
            p.StartLifetime = 0.6f;
            p.StartSize = 0.035f;
            p.StartColor = SKY;
        });
        Parts.Particles(rain, "RainSplash", materials.Particles("RainSplash", WHT), new Vector3(0, -1.1f, 0), p =>
        {
            p.Shape = EmitterShape.Box;
            p.ShapeBox = new Vector3(1.0f, 0.02f, 0.4f);
            p.RateOverTime = 25;
            p.StartSpeed = 0.3f;
            p.StartLifetime = 0.25f;
            p.StartSize = 0.04f;
            p.StartColor = WHT.WithAlpha(0.7f);
        });
        // The material stays opaque white: the 40 % is the wisps' own colour, so it is not applied twice.
        Parts.Hidden(Parts.Particles(root, "Vapour", materials.Particles("Vapour", WHT), new Vector3(-2f, 0.05f, 0), p =>
        {
            p.Shape = EmitterShape.Box;
            p.ShapeBox = new Vector3(1.6f, 0.02f, 2f);
            p.RateOverTime = 12;
            p.StartSpeed = 0.5f;
            p.StartLifetime = 4f;
            p.StartSize = 0.14f;
            p.StartColor = WHT.WithAlpha(0.4f);
            // Each wisp spreads as it rises and thins out high up.
            p.SizeOverLifetime = true;
            p.SizeAtBirth = 1f;
            p.SizeAtDeath = 2.2f;
            p.ColorOverLifetime = true;
            p.ColorAtDeath = WHT.WithAlpha(0.2f);
        }).SceneObject);
        Parts.Hidden(Parts.Particles(root, "CycleRain", materials.Particles("CycleRain", SKY), new Vector3(0.6f, 2.3f, 0), p =>
        {
            p.Shape = EmitterShape.Box;
            p.ShapeBox = new Vector3(1.2f, 0.05f, 0.6f);
            p.RateOverTime = 80;
            p.StartSpeed = new FloatRange(-2.2f, -1.8f);
            p.StartLifetime = 1f;
            p.StartSize = 0.035f;
            p.StartColor = SKY;
        }).SceneObject);
        Parts.Hidden(Parts.Particles(root, "CycleSnow", materials.Particles("CycleSnow", WHT), new Vector3(2.1f, 2.4f, 0.25f), p =>
        {
            p.Shape = EmitterShape.Box;
            p.ShapeBox = new Vector3(0.8f, 0.05f, 0.5f);
            p.RateOverTime = 30;
            p.StartSpeed = new FloatRange(-0.5f, -0.3f);
            p.StartLifetime = 2f;
            p.StartSize = 0.05f;
            p.StartColor = WHT;
        }).SceneObject);
    }

    /// <summary>Dots that creep along the groundwater band on the cut face to the sea while the cycle gives them a rate.</summary>
    private static void GroundwaterFlow(LessonMaterials materials, SceneObject root)
    {
        var from = new Vector3(2.85f, -0.3f, -HalfDepth - 0.02f);
        var to = new Vector3(-1.05f, -0.3f, -HalfDepth - 0.02f);
        PathDots.Add(materials, root, "GroundwaterFlow", [from, to], BLU, 0.06f, 0.6f, 0);
    }

    /// <summary>Four curved arrows framing the diorama: up over the sea, across the top, down over the peak, back along the bottom.</summary>
    private static void CycleArrows(LessonMaterials materials, SceneObject root)
    {
        var fill = materials.Unlit("CycleArrowFill", WHT);
        var line = materials.Unlit("CycleArrowLine", BLK);
        (string Name, float From, float To)[] arrows =
        [
            ("EvaporationArrow", 200f, 148f), ("CondensationArrow", 128f, 58f), ("PrecipitationArrow", 38f, -18f), ("CollectionArrow", -50f, -130f),
        ];
        var frame = Parts.Group(root, "CycleArrows", new Vector3(0, 1.05f, -HalfDepth - 0.3f), default, new Vector3(1.62f, 0.9f, 1f));
        foreach (var (name, from, to) in arrows)
        {
            var outline = MeshShapes.CurvedArrowOutline(2.0f, from * MathF.PI / 180f, to * MathF.PI / 180f, 0.09f, 0.24f, 0.14f);
            // Each arrow pivots on its middle, so the lesson can swell the active one in place.
            var middle = (from + to) / 2 * MathF.PI / 180f;
            var pivot = new Vector3(MathF.Cos(middle) * 2.0f, MathF.Sin(middle) * 2.0f, 0);
            var arrow = Parts.Group(frame, name, pivot);
            Parts.Mesh(arrow, "Fill", MeshOps.Moved(MeshShapes.Slab(outline, 0.02f), -pivot), fill);
            Parts.Mesh(arrow, "Outline", MeshOps.Moved(MeshShapes.Lines(outline, 0.025f, true), -pivot), line, new Vector3(0, 0, -0.012f));
            Parts.Hidden(Parts.Mesh(arrow, "Highlight", MeshOps.Moved(MeshShapes.Lines(outline, 0.07f, true), -pivot), line, new Vector3(0, 0, -0.014f)));
        }
    }
}
