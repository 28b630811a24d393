using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.menu;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// Fertilisation under the microscope: the egg cell (1.2 across) with its nucleus and outer layer of
/// small cells, twelve sperm cells (0.35 long) swimming in from the left, the zygote, the early
/// embryos of 2, 4 and 8 cells, the ball of cells and the lining of the womb (all but the egg and the
/// sperm hidden until their stage), and the hand hint by the Play button.
/// </summary>
internal static class FertilisationModel
{
    public const int SpermCount = 12;

    /// <summary>How far from the egg's centre the sperm heads gather, just outside the outer layer's cells.</summary>
    public const float GatherRadius = 0.8f;

    /// <summary>Where the lining of the womb rests once it has slid into view, and where it waits below the view.</summary>
    public static readonly Vector3 LiningAt = new(0, -0.68f, 0.2f);

    public static readonly Vector3 LiningBelow = new(0, -2.4f, 0.2f);

    /// <summary>Where the ball of cells settles on the lining.</summary>
    public static readonly Vector3 Settled = new(0, -0.25f, 0.2f);

    /// <summary>Where sperm <paramref name="i"/> (0 to 11) starts, at the left edge of the view or just beyond it.</summary>
    public static Vector3 SpermStart(int i) =>
        new(-1.95f - (Noise.Hash(i, 3, 7) * 0.7f), (Noise.Hash(i, 1, 7) - 0.5f) * 1.2f, (Noise.Hash(i, 2, 7) - 0.5f) * 0.3f);

    /// <summary>
    /// Where sperm <paramref name="i"/> reaches the egg: round its left side in the plane the camera
    /// faces, so none hides behind it. Sperm 0 arrives straight from the left: it is the one that gets in.
    /// </summary>
    public static Vector3 SpermGather(int i)
    {
        var spread = i == 0 ? 0f : (i % 2 == 0 ? 1f : -1f) * (0.18f + (0.1f * ((i - 1) / 2)));
        var angle = MathF.PI + spread;
        return new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * GatherRadius;
    }

    public static SceneObject Build(LessonMaterials materials)
    {
        var root = Parts.Group(null, "Fertilisation");
        Microscope.Backdrop(materials, root, 2.4f, 1.6f);
        // The egg and its outer layer are their far halves with a rim, as a microscope shows a slice:
        // nothing see-through lies over the nuclei and the sperm inside.
        var egg = Microscope.Bowl(root, "EggCell", Microscope.FarHalf(Primitives.Sphere(0.6f, 48, 24)), materials.SeeThrough("EggCell", Light(ORA), 0.8f));
        Parts.Mesh(egg, "Rim", MeshShapes.Lines(MeshShapes.EllipseOutline(0.6f, 0.6f, 96), 0.025f, true), materials.Unlit("EggRim", ORA), new Vector3(0, 0, -0.02f));
        Parts.Mesh(root, "EggNucleus", Primitives.Sphere(0.12f, 24, 12), materials.Lit("EggNucleus", PUR, 0.4f));
        var shell = MeshOps.Paint(Microscope.FarHalf(Primitives.Sphere(0.66f, 48, 24)), (p, _) => Color.Lerp(WHT, LGR, Noise.Fbm(p * 8f)));
        var layer = Microscope.Bowl(root, "OuterLayer", shell, materials.SeeThrough("OuterLayer", WHT, 0.4f));
        Parts.Mesh(layer, "Rim", MeshShapes.Lines(MeshShapes.EllipseOutline(0.66f, 0.66f, 96), 0.012f, true), materials.Unlit("OuterLayerRim", MGR), new Vector3(0, 0, -0.03f));
        Parts.Mesh(root, "OuterLayerCells", LayerCells(), materials.Lit("OuterLayerCells", Light(YEL), 0.3f));
        var flash = Microscope.Bowl(root, "LayerFlash", Microscope.FarHalf(Primitives.Sphere(0.67f, 48, 24)), materials.SeeThrough("LayerFlash", YEL, 0.7f));
        flash.AddComponent<StageFade>();
        Parts.Hidden(flash);

        var sperm = Parts.Group(root, "SpermCells");
        var head = materials.Lit("SpermHead", WHT, 0.5f);
        var tail = materials.Lit("SpermTail", MGR, 0.3f);
        for (var i = 0; i < SpermCount; i++)
        {
            var position = SpermStart(i);
            var heading = Vector3.Normalize(SpermGather(i) - position);
            var cell = Parts.Group(sperm, $"Sperm{i + 1}", position, Heading(heading));
            Parts.Mesh(cell, "Head", SpermHead(), head);
            Parts.Mesh(cell, "Tail", SpermTail(i), tail);
        }

        var nucleus = materials.Lit("ZygoteNuclei", PUR, 0.4f);
        Parts.Hidden(Parts.Mesh(root, "Zygote", IsoSurface.SmoothBlobs([new(new Vector3(-0.1f, 0, 0), 0.1f), new(new Vector3(0.1f, 0, 0), 0.1f)], 0.05f, 32), nucleus));
        var embryo = materials.Lit("Embryo", Light(ORA), 0.4f);
        Parts.Hidden(Parts.Mesh(root, "Embryo2", Cells(2, 0.30f), embryo));
        Parts.Hidden(Parts.Mesh(root, "Embryo4", Cells(4, 0.24f), embryo));
        Parts.Hidden(Parts.Mesh(root, "Embryo8", Cells(8, 0.19f), embryo));
        Parts.Hidden(Parts.Mesh(root, "BallOfCells", Cells(32, 0.1f), embryo));
        Parts.Hidden(WombLining(materials, root));
        HandHint(materials, root);
        return root;
    }

