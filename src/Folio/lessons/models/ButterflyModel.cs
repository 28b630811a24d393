/*
 * Builds a static scene graph from procedural meshes; several parts are added hidden, so that
 * other states of the same scene are ready to be shown. Build places the stem and leaves first,
 * because the egg, caterpillar, chrysalis and butterfly steps all read a finished leaf's world
 * matrix to find where they sit. The Leaves table ties this together: its index picks the leaf
 * pose, its length shapes the blade, and the number in a pose's name leads back to its row. The
 * droop formula appears both in the leaf mesh and in the attachment maths, so the two must change
 * together.
 */
using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// A plant 2 tall in a soil mound with the four stages on it: an egg on a leaf, the caterpillar on
/// another, the chrysalis hanging under a third and the butterfly (wingspan 0.5) on the top leaf;
/// beside it the cycle ring of four icons joined by arrows.
/// </summary>
internal static class ButterflyModel
{
    // Leaves up the stem: height, angle round the stem (degrees), length.
    private static readonly (float Height, float Angle, float Length)[] Leaves =
    [
        (0.35f, 20f, 0.46f), (0.62f, 200f, 0.5f), (0.9f, 340f, 0.5f), (1.18f, 160f, 0.46f), (1.45f, 30f, 0.42f), (1.75f, 210f, 0.36f),
    ];

    /// <summary>
    /// These constants are zero-based indices into both Leaves and the leafPoses list in Build,
    /// while the scene names count from one: index 2 is the object named Leaf3.
    /// </summary>
    private const int EatenLeaf = 2;
    private const int CaterpillarLeaf = 0;
    private const int ChrysalisLeaf = 3;
    private const int ButterflyLeaf = 4;
    private const int LayingLeaf = 1;

    /// <summary>
    /// Parts placed on leaves get world coordinates as their position under root or an unmoved
    /// group. That works because root has no parent or offset here; giving root a pose before they
    /// are attached would apply it to them twice.
    /// </summary>
    public static SceneObject Build(LessonMaterials materials)
    {
        var root = Parts.Group(null, "ButterflyCycle");
        Parts.Mesh(root, "Ground", Ground(), materials.Lit("Soil", WHT, 0.05f));
        var plant = Parts.Group(root, "Plant");
        var green = materials.Lit("Leaf", WHT, 0.3f);
        // The radius tapers linearly from 0.03 at the base to 0.015 at the top.
        Parts.Mesh(plant, "Stem", Shapes.Sweep(StemPoints(), t => 0.03f * (1f - (0.5f * t)), 48, 12), materials.Lit("Stem", GRN, 0.2f));

        // Filled in the order of Leaves, so one index serves for both.
        var leafPoses = new List<SceneObject>();
        for (var i = 0; i < Leaves.Length; i++)
        {
            var (h, angle, length) = Leaves[i];
            // AttachOnLeaf parses the digits after "Leaf" to find the row in Leaves, so this name
            // format can't change on its own.
            var pose = Parts.Group(plant, $"Leaf{i + 1}", StemAt(h), new Vector3(-18, angle, 0));
            leafPoses.Add(pose);
            if (i == EatenLeaf)
            {
                // Three versions of one blade share this pose, with only the whole one visible at
                // first. Showing another without hiding it would overlay them.
                var eaten = Parts.Group(pose, "EatenLeaf");
                Parts.Mesh(eaten, "LeafWhole", Leaf(length, 0), green);
                Parts.Hidden(Parts.Mesh(eaten, "LeafNibbled", Leaf(length, 1), green));
                Parts.Hidden(Parts.Mesh(eaten, "LeafEaten", Leaf(length, 2), green));
            }
            else
            {
                Parts.Mesh(pose, "Blade", Leaf(length, 0), green);
            }
        }

        var eggMaterial = materials.Lit("Egg", Light(YEL), 0.5f);
        var eggs = Parts.Group(root, "Eggs");
        AttachOnLeaf(eggs, leafPoses[EatenLeaf], "Egg1", Egg(), eggMaterial, 0.3f, 0.02f, 0.02f);
        for (var i = 0; i < 3; i++)
        {
            // The three eggs run diagonally over the leaf: along 0.24, 0.29 and 0.34, across
            // -0.025, 0 and 0.025.
            Parts.Hidden(AttachOnLeaf(eggs, leafPoses[LayingLeaf], $"Egg{i + 2}", Egg(), eggMaterial, 0.24f + (i * 0.05f), (i - 1) * 0.025f, 0.02f));
        }

        var worm = AttachOnLeaf(root, leafPoses[CaterpillarLeaf], "Worm", Caterpillar(1f), materials.Lit("WormOpaque", WHT, 0.35f), 0.22f, 0f, 0.012f);
        var skin = materials.SeeThrough("OldSkin", LGR, 0.5f);
        // The skins are 1.12 times the body's size, so they enclose it, and are children of the
        // worm, so they follow it. Painting them white replaces the yellow, black and white vertex
        // colours of the body.
        Parts.Hidden(Parts.Mesh(worm, "OldSkin1", MeshOps.Paint(Caterpillar(1.12f), WHT), skin, new Vector3(0.06f, 0, 0)));
        Parts.Hidden(Parts.Mesh(worm, "OldSkin2", MeshOps.Paint(Caterpillar(1.12f), WHT), skin, new Vector3(-0.06f, 0, 0)));

        Chrysalis(materials, root, leafPoses[ChrysalisLeaf]);
        Butterfly(materials, root, leafPoses[ButterflyLeaf]);
        CycleRing(materials, root);
        return root;
    }

