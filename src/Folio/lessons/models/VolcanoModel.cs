using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// The AR volcano in metres at its anchor on the page (−40, +10) mm: the back half of a concave cone
/// 0.13 tall with a base of 0.16 and a crater, its flat cut face towards the start view banded in
/// layers of ash and lava, the crust below down to the magma chamber, the chamber's half-ellipsoid on the
/// cut face, the ground around it, and the smoke over the crater. Cone, cut face and chamber share one
/// "volcano_lava" material; in their common space the ground is at y 0 and the crater at 0.13, and the
/// whole model, drawn at <see cref="PageScale"/>, stands lifted by the crust's depth so its foot rests on
/// the page.
/// </summary>
internal static class VolcanoModel
{
    public const float PageScale = 0.8f;
    public const float Height = 0.13f;
    public const float BaseRadius = 0.08f;
    public const float CrustDepth = 0.05f;
    public const float GroundRadius = 0.1f;
    private const float CraterRim = 0.024f;
    private const float CraterFloor = 0.112f;
    private static readonly Color Rock = Color.Lerp(DGR, MGR, 0.5f);
    private static readonly Vector3 ChamberCentre = new(0, -0.024f, 0);
    private static readonly Vector3 ChamberAxes = new(0.03f, 0.015f, 0.03f);

    public static SceneObject Build(LessonMaterials materials)
    {
        var root = Parts.Group(null, "volcano");
        // Drawn at four fifths on the page (not on the root, which also holds the lesson's interface): at
        // full size the crater, its smoke and the lava streams stood above the start view, behind the title.
        var body = Parts.Group(root, "Volcano", new Vector3(-0.04f, CrustDepth * PageScale, 0.01f), default, new Vector3(PageScale));
        // The rock's colours are painted on the meshes (the cut face in bands); the material only tints.
        var lava = materials.OfShader("volcano_lava", "VolcanoLava", Color.White);
        lava.SetFloat("Lava", 0.3f);
        lava.SetFloat("_CraterHeight", Height);
        lava.SetVector("_Chamber", new Vector4(ChamberCentre, ChamberAxes.X * 0.9f));
        lava.SetFloat("_VentRadius", 0.006f);
        Parts.Mesh(body, "Cone", MeshOps.Paint(Cone(), Rock), lava);
        Parts.Mesh(body, "CutFace", CutFace(), lava);
        Parts.Mesh(body, "Chamber", MeshOps.Paint(Chamber(), Rock), lava);
        Parts.Mesh(body, "Ground", Ground(), materials.Lit("Ground", WHT, 0.1f));
        Parts.Particles(body, "CraterSmoke", materials.Particles("CraterSmoke", MGR.WithAlpha(0.8f)), new Vector3(0, Height, 0.004f), p =>
        {
            p.Shape = EmitterShape.Cone;
            p.ShapeRadius = 0.006f;
            p.ConeAngle = 15f;
            p.RateOverTime = 8f;
            p.StartSpeed = new FloatRange(0.01f, 0.02f);
            p.StartLifetime = new FloatRange(3f, 4f);
            p.StartSize = 0.012f;
            p.SizeOverLifetime = true;
            p.SizeAtBirth = 1f;
            p.SizeAtDeath = 3.5f;
            p.ColorOverLifetime = true;
            p.ColorAtBirth = MGR.WithAlpha(0.8f);
            p.ColorAtDeath = LGR.WithAlpha(0f);
        });
        return root;
    }

    /// <summary>The cone's radius at a height: a concave profile from the base to the crater's rim.</summary>
    private static float RadiusAt(float y)
    {
        var t = Math.Clamp(y / CraterFloor, 0f, 1f);
        return CraterRim + ((BaseRadius - CraterRim) * MathF.Pow(1f - t, 1.35f));
    }

    /// <summary>The outline of the cone on the cut face: its radius at a height, with the whole height up to the rim.</summary>
    private static float RimAt(float y) => RadiusAt(y * CraterFloor / Height);