    /// <summary>The euler angles that turn a sperm (head along its local +z) to swim along <paramref name="direction"/>.</summary>
    public static Vector3 Heading(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        return new Vector3(-MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * (180f / MathF.PI), MathF.Atan2(d.X, d.Z) * (180f / MathF.PI), 0);
    }

    /// <summary>The small cells of the outer layer: spread evenly over it, leaving out those in front of the egg.</summary>
    private static Mesh LayerCells()
    {
        var ball = MeshShapes.Icosphere(0.05f, 1);
        var pieces = new List<Mesh>();
        const int count = 60;
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (var i = 0; i < count; i++)
        {
            var y = 1f - (2f * (i + 0.5f) / count);
            var r = MathF.Sqrt(1f - (y * y));
            var a = golden * i;
            var at = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r) * 0.68f;
            if (at.Z > -0.2f)
            {
                pieces.Add(MeshOps.Moved(ball, at));
            }
        }
        return MeshOps.Merge("layer cells", pieces);
    }

    /// <summary>A flattened head along +z with a darker nucleus in its front part, and the midpiece behind it.</summary>
    private static Mesh SpermHead()
    {
        var head = MeshOps.Paint(MeshOps.Transformed(Primitives.Sphere(1f, 20, 12), Vector3.Zero, Vector3.Zero, new Vector3(0.03f, 0.02f, 0.05f)),
            (p, _) => p.Z > 0.005f && MathF.Abs(p.X) < 0.022f ? Dark(BLU) : BLU);
        var midpiece = MeshOps.Paint(MeshOps.Transformed(Primitives.Capsule(0.01f, 0.05f, 10, 3), new Vector3(0, 0, -0.065f), new Vector3(90, 0, 0)), LGR);
        return MeshOps.Merge("sperm head", [head, midpiece]);
    }

    /// <summary>A tail of sixteen segments behind the midpiece, waving in a sine.</summary>
    private static Mesh SpermTail(int seed)
    {
        var pts = new List<Vector3>();
        for (var k = 0; k <= 16; k++)
        {
            var t = k / 16f;
            pts.Add(new Vector3(MathF.Sin((t * MathF.Tau * 1.5f) + seed) * 0.025f * t, 0, -0.09f - (t * 0.25f)));
        }
        return Shapes.Sweep(pts, t => 0.005f * (1f - (0.7f * t)), 48, 6);
    }

    /// <summary>A ball of <paramref name="count"/> cells of radius <paramref name="r"/>, packed round the middle.</summary>
    private static Mesh Cells(int count, float r)
    {
        var blobs = new List<Blob>();
        if (count == 2)
        {
            blobs.Add(new(new Vector3(-r * 0.85f, 0, 0), r));
            blobs.Add(new(new Vector3(r * 0.85f, 0, 0), r));
        }
        else
        {
            var golden = MathF.PI * (3f - MathF.Sqrt(5f));
            var spread = count == 4 ? r * 0.95f : count == 8 ? r * 1.35f : r * 2.6f;
            for (var i = 0; i < count; i++)
            {
                var y = 1f - (2f * (i + 0.5f) / count);
                var ring = MathF.Sqrt(1f - (y * y));
                var a = golden * i;
                blobs.Add(new(new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring) * spread, r * 0.92f));
            }
        }
        // Cells keep their outlines: each is its own ball, so creases show between them.
        var pieces = new List<Mesh>();
        foreach (var b in blobs)
        {
            pieces.Add(MeshOps.Moved(MeshShapes.Icosphere(b.Radius, 2), b.Center));
        }
        return MeshOps.Merge($"{count} cells", pieces);
    }

    /// <summary>The soft lining of the womb below the egg: a bumpy slab with blood vessels in it.</summary>
    private static SceneObject WombLining(LessonMaterials materials, SceneObject root)
    {
        var lining = Parts.Group(root, "WombLining", LiningAt);
        var top = Shapes.Heightfield(4.6f, 1.6f, (x, z) => 0.08f * Noise.Fbm((x * 2.5f) + 3, z * 2.5f) * (1f - (0.3f * MathF.Abs(z))), 48);
        var under = MeshOps.Moved(Primitives.Box(4.6f, 0.6f, 1.6f), new Vector3(0, -0.31f, 0));
        Parts.Mesh(lining, "Tissue", MeshOps.Merge("lining", [top, under]), materials.Lit("WombLining", Light(PUR), 0.3f));
        var vessels = new List<Mesh>();
        for (var k = 0; k < 4; k++)
        {
            var z = -0.6f + (k * 0.4f);
            var pts = new List<Vector3>();
            for (var j = 0; j <= 8; j++)
            {
                var x = -2.2f + (j * 0.55f);
                pts.Add(new Vector3(x, 0.02f + (0.03f * MathF.Sin((j + k) * 1.7f)), z + (0.08f * MathF.Sin(j * 1.3f + k))));
            }
            vessels.Add(MeshShapes.Tube(pts, 0.022f, 8, 40));
        }
        Parts.Mesh(lining, "BloodVessels", MeshOps.Merge("vessels", vessels), materials.Lit("BloodVessels", VER, 0.4f));
        return lining;
    }

    /// <summary>
    /// The hand pointing down at the Play button with a plate saying "Press ▶" above it, clear of the
    /// egg and of the buttons, bobbing until dismissed.
    /// </summary>
    private static void HandHint(LessonMaterials materials, SceneObject root)
    {
        const float turn = -165f;
        var hint = Parts.Group(root, "HandHint", new Vector3(1.12f, -0.38f, -0.4f), new Vector3(0, 0, turn));
        hint.AddComponent(new HelperHandDummy { Y = true, offset = 0.05f });
        var outline = LungsModel.HandOutline(0.32f);
        Parts.Mesh(hint, "Hand", MeshShapes.Slab(outline, 0.01f), materials.Unlit("HintHandFill", WHT));
        Parts.Mesh(hint, "HandOutline", MeshShapes.Lines(outline, 0.012f, true), materials.Unlit("HintHandLine", BLK), new Vector3(0, 0, -0.006f));
        // Above the hand on the screen, upright: the hand's turn undone.
        var plate = Parts.Group(hint, "Plate", Vector3.Transform(new Vector3(-0.05f, 0.3f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -turn * MathF.PI / 180f)), new Vector3(0, 0, -turn));
        Parts.Mesh(plate, "Back", MeshShapes.Slab(MeshShapes.RoundedRectOutline(0.42f, 0.13f, 0.03f), 0.01f), materials.Unlit("HintPlate", DGR));
        var text = StrokeText.Build("Press", 0.06f, WHT, TextAlign.Centre);
        var arrow = MeshOps.Paint(MeshShapes.Slab([new(0.13f, 0.0f), new(0.19f, 0.035f), new(0.13f, 0.07f)], 0.002f), WHT);
        Parts.Mesh(plate, "Text", MeshOps.Merge("press", [MeshOps.Moved(text, new Vector3(-0.04f, 0, 0)), arrow]), materials.Unlit("HintText", WHT), new Vector3(0, -0.035f, -0.008f));
        // A pointer drawn over the lesson, not a thing in it: no shadow.
        foreach (var renderer in hint.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.ShadowCasting = ShadowCasting.Off;
        }
    }
}