    private static List<Vector3> StemPoints() => [new(0, 0, 0), new(0.03f, 0.6f, 0.01f), new(-0.02f, 1.2f, 0.02f), new(0.02f, 1.7f, 0), new(0.01f, 2.0f, 0.01f)];

    /// <summary>
    /// The height becomes a fraction of the 2-unit stem, so 0.9 samples the curve at 0.45. A change
    /// to the stem's height needs a new divisor.
    /// </summary>
    private static Vector3 StemAt(float height) => Shapes.CatmullRom(StemPoints(), height / 2f);

    private static Mesh Ground()
    {
        var mound = MeshShapes.DiscField(0.7f, (x, z) =>
        {
            var r = MathF.Sqrt((x * x) + (z * z));
            // The cosine falls from 1 in the middle to 0 at the rim, so before noise the height
            // goes from 0.07 to -0.03. The clamp stops the cosine from turning negative past
            // radius 0.7.
            return (0.1f * MathF.Cos(MathF.Min(1f, r / 0.7f) * MathF.PI / 2)) + (0.02f * Noise.Fbm(x * 6, z * 6)) - 0.03f;
        }, 16, 48);
        return MeshOps.Paint(mound, (p, _) => Noise.Value(p * 30f) > 0.6f ? Dark(Dark(ORA)) : Dark(ORA));
    }

