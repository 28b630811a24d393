using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// The eye, 1.2 across with its optical axis along +z: the eyeball split into two halves at y = 0 (cut
/// faces banded sclera, choroid, retina), cornea, iris with the pupil, lens, optic nerve to the brain,
/// a tree 4 units in front, two light rays and the upside-down image on the retina.
/// </summary>
internal static class EyeModel
{
    private const float Radius = 0.6f;
    private const float Sclera = 0.585f;
    private const float Choroid = 0.575f;
    private const float Retina = 0.565f;

    /// <summary>How far in front of the eye the tree stands: near enough to frame the tree, the eye and the brain in one view.</summary>
    private const float TreeDistance = 3f;

    // The front opening of the sclera, where the cornea sits: 30° round the axis (radius 0.3).
    private static readonly float OpeningAngle = MathF.Asin(0.3f / Radius);

    public static SceneObject Build(LessonMaterials materials)
    {
        var root = Parts.Group(null, "Eye");
        var sclera = materials.Lit("Sclera", WHT, 0.5f);
        var retina = materials.Lit("Retina", Light(PUR), 0.2f);
        var top = Parts.Mesh(root, "TopHalf", Half(+1), sclera);
        Parts.Mesh(top, "Retina", RetinaHalf(+1), retina);
        var bottom = Parts.Mesh(root, "BottomHalf", Half(-1), sclera);
        Parts.Mesh(bottom, "Retina", RetinaHalf(-1), retina);

        Parts.Mesh(root, "Cornea", Cornea(), materials.SeeThrough("Cornea", Light(SKY), 0.3f));
        Parts.Mesh(root, "Iris", Iris(), materials.Lit("Iris", WHT, 0.3f), new Vector3(0, 0, 0.49f), new Vector3(90, 0, 0));
        Parts.Mesh(root, "PupilRing", TwoSided(MeshOps.Paint(MeshShapes.Disc(1f, 40), BLK)), materials.Lit("Pupil", BLK, 0.6f), new Vector3(0, 0, 0.495f), new Vector3(90, 0, 0), new Vector3(0.09f));
        Parts.Mesh(root, "Lens", Primitives.Sphere(1f, 32, 16), materials.SeeThrough("Lens", Light(YEL), 0.4f), new Vector3(0, 0, 0.36f), default, new Vector3(0.22f, 0.22f, 0.12f));

        var nerve = new List<Vector3> { new(0, -0.04f, -0.5f), new(0, 0, -0.85f), new(0, 0.12f, -1.25f), new(0, 0.22f, -1.68f) };
        Parts.Mesh(root, "OpticNerve", MeshShapes.Tube(nerve, 0.06f, 14, 40), materials.Lit("OpticNerve", LGR, 0.3f));
        Parts.Mesh(root, "Brain", Brain(), materials.Lit("Brain", WHT, 0.3f));

        var tree = Parts.Group(root, "Tree", new Vector3(0, 0, TreeDistance));
        Parts.Mesh(tree, "Trunk", Primitives.Cylinder(0.06f, 0.6f, 16), materials.Lit("Trunk", Dark(ORA), 0.1f), new Vector3(0, -0.1f, 0));
        Parts.Mesh(tree, "Canopy", IsoSurface.SmoothBlobs([new(new Vector3(-0.14f, 0.4f, 0), 0.25f), new(new Vector3(0.14f, 0.42f, 0.02f), 0.25f), new(new Vector3(0, 0.62f, -0.02f), 0.25f)], 0.1f, 28), materials.Lit("Canopy", GRN, 0.1f));

        Vector3[] topRay = [new(0, 0.72f, TreeDistance - 0.02f), new(0, 0.17f, 0.64f), new(0, 0.09f, 0.46f), new(0, 0.0f, 0.28f), new(0, -0.26f, -0.5f)];
        Vector3[] footRay = [new(0, -0.4f, TreeDistance - 0.02f), new(0, -0.13f, 0.64f), new(0, -0.07f, 0.46f), new(0, 0.0f, 0.28f), new(0, 0.2f, -0.52f)];
        Ray(root, "TopRay", topRay, false, materials.Unlit("TopRay", YEL));
        Ray(root, "FootRay", footRay, true, materials.Unlit("FootRay", SKY));
        var image = materials.UnlitSeeThrough("RetinaImage", WHT, 1f);
        MaterialTint.On(Parts.Mesh(root, "RetinaImage", RetinaImage(), image), image);
        Lamp(materials, root);

        // Nerve signals: yellow dots running from the back of the eye to the brain.
        var signal = materials.Unlit("Signals", YEL);
        // They ride on top of the nerve, so they show outside it.
        var signalPath = nerve.ConvertAll(p => p + new Vector3(0, 0.055f, 0));
        PathFlow.Build(root, "Signals", signalPath, Primitives.Sphere(0.035f, 10, 6), signal, 8, 0.5f);
        return root;
    }

