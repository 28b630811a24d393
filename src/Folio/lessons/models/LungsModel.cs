using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// The AR breathing model in metres, drawn at <see cref="PageScale"/>, standing 0.16 tall (before the
/// scale) on the page at its anchor (−50, 0) mm: lungs
/// (right lung three lobes, left lung two with the notch for the heart) over the diaphragm, the
/// windpipe with its cartilage rings, the bronchial tree ending in air sacs, twelve pairs of ribs with
/// sternum and spine, the air arrows, the hidden air-sac inset and the hint hand over the printed button.
/// </summary>
internal static class LungsModel
{
    /// <summary>
    /// The chest's size on the page: at full size the windpipe's top and the air arrows over it stood
    /// above the start view, behind the title.
    /// </summary>
    public const float PageScale = 0.8f;

    private static readonly Vector3 Anchor = new(-0.05f, 0, 0);
    private static readonly Vector3 Carina = new(0, 0.128f, 0.002f);
    private static readonly Vector3 RightCentre = new(-0.034f, 0.085f, 0.004f);
    private static readonly Vector3 LeftCentre = new(0.034f, 0.085f, 0.004f);

    public static SceneObject Build(LessonMaterials materials)
    {
        var root = Parts.Group(null, "breathing_lungs");
        var chest = Parts.Group(root, "Chest", Anchor, default, new Vector3(PageScale));

        var lungsMaterial = materials.OfShader("lungs_fade", "Lungs", WHT);
        Parts.Mesh(chest, "Lungs", Lungs(), lungsMaterial);

        var ringMaterial = materials.Lit("Cartilage", LGR, 0.4f);
        var windpipe = new List<Mesh> { MeshShapes.Tube([new(0, 0.166f, 0), new(0, 0.145f, 0.001f), Carina], 0.008f, 14, 8) };
        for (var y = 0.161f; y > Carina.Y + 0.003f; y -= 0.006f)
        {
            windpipe.Add(MeshOps.Moved(Primitives.Torus(0.0082f, 0.0014f, 24, 6), new Vector3(0, y, 0.001f)));
        }
        Parts.Mesh(chest, "Windpipe", MeshOps.Merge("windpipe", windpipe), ringMaterial);

        var (bronchi, tips) = BronchialTree();
        Parts.Mesh(chest, "Bronchi", bronchi, materials.Lit("Bronchi", Light(SKY), 0.4f));
        Parts.Mesh(chest, "AirSacs", AirSacs(tips, 0.002f), materials.Lit("AirSacs", PUR, 0.3f));

        var bone = materials.Lit("Bone", WHT, 0.3f);
        var ribs = Parts.Group(chest, "Ribs");
        for (var i = 0; i < 12; i++)
        {
            Parts.Mesh(ribs, $"RibPair{i + 1}", RibPair(i), bone);
        }
        Parts.Mesh(chest, "Sternum", Primitives.Box(0.012f, 0.062f, 0.006f), bone, new Vector3(0, 0.108f, -0.047f), new Vector3(-8, 0, 0));
        Parts.Mesh(chest, "Spine", Spine(), materials.Lit("Spine", LGR, 0.3f));
        Parts.Mesh(chest, "Diaphragm", Diaphragm(), materials.Lit("Diaphragm", WHT, 0.3f));

        var arrowFill = materials.Unlit("ArrowFill", WHT);
        var arrowLine = materials.Unlit("ArrowLine", BLK);
        var airIn = Parts.Group(chest, "AirIn", new Vector3(-0.016f, 0.2f, -0.005f), new Vector3(0, 0, -90));
        Parts.Mesh(airIn, "Arrow", MeshShapes.Slab(MeshShapes.ArrowOutline(0.03f, 0.006f, 0.014f, 0.01f), 0.002f), arrowFill);
        Parts.Mesh(airIn, "Outline", MeshShapes.Lines(MeshShapes.ArrowOutline(0.03f, 0.006f, 0.014f, 0.01f), 0.0012f, true), arrowLine, new Vector3(0, 0, -0.0012f));
        var airOut = Parts.Group(chest, "AirOut", new Vector3(0.016f, 0.17f, -0.005f), new Vector3(0, 0, 90));
        Parts.Mesh(airOut, "Outline", MeshShapes.Lines(MeshShapes.ArrowOutline(0.03f, 0.006f, 0.014f, 0.01f), 0.0015f, true), arrowLine);

        Parts.Hidden(AlveolusZoom(materials, root));
        HintHand(materials, root);
        return root;
    }