    /// <summary>
    /// A leaf along +x from the stem, bent down towards its tip, with a midrib and side veins. Variant 1
    /// has bites out of its edge, variant 2 is eaten down to the midrib and a few scraps.
    /// </summary>
    private static Mesh Leaf(float length, int variant)
    {
        (float At, float R)[] bites = variant == 1 ? [(0.45f, 0.055f), (0.62f, 0.05f), (0.78f, 0.04f)] : [];
        var outline = new List<Vector2>();
        // On a leaf 0.5 long, 40 steps put samples 0.0125 apart, so a bite of radius 0.05 covers
        // about eight of them. Far fewer steps would blur or miss the bites.
        const int n = 40;
        for (var i = 0; i <= n; i++)
        {
            var t = (float)i / n;
            outline.Add(new Vector2(t * length, Bitten(t * length, Width(t))));
        }
        // Runs back from the tip and leaves out both ends, which the upper edge has already added,
        // so the closed outline has 80 points with no repeats.
        for (var i = n - 1; i >= 1; i--)
        {
            var t = (float)i / n;
            outline.Add(new Vector2(t * length, -Width(t)));
        }
        var pieces = new List<Mesh>();
        var blade = Slabbed(outline);
        if (variant < 2)
        {
            pieces.Add(MeshOps.Paint(blade, GRN));
        }
        else
        {
            // The scrap ends at 0.22 of the length, which leaves the midrib bare from there to
            // 0.95.
            var scrap = Slabbed([new(0, 0), new(0.12f * length, 0.05f), new(0.22f * length, 0.02f), new(0.2f * length, -0.04f), new(0.08f * length, -0.03f)]);
            pieces.Add(MeshOps.Paint(scrap, GRN));
        }
        var vein = Dark(GRN);
        pieces.Add(MeshOps.Paint(MeshShapes.Rod(new Vector3(0, 0.006f, 0), new Vector3(length * 0.95f, 0.006f, 0), 0.005f, 6), vein));
        if (variant < 2)
        {
            for (var k = 1; k <= 4; k++)
            {
                // Dividing by 5.5 rather than 4 keeps the last pair of veins at 0.73 of the
                // length, short of the narrow tip.
                var x = length * k / 5.5f;
                var w = Width(x / length) * 0.8f;
                foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    // The first pair of veins stays whole: on a leaf 0.5 long it ends at about
                    // 0.27 of the length, before the first bite begins at 0.34. Five of the eight
                    // side veins remain.
                    if (variant == 1 && s < 0 && k >= 2)
                    {
                        continue;
                    }
                    pieces.Add(MeshOps.Paint(MeshShapes.Rod(new Vector3(x, 0.006f, 0), new Vector3(x + (w * 0.7f), 0.006f, s * w), 0.0025f, 5), vein));
                }
            }
        }
        // Merged before bending, so the blade and its veins take the same curve and the veins stay
        // on the surface.
        var leaf = MeshOps.Merge("leaf", pieces);
        // Bend the leaf down along its length so it droops like a real one.
        var v = new Vector3[leaf.VertexCount];
        for (var i = 0; i < v.Length; i++)
        {
            var p = leaf.Vertices[i];
            var t = p.X / length;
            // The drop grows with the square of the distance: none at the stem, 0.03 halfway and
            // 0.125 at the tip of a leaf 0.5 long. AttachOnLeaf repeats this formula.
            v[i] = p + new Vector3(0, -0.25f * length * t * t, 0);
        }
        leaf.Vertices = v;
        // The normals belong to the flat leaf until this step, so it has to follow the bend.
        MeshOps.SmoothNormals(leaf);
        return leaf;

        // Half the leaf's width at fraction t. The power 0.8 moves the widest point towards the
        // stem, to about t = 0.42, where it is 0.2 of the length. At t = 1 the float sine comes
        // out just below zero, and without the Max the fractional power would give NaN.
        float Width(float t) => 0.2f * length * MathF.Pow(MathF.Max(0, MathF.Sin(MathF.PI * MathF.Pow(t, 0.8f))), 0.9f);

        // The upper edge pushed in round each bite (a circle centred on the edge).
        float Bitten(float x, float y)
        {
            foreach (var (at, r) in bites)
            {
                var dx = x - (at * length);
                if (MathF.Abs(dx) < r)
                {
                    // Takes the near side of the bite's circle, and Min lets a bite only cut into
                    // the leaf, never add to it.
                    y = MathF.Min(y, Width(at) - MathF.Sqrt((r * r) - (dx * dx)));
                }
            }
            // The floor keeps the upper edge off the centre line, so a deep bite can't cross the
            // midrib or the lower edge.
            return MathF.Max(y, 0.004f);
        }

