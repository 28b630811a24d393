using System.Numerics;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// A carbon atom, not to scale: the place of the nucleus (six protons and six neutrons in a ball of
/// radius 0.35, which the lesson's atom component draws instanced with <see cref="NucleonMesh"/> and the
/// two materials), and two electron shells (rings of radius 1.2 and 2.0, each under a tilted pivot) with
/// two and four electrons. The ball's mesh and pictures are made once and shared by every visit.
/// </summary>
internal static class AtomModel
{
    public const float NucleonRadius = 0.16f;

    private static readonly Lazy<Mesh> Nucleon = new(() => MeshShapes.Icosphere(NucleonRadius, 2));
    private static readonly Lazy<Texture2D> ProtonTexture = new(() => NucleonTexture(VER, WHT, plus: true));
    private static readonly Lazy<Texture2D> NeutronTexture = new(() => NucleonTexture(LGR, MGR, plus: false));

    public static SceneObject Build(LessonMaterials materials)
    {
        var root = Parts.Group(null, "AtomScene");
        var pivot = Parts.Group(root, "AtomPivot");
        // The nucleus is drawn by the lesson's atom component, instanced; its object only places it.
        Parts.Group(pivot, "Nucleus");

        var ringMaterial = materials.Lit("Shell", LGR, 0.3f);
        var electron = ElectronMesh();
        var electronMaterial = materials.Lit("Electron", WHT, 0.5f);
        foreach (var (pivotName, ringName, radius, tilt, count) in new[] { ("InnerRingPivot", "InnerRing", 1.2f, 20f, 2), ("OuterRingPivot", "OuterRing", 2.0f, -15f, 4) })
        {
            var ringPivot = Parts.Group(pivot, pivotName, default, new Vector3(tilt - 90, 0, 0));
            // The ring lies in its own x–z plane and spins about its y axis; the pivot turns that axis
            // towards the camera, tilted by the pivot's angle.
            var ring = Parts.Mesh(ringPivot, ringName, Folio.Platform.Meshes.Primitives.Torus(radius, 0.004f, 96, 6), ringMaterial);
            for (var k = 0; k < count; k++)
            {
                var a = (k * MathF.Tau / count) + 0.4f;
                Parts.Mesh(ring, $"Electron{k + 1}", electron, electronMaterial, new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius), new Vector3(-90, 0, 0));
            }
        }
        return root;
    }

    /// <summary>The ball every proton and neutron is drawn with: an icosphere of radius 0.16 with spherical texture coordinates.</summary>
    public static Mesh NucleonMesh() => Nucleon.Value;

    /// <summary>Protons: vermilion with a white "+" on two sides (front and back of the ball's texture).</summary>
    public static Material ProtonMaterial(LessonMaterials materials)
    {
        var m = materials.Lit("ProtonMat", WHT, 0.5f);
        m.MainTexture = ProtonTexture.Value;
        m.EnableInstancing = true;
        return m;
    }

    /// <summary>Neutrons: light grey with a mid-grey band round the middle and no sign.</summary>
    public static Material NeutronMaterial(LessonMaterials materials)
    {
        var m = materials.Lit("NeutronMat", WHT, 0.5f);
        m.MainTexture = NeutronTexture.Value;
        m.EnableInstancing = true;
        return m;
    }

    /// <summary>
    /// A texture over the ball's longitude (u) and latitude (v): the "+" sits at u 0.25 and 0.75 on the
    /// equator, where the mapping is least stretched; the band runs along the equator.
    /// </summary>
    private static Texture2D NucleonTexture(Color body, Color mark, bool plus)
    {
        const int w = 128, h = 64;
        var t = new Texture2D(w, h, plus ? "proton" : "neutron") { Wrap = TextureWrap.Repeat };
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var u = (x + 0.5f) / w;
                var v = (y + 0.5f) / h;
                bool on;
                if (plus)
                {
                    var du = MathF.Min(MathF.Abs(u - 0.25f), MathF.Abs(u - 0.75f)) * 2f;
                    var dv = MathF.Abs(v - 0.5f);
                    on = (du < 0.04f && dv < 0.16f) || (dv < 0.04f && du < 0.16f);
                }
                else
                {
                    on = MathF.Abs(v - 0.5f) < 0.07f;
                }
                t.SetPixel(x, y, on ? mark : body);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>An electron: a blue ball with a white "−" facing −z.</summary>
    private static Mesh ElectronMesh()
    {
        var ball = MeshOps.Paint(MeshShapes.Icosphere(0.06f, 2), BLU);
        var minus = MeshOps.Paint(MeshOps.Moved(Folio.Platform.Meshes.Primitives.Box(0.06f, 0.014f, 0.01f), new Vector3(0, 0, -0.058f)), WHT);
        var back = MeshOps.Paint(MeshOps.Moved(Folio.Platform.Meshes.Primitives.Box(0.06f, 0.014f, 0.01f), new Vector3(0, 0, 0.058f)), WHT);
        return MeshOps.Merge("electron", [ball, minus, back]);
    }
}