    private static Mesh Lungs()
    {
        (Vector3 C, Vector3 A)[] right =
        [
            (new(-0.031f, 0.118f, 0.004f), new(0.025f, 0.03f, 0.03f)),
            (new(-0.037f, 0.086f, -0.006f), new(0.031f, 0.024f, 0.032f)),
            (new(-0.04f, 0.058f, 0.008f), new(0.034f, 0.028f, 0.036f)),
        ];
        (Vector3 C, Vector3 A)[] left =
        [
            (new(0.031f, 0.11f, 0.004f), new(0.026f, 0.038f, 0.031f)),
            (new(0.039f, 0.062f, 0.008f), new(0.032f, 0.032f, 0.036f)),
        ];
        float Lung((Vector3 C, Vector3 A)[] lobes, Vector3 p)
        {
            var d = Fields.Ellipsoid(p, lobes[0].C, lobes[0].A);
            for (var i = 1; i < lobes.Length; i++)
            {
                // A small blend leaves a crease between lobes, like the fissures.
                d = Fields.SmoothMin(d, Fields.Ellipsoid(p, lobes[i].C, lobes[i].A), 0.004f);
            }
            return d;
        }
        float Field(Vector3 p)
        {
            var notch = Fields.Sphere(p, new Vector3(0.012f, 0.07f, -0.03f), 0.022f);
            var l = MathF.Max(Lung(left, p), -notch);
            // The bases rest on the diaphragm dome.
            var dome = p.Y - (0.03f + (0.035f * MathF.Cos(MathF.Min(1f, new Vector2(p.X, p.Z).Length() / 0.06f) * MathF.PI / 2)));
            return -MathF.Max(MathF.Min(Lung(right, p), l), -dome);
        }
        var mesh = IsoSurface.Of(Field, new Vector3(-0.075f, 0.025f, -0.035f), new Vector3(0.075f, 0.15f, 0.045f), 64);
        return MeshOps.Paint(mesh, (p, _) => Color.Lerp(Light(PUR), PUR, 0.6f * Noise.Fbm(p * 400f)));
    }

    private static (Mesh Mesh, List<Vector3> Tips) BronchialTree()
    {
        var pieces = new List<Mesh>();
        var tips = new List<Vector3>();
        foreach (var (centre, side) in new[] { (RightCentre, -1f), (LeftCentre, 1f) })
        {
            var c = centre;
            var (mesh, ends) = MeshShapes.Branches(Carina, new Vector3(side * 0.6f, -0.8f, 0), 0.026f, 0.0045f, 5, 34f,
                (p, d) => d + (Vector3.Normalize(c - p) * 0.35f));
            pieces.Add(mesh);
            tips.AddRange(ends);
        }
        return (MeshOps.Merge("bronchi", pieces), tips);
    }

    /// <summary>A cluster of seven small balls at each tip: one in the middle, six round it.</summary>
    private static Mesh AirSacs(List<Vector3> tips, float r)
    {
        var ball = MeshShapes.Icosphere(r, 0);
        var pieces = new List<Mesh>();
        foreach (var tip in tips)
        {
            pieces.Add(MeshOps.Moved(ball, tip));
            for (var k = 0; k < 6; k++)
            {
                var a = k * MathF.Tau / 6;
                var offset = new Vector3(MathF.Cos(a), (k % 2 == 0 ? 0.5f : -0.5f), MathF.Sin(a)) * (r * 1.6f);
                pieces.Add(MeshOps.Moved(ball, tip + offset));
            }
        }
        return MeshOps.Merge("air sacs", pieces);
    }