    /// <summary>A profile point on a sphere of radius r at angle θ from +z, as lathe (radius, height).</summary>
    private static Vector2 OnSphere(float r, float theta) => new(r * MathF.Sin(theta), r * MathF.Cos(theta));

    /// <summary>Turns a mesh made about y (lathe) onto the optical axis +z.</summary>
    private static Mesh OntoAxis(Mesh m) => MeshOps.Transformed(m, Vector3.Zero, new Vector3(90, 0, 0));

    /// <summary>One half of the eyeball wall (side +1 above y = 0, −1 below) with its cut face banded.</summary>
    private static Mesh Half(int side)
    {
        var profile = new List<Vector2>();
        const int steps = 40;
        for (var i = 0; i <= steps; i++)
        {
            profile.Add(OnSphere(Radius, MathF.PI - ((MathF.PI - OpeningAngle) * i / steps)));
        }
        for (var i = 0; i <= steps; i++)
        {
            profile.Add(OnSphere(Retina, OpeningAngle + ((MathF.PI - OpeningAngle) * i / steps)));
        }
        var inner = DGR;
        var wall = MeshOps.Paint(OntoAxis(Shapes.Lathe(profile, 64)), (p, _) => p.Length() < Radius - 0.01f ? inner : WHT);
        var half = MeshOps.Clip(wall, new Vector3(0, side, 0));
        var pieces = new List<Mesh> { half };
        // Cut face: three bands over the angles where the wall is (all but the front opening).
        var from = (MathF.PI / 2) + OpeningAngle;
        var to = MathF.Tau + (MathF.PI / 2) - OpeningAngle;
        foreach (var (r0, r1, c) in new[] { (Sclera, Radius, WHT), (Choroid, Sclera, DGR), (Retina, Choroid, Light(PUR)) })
        {
            var band = MeshOps.Paint(MeshShapes.Ring(r0, r1, 64, from, to), c);
            pieces.Add(side > 0 ? MeshOps.Flipped(band) : band);
        }
        return MeshOps.Merge("eye half", pieces);
    }

    /// <summary>The retina lining the back three-quarters of one half, facing the inside of the eye.</summary>
    private static Mesh RetinaHalf(int side)
    {
        var profile = new List<Vector2>();
        const float front = 0.95f;
        for (var i = 0; i <= 30; i++)
        {
            profile.Add(OnSphere(Retina - 0.003f, MathF.PI - ((MathF.PI - front) * i / 30)));
        }
        var outside = OntoAxis(Shapes.Lathe(profile, 64));
        var shell = MeshOps.Merge("retina", [MeshOps.Flipped(outside), MeshOps.Transformed(outside, Matrix4x4.CreateScale(1.004f))]);
        return MeshOps.Clip(shell, new Vector3(0, side, 0));
    }

    private static Mesh Cornea()
    {
        var rim = Radius * MathF.Cos(OpeningAngle);
        var profile = new List<Vector2>();
        for (var i = 0; i <= 12; i++)
        {
            var t = i / 12f;
            profile.Add(new Vector2(0.3f * (1 - t), rim + (0.12f * (1 - ((1 - t) * (1 - t))))));
        }
        return OntoAxis(Shapes.Lathe(profile, 48));
    }

    /// <summary>The iris ring (in x–z, facing +y before it is turned onto the axis) with radial stripes.</summary>
    private static Mesh Iris() =>
        TwoSided(MeshOps.Paint(MeshShapes.Ring(0.03f, 0.3f, 72), (p, _) =>
        {
            var a = MathF.Atan2(p.Z, p.X);
            var stripe = MathF.Sin(a * 36f) > 0.3f;
            return stripe ? Dark(Dark(ORA)) : Dark(ORA);
        }));

    /// <summary>A flat part seen from both sides (the iris and pupil are looked at from inside the eye too).</summary>
    private static Mesh TwoSided(Mesh flat) => MeshOps.Merge(flat.Name, [flat, MeshOps.Moved(MeshOps.Flipped(flat), new Vector3(0, -0.002f, 0))]);