        // The outline as a thin slab lying in the x–z plane, top facing +y.
        static Mesh Slabbed(IReadOnlyList<Vector2> o) => MeshOps.Transformed(MeshShapes.Slab(o, 0.008f), Vector3.Zero, new Vector3(-90, 0, 0));

    }

    /// <summary>Puts a part on a leaf: <paramref name="along"/> from the stem, <paramref name="across"/> to the side, <paramref name="lift"/> above it.</summary>
    private static SceneObject AttachOnLeaf(SceneObject parent, SceneObject leafPose, string name, Mesh mesh, Material material, float along, float across, float lift)
    {
        // Needs a pose named by Build. Any other name fails to parse or picks the wrong row.
        var length = Leaves[int.Parse(leafPose.Name[4..], System.Globalization.CultureInfo.InvariantCulture) - 1].Length;
        var t = along / length;
        var local = new Vector3(along, (-0.25f * length * t * t) + lift, across);
        var world = Vector3.Transform(local, leafPose.Transform.LocalToWorldMatrix);
        // The droop's derivative is -0.5t, so this is the blade's tilt in degrees. For Egg1, 0.3
        // along a leaf 0.5 long, t is 0.6, the drop 0.045 and the tilt about 16.7 degrees.
        var slope = MathF.Atan(0.5f * t) * 180f / MathF.PI;
        var euler = leafPose.Transform.LocalEulerAngles + new Vector3(0, 0, -slope);
        return Parts.Mesh(parent, name, mesh, material, world, euler);
    }

    private static Mesh Egg()
    {
        var profile = new List<Vector2>();
        for (var i = 0; i <= 12; i++)
        {
            var a = MathF.PI * i / 12;
            // The height starts at 0, so the mesh's origin is at the egg's base. The cosine term
            // makes the lower half fuller: 1.11 times the plain radius at 45 degrees, 0.89 at 135.
            profile.Add(new Vector2(0.015f * MathF.Sin(a) * (1 + (0.15f * MathF.Cos(a))), -0.02f * MathF.Cos(a) + 0.02f));
        }
        // Twenty-four segments give two to each of the twelve ribs below; with fewer, the ribs
        // would no longer show properly.
        var lathe = Shapes.Lathe(profile, 24);
        // Fine ribs down the shell.
        return MeshOps.Displaced(lathe, (p, _) => 0.0012f * MathF.Cos(12 * MathF.Atan2(p.Z, p.X)));
    }

    /// <summary>The caterpillar along +x: ten segments growing from the tail to the body, a black head, six legs.</summary>
    private static Mesh Caterpillar(float scale)
    {
        var pieces = new List<Mesh>();
        for (var i = 0; i < 10; i++)
        {
            var t = i / 9f;
            // The radius is about 0.038 at i = 0, peaks at 0.05 at i = 3 and reaches 0.02 at i =
            // 8. The clamp holds it there for the last ball, where the sine would otherwise go
            // negative and shrink it to 0.011.
            var r = (0.02f + (0.03f * MathF.Sin(MathF.PI * MathF.Min(1f, (t * 0.9f) + 0.2f)))) * scale;
            // Adding r to y rests each ball near y = 0 whatever its size. Only x is multiplied by
            // scale, since r already includes it.
            var centre = new Vector3(-0.3f + (i * 0.062f), r + (0.008f * MathF.Sin(i * 1.3f)), 0) * new Vector3(scale, 1, 1);
            var ball = Primitives.Sphere(r, 16, 10);
            var colour = i == 9 ? BLK : (i % 3) switch { 0 => YEL, 1 => BLK, _ => WHT };
            // Painted before it is moved, because the stripe test measures x from the ball's own
            // centre. Segments 0, 3 and 6 get a yellow stripe on yellow, so they look plain.
            var painted = MeshOps.Paint(ball, (p, _) => i == 9 ? BLK : (MathF.Abs(p.X) < r * 0.35f ? colour : YEL));
            pieces.Add(MeshOps.Moved(painted, centre));
            if (i is >= 6 and <= 8)
            {
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var leg = MeshOps.Transformed(Primitives.Cone(0.008f * scale, 0.03f * scale, 8), centre + new Vector3(0, -r * 0.7f, side * r * 0.6f), new Vector3(180, 0, 0));
                    pieces.Add(MeshOps.Paint(leg, BLK));
                }
            }
        }
        return MeshOps.Merge("caterpillar", pieces);
    }

    /// <summary>The chrysalis hanging under a leaf from a silk pad, as two halves that open.</summary>
    private static void Chrysalis(LessonMaterials materials, SceneObject root, SceneObject leafPose)
    {
        // At 0.26 along this leaf the blade has dropped about 0.037, so -0.06 lies just beneath
        // it. Only the position is taken from the leaf, which leaves the chrysalis hanging
        // upright.
        var hang = Vector3.Transform(new Vector3(0.26f, -0.06f, 0), leafPose.Transform.LocalToWorldMatrix);
        var group = Parts.Group(root, "Chrysalis", hang);
        Parts.Mesh(group, "SilkPad", MeshOps.Paint(Primitives.Cylinder(0.012f, 0.02f, 10), WHT), materials.Lit("Silk", WHT, 0.2f));
        var profile = new List<Vector2>();
        for (var i = 0; i <= 16; i++)
        {
            var t = i / 16f;
            // Both ends close to a point, and the last factor makes the upper part wider. The Max
            // guards the fractional power against a tiny negative sine at t = 1.
            var r = 0.055f * MathF.Pow(MathF.Max(0, MathF.Sin(MathF.PI * t)), 0.8f) * (0.55f + (0.45f * t));
            profile.Add(new Vector2(r, -0.26f + (0.25f * t)));
        }
        var body = MeshOps.Paint(Shapes.Lathe(profile, 28), (p, _) => Noise.Value(p * 60f) > 0.72f ? YEL : Light(GRN));
        // Blended from the start, so the lesson can make it see-through once the butterfly forms inside.
        var material = materials.SeeThrough("Chrysalis", WHT, 1f);
        MaterialTint.On(group, material);
        // Both halves are cut from one painted body, so the speckles meet at the seam, and they
        // share one material, so a change to it shows on both.
        Parts.Mesh(group, "ChrysalisLeft", MeshOps.Clip(body, -Vector3.UnitX), material);
        Parts.Mesh(group, "ChrysalisRight", MeshOps.Clip(body, Vector3.UnitX), material);
    }

    /// <summary>The butterfly on a leaf, wings half open: body, four hinged wings, antennae with clubs.</summary>
    private static void Butterfly(LessonMaterials materials, SceneObject root, SceneObject leafPose)
    {
        var at = Vector3.Transform(new Vector3(0.2f, 0.015f, 0), leafPose.Transform.LocalToWorldMatrix);
        // Uses only the leaf's turn about y, not its tilt, so the body stays level.
        var fly = Parts.Group(root, "Butterfly", at + new Vector3(0, 0.03f, 0), new Vector3(0, leafPose.Transform.LocalEulerAngles.Y + 90, 0));
        var body = materials.Lit("ButterflyBody", BLK, 0.4f);
        // Body along +z (head forward).
        Parts.Mesh(fly, "Head", Primitives.Sphere(0.018f, 14, 8), body, new Vector3(0, 0, 0.07f));
        Parts.Mesh(fly, "Thorax", Primitives.Capsule(0.02f, 0.08f, 12, 4), body, new Vector3(0, 0, 0.02f), new Vector3(90, 0, 0));
        Parts.Mesh(fly, "Abdomen", Primitives.Capsule(0.014f, 0.12f, 12, 4), body, new Vector3(0, 0, -0.07f), new Vector3(90, 0, 0));
        var antennae = new List<Mesh>();
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var tip = new Vector3(s * 0.04f, 0.05f, 0.16f);
            antennae.Add(MeshShapes.Tube([new(s * 0.006f, 0.01f, 0.08f), new(s * 0.02f, 0.035f, 0.12f), tip], 0.002f, 6, 10));
            antennae.Add(MeshOps.Moved(Primitives.Sphere(0.006f, 10, 6), tip));
        }
        Parts.Mesh(fly, "Antennae", MeshOps.Merge("antennae", antennae), body);
        var wing = materials.Lit("Wing", WHT, 0.3f);
        foreach (var (side, name) in new[] { (1f, "Right"), (-1f, "Left") })
        {
            // The wing mesh has its base at the origin, so this group acts as the hinge: turning
            // it about z swings the wing from the body. The side factor mirrors the angle.
            var fore = Parts.Group(fly, "Forewing" + name, new Vector3(side * 0.012f, 0.01f, 0.03f), new Vector3(0, 0, side * -25f));
            Parts.Mesh(fore, "Wing", Wing(side, 0.25f, true), wing);
            var hind = Parts.Group(fly, "Hindwing" + name, new Vector3(side * 0.012f, 0.008f, 0.0f), new Vector3(0, 0, side * -25f));
            Parts.Mesh(hind, "Wing", Wing(side, 0.17f, false), wing);
        }
    }

    /// <summary>A wing spreading along ±x in the x–z plane: orange with black veins, black border and white dots.</summary>
    private static Mesh Wing(float side, float span, bool fore)
    {
        var outline = new List<Vector2>();
        for (var i = 0; i <= 20; i++)
        {
            var a = MathF.PI * i / 20;
            var r = fore ? span * (0.55f + (0.45f * MathF.Sqrt(MathF.Max(0, MathF.Sin(a))))) : span * (0.6f + (0.4f * MathF.Sin(a)));
            // The forewing's edge sweeps from 27 to about 103 degrees and the hindwing's from -99
            // to -9, before the y factor flattens them.
            var angle = fore ? (0.15f * MathF.PI) + (a * 0.42f) : (-0.55f * MathF.PI) + (a * 0.5f);
            outline.Add(new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r * (fore ? 0.62f : 0.8f)));
        }
        // Closes the shape at the wing base. The border below leaves this last point out, so it
        // follows only the outer edge.
        outline.Add(Vector2.Zero);
        var flat = new List<Mesh> { MeshOps.Paint(MeshShapes.Slab(outline, 0.003f), ORA) };
        // Black border: the outline drawn as a thick line; veins from the base; dots inside the border.
        flat.Add(MeshOps.Paint(MeshOps.Moved(MeshShapes.Lines(outline.GetRange(0, outline.Count - 1), 0.018f, false), new Vector3(0, 0, -0.0025f)), BLK));
        // Visits points 2, 6, 10, 14 and 18 for five veins, each with a dot at the next point. The
        // z offsets of border, veins and dots differ slightly so that their faces don't coincide
        // and flicker.
        for (var i = 2; i < outline.Count - 2; i += 4)
        {
            flat.Add(MeshOps.Paint(MeshOps.Moved(MeshShapes.Lines([Vector2.Zero, outline[i] * 0.92f], 0.004f, false), new Vector3(0, 0, -0.0026f)), BLK));
            var dot = MeshShapes.Slab(MeshShapes.EllipseOutline(0.006f, 0.006f, 10, outline[i + 1] * 0.93f), 0.001f);
            flat.Add(MeshOps.Paint(MeshOps.Moved(dot, new Vector3(0, 0, -0.0032f)), WHT));
        }
        var merged = MeshOps.Merge("wing", flat);
        // Lay it flat (front facing up), spreading to this side.
        var laid = MeshOps.Transformed(merged, Vector3.Zero, new Vector3(-90, 0, 0));
        return side > 0 ? laid : MeshOps.Transformed(laid, Matrix4x4.CreateScale(-1, 1, 1));
    }

    /// <summary>The cycle ring to the right of the plant: four line-art icons on white plates, arrows between them.</summary>
    private static void CycleRing(LessonMaterials materials, SceneObject root)
    {
        var ring = Parts.Group(root, "CycleRing", new Vector3(1.55f, 1.05f, 0.2f), Parts.Facing(new Vector3(-0.45f, 0.1f, -1f)));
        var plate = materials.Unlit("IconPlate", WHT);
        var ink = materials.Unlit("IconInk", BLK);
        const float radius = 0.5f;
        string[] names = ["EggIcon", "CaterpillarIcon", "ChrysalisIcon", "ButterflyIcon"];
        for (var i = 0; i < 4; i++)
        {
            // Steps a quarter turn down from the top: 90, 0, -90 and -180 degrees. The order of
            // names must match the stage numbers in IconDrawing.
            var a = (MathF.PI / 2) - (i * MathF.PI / 2);
            var icon = Parts.Group(ring, names[i], new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0));
            Parts.Mesh(icon, "Plate", MeshShapes.Slab(MeshShapes.EllipseOutline(0.16f, 0.16f, 40), 0.01f), plate);
            Parts.Mesh(icon, "Drawing", IconDrawing(i), ink, new Vector3(0, 0, -0.008f));
        }
        var arrows = new List<Mesh>();
        for (var i = 0; i < 4; i++)
        {
            // A plate of radius 0.16 covers about 0.32 radians either side of its centre, so
            // starting 0.42 past it leaves a gap. The 0.84 below is twice this margin and must
            // change with it; each arrow then spans about 0.73 radians.
            var from = (MathF.PI / 2) - (i * MathF.PI / 2) - 0.42f;
            arrows.Add(MeshShapes.Slab(MeshShapes.CurvedArrowOutline(radius, from, from - (MathF.PI / 2) + 0.84f, 0.025f, 0.07f, 0.12f), 0.01f));
        }
        Parts.Mesh(ring, "CycleArrows", MeshOps.Merge("arrows", arrows), ink);
    }

    /// <summary>
    /// The lines are centred on the origin to fit a plate of radius 0.16. Any stage other than 0, 1
    /// or 2 gives the butterfly.
    /// </summary>
    private static Mesh IconDrawing(int stage)
    {
        const float w = 0.012f;
        return stage switch
        {
            0 => MeshShapes.Lines(MeshShapes.EllipseOutline(0.05f, 0.07f, 24), w, true),
            1 => MeshOps.Merge("caterpillar icon", [
                MeshShapes.Lines(MeshShapes.EllipseOutline(0.025f, 0.025f, 12, new Vector2(-0.075f, -0.01f)), w, true),
                MeshShapes.Lines(MeshShapes.EllipseOutline(0.025f, 0.025f, 12, new Vector2(-0.025f, 0.0f)), w, true),
                MeshShapes.Lines(MeshShapes.EllipseOutline(0.025f, 0.025f, 12, new Vector2(0.025f, 0.0f)), w, true),
                MeshShapes.Lines(MeshShapes.EllipseOutline(0.028f, 0.028f, 12, new Vector2(0.078f, 0.012f)), w, true),
            ]),
            2 => MeshOps.Merge("chrysalis icon", [
                MeshShapes.Lines([new(0, 0.1f), new(0.04f, 0.04f), new(0.045f, -0.03f), new(0, -0.1f), new(-0.045f, -0.03f), new(-0.04f, 0.04f)], w, true),
                MeshShapes.Lines([new(0, 0.1f), new(0, 0.13f)], w, false),
            ]),
            _ => MeshOps.Merge("butterfly icon", [
                MeshShapes.Lines(MeshShapes.EllipseOutline(0.045f, 0.035f, 16, new Vector2(-0.05f, 0.03f)), w, true),
                MeshShapes.Lines(MeshShapes.EllipseOutline(0.045f, 0.035f, 16, new Vector2(0.05f, 0.03f)), w, true),
                MeshShapes.Lines(MeshShapes.EllipseOutline(0.032f, 0.028f, 16, new Vector2(-0.04f, -0.035f)), w, true),
                MeshShapes.Lines(MeshShapes.EllipseOutline(0.032f, 0.028f, 16, new Vector2(0.04f, -0.035f)), w, true),
                MeshShapes.Lines([new(0, 0.07f), new(0, -0.08f)], w * 1.4f, false),
            ]),
        };
    }
}