    private static Mesh Cone()
    {
        var profile = new List<Vector2>();
        for (var i = 0; i <= 24; i++)
        {
            var y = Height * i / 24f;
            profile.Add(new Vector2(RadiusAt(y * CraterFloor / Height), y));
        }
        profile.Add(new Vector2(CraterRim * 0.6f, CraterFloor + 0.006f));
        profile.Add(new Vector2(CraterRim * 0.3f, CraterFloor));
        profile.Add(new Vector2(0, CraterFloor));
        var cone = Shapes.Lathe(profile, 72);
        // Gullies and ridges down the slopes, fading out at the foot and the rim.
        var rough = MeshOps.Displaced(cone, (p, _) =>
        {
            var a = MathF.Atan2(p.Z, p.X);
            var fade = MathF.Sin(MathF.PI * Math.Clamp(p.Y / Height, 0f, 1f));
            return fade * ((0.0025f * Noise.Fbm(new Vector3(a * 3f, p.Y * 60f, 0))) + (0.0012f * MathF.Sin(a * 14f)));
        });
        return MeshOps.Clip(rough, Vector3.UnitZ);
    }

    /// <summary>
    /// The flat face at z = 0 facing the viewer: bands of ash and lava (dark, mid and light grey) up the
    /// cone and the darker crust below the ground, each band its own strip so the layers stay crisp.
    /// </summary>
    private static Mesh CutFace()
    {
        var strips = new List<Mesh>();
        Color[] layers = [DGR, MGR, LGR, MGR, DGR, LGR, MGR];
        var y = 0f;
        var band = 0;
        while (y < CraterFloor - 1e-4f)
        {
            var top = MathF.Min(CraterFloor, y + 0.012f + (0.006f * Noise.Hash(band, 3, 3)));
            strips.Add(MeshOps.Paint(Strip(y, top, RimAt(y), RimAt(top)), layers[band % layers.Length]));
            y = top;
            band++;
        }
        // The rim on each side of the crater, up to the crater's edge.
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var horn = MeshShapes.Slab([new(s * CraterRim * 0.3f, CraterFloor), new(s * RimAt(CraterFloor), CraterFloor), new(s * CraterRim, Height), new(s * CraterRim * 0.6f, CraterFloor + 0.006f)], 0.0005f);
            strips.Add(MeshOps.Paint(horn, LGR));
        }
        for (var k = 0; k < 4; k++)
        {
            var y0 = -CrustDepth * k / 4f;
            var y1 = -CrustDepth * (k + 1) / 4f;
            strips.Add(MeshOps.Paint(Strip(y1, y0, GroundRadius, GroundRadius), k % 2 == 0 ? Dark(MGR) : DGR));
        }
        return MeshOps.Merge("cut face", strips);

        // A flat trapezoid from y0 (half-width w0) to y1 (half-width w1), facing −z, a hair in front of z = 0.
        static Mesh Strip(float y0, float y1, float w0, float w1) =>
            MeshOps.Moved(MeshShapes.Slab([new(-w0, y0), new(w0, y0), new(w1, y1), new(-w1, y1)], 0.0005f), new Vector3(0, 0, -0.0003f));
    }

    /// <summary>The magma chamber: a shallow half-ellipsoid (0.06 × 0.03) standing out from the cut face below the cone.</summary>
    private static Mesh Chamber()
    {
        var ball = MeshOps.Transformed(Primitives.Sphere(1f, 32, 16), ChamberCentre, Vector3.Zero, new Vector3(ChamberAxes.X, ChamberAxes.Y, 0.006f));
        return MeshOps.Clip(ball, -Vector3.UnitZ);
    }

    /// <summary>The ground round the cone: the back half of a rough disc of radius 0.1.</summary>
    private static Mesh Ground()
    {
        var ground = MeshShapes.DiscField(GroundRadius, (x, z) => 0.003f * Noise.Fbm(x * 60f, z * 60f), 8, 36, 0f, MathF.PI);
        return MeshOps.Paint(ground, (p, _) => Noise.Value(p * 300f) > 0.55f ? DGR : MGR);
    }
}