    private static Mesh Brain()
    {
        Blob[] lobes =
        [
            new(new Vector3(0, 0.45f, -2.05f), 0.3f), new(new Vector3(-0.18f, 0.5f, -2.3f), 0.3f), new(new Vector3(0.18f, 0.5f, -2.3f), 0.3f),
            new(new Vector3(0, 0.38f, -2.6f), 0.3f), new(new Vector3(0, 0.18f, -2.4f), 0.3f),
        ];
        var mesh = IsoSurface.SmoothBlobs(lobes, 0.12f, 36);
        return MeshOps.Paint(mesh, (p, _) => MathF.Abs(Noise.Fbm(p * 9f) - 0.5f) < 0.035f ? Dark(PUR) : PUR);
    }

    /// <summary>
    /// A light ray along the points with an arrowhead at its end (the foot ray dashed): <c>Outside</c>, the
    /// straight stretch from the tree to the cornea, pivoted at the tree so it can grow from there, and
    /// <c>Inside</c>, the bent rest inside the eye.
    /// </summary>
    private static void Ray(SceneObject root, string name, Vector3[] points, bool dashed, Material material)
    {
        var ray = Parts.Group(root, name);
        Parts.Mesh(ray, "Outside", MeshOps.Moved(Stretch(points[0], points[1]), -points[0]), material, points[0]);
        var pieces = new List<Mesh>();
        for (var i = 1; i + 1 < points.Length; i++)
        {
            var end = i + 2 == points.Length ? points[i + 1] - (Vector3.Normalize(points[i + 1] - points[i]) * 0.06f) : points[i + 1];
            pieces.Add(Stretch(points[i], end));
        }
        var dir = Vector3.Normalize(points[^1] - points[^2]);
        pieces.Add(MeshOps.Transformed(Primitives.Cone(0.03f, 0.07f, 12), points[^1] - (dir * 0.035f), Parts.AlongAxis(dir)));
        Parts.Mesh(ray, "Inside", MeshOps.Merge("ray inside", pieces), material);

        Mesh Stretch(Vector3 a, Vector3 b) => dashed ? MeshShapes.Dashed([a, b], 0.01f, 0.08f, 0.05f) : MeshShapes.Rod(a, b, 0.01f, 8);
    }

    /// <summary>
    /// The tree upside down where the rays land (canopy at y −0.26, trunk foot at 0.2), a flat picture
    /// bent onto the back of the retina and facing the lens.
    /// </summary>
    private static Mesh RetinaImage()
    {
        var trunk = MeshOps.Paint(Grid(MeshShapes.Slab([new(-0.018f, 0.04f), new(0.018f, 0.04f), new(0.018f, 0.2f), new(-0.018f, 0.2f)], 0.002f)), Dark(ORA));
        var canopy = MeshOps.Paint(Grid(MeshShapes.Slab(MeshShapes.EllipseOutline(0.11f, 0.15f, 24, new Vector2(0, -0.11f)), 0.002f)), GRN);
        var flat = MeshOps.Merge("retina image", [trunk, canopy]);
        var v = new Vector3[flat.VertexCount];
        for (var i = 0; i < v.Length; i++)
        {
            var p = flat.Vertices[i];
            var back = Retina - 0.012f - p.Z;
            v[i] = new Vector3(p.X, p.Y, -MathF.Sqrt(MathF.Max(0, (back * back) - (p.X * p.X) - (p.Y * p.Y))));
        }
        flat.Vertices = v;
        var n = new Vector3[v.Length];
        for (var i = 0; i < n.Length; i++)
        {
            n[i] = Vector3.Normalize(-v[i]);
        }
        flat.Normals = n;
        return flat;

        // The slab's front face turned to face +z (the lens) before bending.
        static Mesh Grid(Mesh slab) => MeshOps.Transformed(slab, Vector3.Zero, new Vector3(0, 180, 0));
    }

    /// <summary>The lamp over the eye: a sun whose size and brightness the iris clip keys, with its word "bright" or "dim".</summary>
    private static void Lamp(LessonMaterials materials, SceneObject root)
    {
        var glow = materials.Unlit("LampIcon", YEL);
        var lamp = Parts.Mesh(root, "LampIcon", MeshShapes.Slab(MeshShapes.StarOutline(0.16f, 0.09f, 12), 0.02f), glow, new Vector3(0, 1.25f, 1.6f), new Vector3(0, -90, 0));
        MaterialTint.On(lamp, glow);
        var words = materials.Unlit("LampWords", WHT);
        Parts.Hidden(Parts.Mesh(lamp, "Bright", StrokeText.Build("bright", 0.12f, DGR, TextAlign.Centre), words, new Vector3(0, -0.3f, -0.02f)));
        Parts.Hidden(Parts.Mesh(lamp, "Dim", StrokeText.Build("dim", 0.12f, DGR, TextAlign.Centre), words, new Vector3(0, -0.3f, -0.02f)));
    }
}