    /// <summary>One pair of ribs: arcs round the chest from the spine at the back to the sternum at the front, sloping down.</summary>
    private static Mesh RibPair(int index)
    {
        var t = index / 11f;
        var y = 0.15f - (t * 0.088f);
        var scale = 0.62f + (0.38f * MathF.Sin(MathF.PI * MathF.Min(1f, 0.25f + (t * 0.9f))));
        float a = 0.08f * scale, b = 0.056f * scale;
        var front = index >= 10 ? 0.2f : -1.25f;
        var pieces = new List<Mesh>();
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var pts = new List<Vector3>();
            for (var k = 0; k <= 10; k++)
            {
                var phi = (MathF.PI / 2) + (((front) - (MathF.PI / 2)) * k / 10f);
                var drop = 0.04f * MathF.Pow(k / 10f, 1.4f);
                pts.Add(new Vector3(side * a * MathF.Cos(phi), y - drop, (0.004f + (b * MathF.Sin(phi))) * 1f));
            }
            pieces.Add(MeshShapes.Tube(pts, 0.0024f, 8, 20));
        }
        return MeshOps.Merge("ribs", pieces);
    }

    private static Mesh Spine()
    {
        var pieces = new List<Mesh>();
        for (var y = 0.02f; y < 0.16f; y += 0.0105f)
        {
            pieces.Add(MeshOps.Moved(Primitives.Cylinder(0.0075f, 0.008f, 14), new Vector3(0, y, 0.056f)));
        }
        return MeshOps.Merge("spine", pieces);
    }

    /// <summary>The diaphragm: a thin dome of radius 0.06 under the lungs, with fibre lines running out from the middle.</summary>
    private static Mesh Diaphragm()
    {
        var profile = new List<Vector2>();
        for (var i = 0; i <= 16; i++)
        {
            var s = 1f - (i / 16f);
            profile.Add(new Vector2(0.062f * s, 0.028f + (0.035f * MathF.Cos(s * MathF.PI / 2)) - 0.002f));
        }
        var top = Shapes.Lathe(profile, 48);
        var under = MeshOps.Flipped(MeshOps.Moved(top, new Vector3(0, -0.002f, 0)));
        var dome = MeshOps.Merge("diaphragm", [top, under]);
        return MeshOps.Paint(dome, (p, _) => MathF.Sin(MathF.Atan2(p.Z, p.X) * 24f) > 0.6f ? VER : Light(VER));
    }

    /// <summary>The air-sac inset beside the chest: seven sacs with a net of capillaries, oxygen dots and carbon dioxide triangles.</summary>
    private static SceneObject AlveolusZoom(LessonMaterials materials, SceneObject root)
    {
        // Over the magnified air-sac drawing at the page's top right, clear of the chest.
        var zoom = Parts.Group(root, "AlveolusZoom", new Vector3(0.078f, 0.12f, 0.05f), default, new Vector3(0.8f));
        var sac = MeshShapes.Icosphere(0.03f, 2);
        var sacs = new List<Mesh> { sac };
        for (var k = 0; k < 6; k++)
        {
            var a = k * MathF.Tau / 6;
            sacs.Add(MeshOps.Moved(sac, new Vector3(MathF.Cos(a), (k % 2 == 0 ? 0.35f : -0.35f), MathF.Sin(a)) * 0.05f));
        }
        Parts.Mesh(zoom, "Sacs", MeshOps.Merge("sacs", sacs), materials.Lit("Sacs", Light(PUR), 0.3f));
        var net = new List<Mesh>();
        for (var k = 0; k < 5; k++)
        {
            var pts = new List<Vector3>();
            for (var j = 0; j <= 12; j++)
            {
                var a = (j / 12f * MathF.PI * 1.6f) + (k * 0.9f);
                pts.Add(new Vector3(MathF.Cos(a) * 0.075f, ((k - 2) * 0.02f) + (0.012f * MathF.Sin(a * 3)), MathF.Sin(a) * 0.075f - 0.01f));
            }
            net.Add(MeshShapes.Tube(pts, 0.0025f, 6, 36));
        }
        Parts.Mesh(zoom, "Capillaries", MeshOps.Merge("capillaries", net), materials.Lit("Capillaries", VER, 0.3f));
        var dots = new List<Mesh>();
        var marks = new List<Mesh>();
        for (var k = 0; k < 6; k++)
        {
            var a = k * MathF.Tau / 6;
            dots.Add(MeshOps.Moved(MeshShapes.Icosphere(0.005f, 1), new Vector3(MathF.Cos(a) * 0.07f, 0.045f, (MathF.Sin(a) * 0.07f) - 0.02f)));
            marks.Add(MeshOps.Moved(Primitives.Cone(0.006f, 0.01f, 3), new Vector3(MathF.Cos(a + 0.5f) * 0.07f, -0.045f, (MathF.Sin(a + 0.5f) * 0.07f) - 0.02f)));
        }
        Parts.Mesh(zoom, "OxygenIn", MeshOps.Merge("oxygen", dots), materials.Unlit("Oxygen", YEL));
        Parts.Mesh(zoom, "CarbonDioxideOut", MeshOps.Merge("carbon dioxide", marks), materials.Lit("CarbonDioxide", MGR, 0.2f));
        return zoom;
    }

    /// <summary>A flat hand lying on the page over the printed button at (+90, −35) mm, white with a black outline.</summary>
    private static void HintHand(LessonMaterials materials, SceneObject root)
    {
        var outline = HandOutline(0.06f);
        var hand = Parts.Group(root, "HintHand", new Vector3(0.09f, 0.002f, -0.035f), new Vector3(90, 0, 0));
        Parts.Mesh(hand, "Palm", MeshShapes.Slab(outline, 0.002f), materials.Unlit("HandFill", WHT));
        Parts.Mesh(hand, "Outline", MeshShapes.Lines(outline, 0.0025f, true), materials.Unlit("HandLine", BLK), new Vector3(0, 0, -0.0012f));
    }

    /// <summary>A hand outline <paramref name="height"/> tall (wrist at the bottom, fingers up, thumb to the left).</summary>
    internal static List<Vector2> HandOutline(float height)
    {
        var u = height / 10f;
        var pts = new List<Vector2> { new(-2.6f * u, -5f * u), new(-2.9f * u, -1.2f * u), new(-4.6f * u, 0.6f * u), new(-5.1f * u, 1.6f * u), new(-4.4f * u, 2.0f * u), new(-2.8f * u, 0.9f * u) };
        ReadOnlySpan<float> lengths = [4.0f, 4.6f, 4.3f, 3.3f];
        for (var f = 0; f < 4; f++)
        {
            var x0 = (-2.6f + (f * 1.35f)) * u;
            var x1 = x0 + (1.15f * u);
            var top = (1.3f + lengths[f]) * u;
            pts.Add(new Vector2(x0, 1.3f * u));
            pts.Add(new Vector2(x0, top - (0.55f * u)));
            for (var k = 1; k < 5; k++)
            {
                var a = MathF.PI - (k * MathF.PI / 5);
                pts.Add(new Vector2(((x0 + x1) / 2) + (MathF.Cos(a) * (x1 - x0) / 2), top - (0.55f * u) + (MathF.Sin(a) * 0.6f * u)));
            }
            pts.Add(new Vector2(x1, top - (0.55f * u)));
            pts.Add(new Vector2(x1, 1.3f * u));
        }
        pts.Add(new Vector2(2.9f * u, -1.0f * u));
        pts.Add(new Vector2(2.6f * u, -5f * u));
        return pts;
    }
}
