using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// Mitosis in five stage models (Stage1 shown, the others hidden), each posed as the stage starts, so
/// it matches the end of the stage before: a cell 1.6 across with its membrane, cytoplasm, nucleus, two
/// pairs of chromosomes (pair A orange and plain, pair B blue and banded), the spindle and the middle guide.
/// </summary>
internal static class CellDivisionModel
{
    private const float PoleY = 0.62f;

    // Where each of the four chromosomes sits in the nucleus: pair A twice, pair B twice.
    private static readonly Vector3[] InNucleus = [new(-0.12f, 0.08f, -0.02f), new(0.1f, 0.1f, 0.04f), new(-0.06f, -0.12f, 0.03f), new(0.13f, -0.08f, -0.03f)];
    private static readonly float[] Slots = [-0.42f, -0.14f, 0.14f, 0.42f];

    public static SceneObject Build()
    {
        var root = Parts.Group(null, "CellDivision");
        Microscope.Backdrop(root, 2.3f, 1.6f);
        var m = new Materials();
        Stage1(Parts.Group(root, "Stage1"), m);
        Parts.Hidden(Stage2(Parts.Group(root, "Stage2"), m));
        Parts.Hidden(Stage3(Parts.Group(root, "Stage3"), m));
        Parts.Hidden(Stage4(Parts.Group(root, "Stage4"), m));
        Parts.Hidden(Stage5(Parts.Group(root, "Stage5"), m));
        return root;
    }

    private sealed class Materials
    {
        public readonly Material Membrane = LessonMaterials.SeeThrough("Membrane", Light(SKY), 0.35f);
        public readonly Material Cytoplasm = LessonMaterials.SeeThrough("Cytoplasm", Light(YEL), 0.15f);
        public readonly Material Nucleus = LessonMaterials.SeeThrough("Nucleus", Light(PUR), 0.5f);
        public readonly Material PairA = LessonMaterials.Lit("ChromosomePairA", WHT, 0.4f);
        public readonly Material PairB = LessonMaterials.Lit("ChromosomePairB", WHT, 0.4f);
        public readonly Material Centriole = LessonMaterials.Lit("Centriole", DGR, 0.3f);
        public readonly Material Fibre = LessonMaterials.Lit("SpindleFibre", WHT, 0.2f);
        public readonly Material Guide = LessonMaterials.Unlit("MiddleGuide", BLK);
        public readonly Mesh Ball = Primitives.Sphere(0.8f, 48, 24);
    }

    private static void Cell(SceneObject stage, Materials m, float stretch = 1f)
    {
        Parts.Mesh(stage, "Membrane", m.Ball, m.Membrane, default, default, new Vector3(1, stretch, 1));
        Parts.Mesh(stage, "Cytoplasm", m.Ball, m.Cytoplasm, default, default, new Vector3(0.975f, 0.975f * stretch, 0.975f));
    }

    private static void Stage1(SceneObject stage, Materials m)
    {
        Cell(stage, m);
        Parts.Mesh(stage, "Nucleus", Primitives.Sphere(0.3f, 36, 18), m.Nucleus);
        var threads = Parts.Group(stage, "Threads");
        var copies = Parts.Group(stage, "Copies");
        for (var i = 0; i < 4; i++)
        {
            Parts.Mesh(threads, $"Thread{i + 1}", Thread(i, Vector3.Zero), Pair(m, i));
            Parts.Hidden(Parts.Mesh(copies, $"Copy{i + 1}", Thread(i, new Vector3(0.02f, 0.015f, -0.015f)), Pair(m, i)));
        }
        Centrioles(stage, m, 0.36f);
    }

    private static SceneObject Stage2(SceneObject stage, Materials m)
    {
        Cell(stage, m, 1.05f);
        Parts.Mesh(stage, "Nucleus", Primitives.Sphere(0.3f, 36, 18), m.Nucleus);
        var threads = Parts.Group(stage, "Threads");
        var chromosomes = Parts.Group(stage, "Chromosomes");
        for (var i = 0; i < 4; i++)
        {
            Parts.Mesh(threads, $"Thread{i + 1}", MeshOps.Merge("doubled thread", [Thread(i, Vector3.Zero), Thread(i, new Vector3(0.02f, 0.015f, -0.015f))]), Pair(m, i));
            Parts.Hidden(Parts.Mesh(chromosomes, $"Chromosome{i + 1}", XChromosome(i), Pair(m, i), InNucleus[i], new Vector3(0, 0, 25 * (i - 1.5f))));
        }
        Centrioles(stage, m, 0.36f);
        return stage;
    }

    private static SceneObject Stage3(SceneObject stage, Materials m)
    {
        Cell(stage, m, 1.05f);
        var chromosomes = Parts.Group(stage, "Chromosomes");
        for (var i = 0; i < 4; i++)
        {
            Parts.Mesh(chromosomes, $"Chromosome{i + 1}", XChromosome(i), Pair(m, i), InNucleus[i] * 1.6f, new Vector3(0, 0, 25 * (i - 1.5f)));
        }
        Centrioles(stage, m, PoleY);
        var fibres = new List<Mesh>();
        foreach (var pole in (ReadOnlySpan<float>)[PoleY, -PoleY])
        {
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.Tau / 8;
                var end = new Vector3(MathF.Cos(a) * 0.3f, pole * 0.35f, MathF.Sin(a) * 0.3f);
                fibres.Add(MeshShapes.Rod(new Vector3(0, pole, 0), end, 0.004f, 6));
            }
        }
        Parts.Mesh(stage, "Spindle", MeshOps.Merge("spindle", fibres), m.Fibre);
        Parts.Mesh(stage, "MiddleGuide", MiddleGuide(), m.Guide);
        return stage;
    }

    private static SceneObject Stage4(SceneObject stage, Materials m)
    {
        Cell(stage, m, 1.05f);
        var chromosomes = Parts.Group(stage, "Chromosomes");
        var fibres = new List<Mesh>();
        for (var i = 0; i < 4; i++)
        {
            var at = new Vector3(Slots[i], 0, 0);
            Parts.Mesh(chromosomes, $"Chromosome{i + 1}", XChromosome(i), Pair(m, i), at);
            fibres.Add(MeshShapes.Rod(new Vector3(0, PoleY, 0), at, 0.004f, 6));
            fibres.Add(MeshShapes.Rod(new Vector3(0, -PoleY, 0), at, 0.004f, 6));
        }
        Centrioles(stage, m, PoleY);
        Parts.Mesh(stage, "Spindle", MeshOps.Merge("spindle", fibres), m.Fibre);
        Parts.Mesh(stage, "MiddleGuide", MiddleGuide(), m.Guide);
        return stage;
    }

    private static SceneObject Stage5(SceneObject stage, Materials m)
    {
        // The stretched cell (y 1.25) about to pinch in two, a group of single chromatids at each pole.
        Parts.Mesh(stage, "Membrane", MeshShapes.SmoothBlobs([new(new Vector3(0, 0.42f, 0), 0.6f), new(new Vector3(0, -0.42f, 0), 0.6f)], 0.2f, 30), m.Membrane);
        Parts.Mesh(stage, "Cytoplasm", m.Ball, m.Cytoplasm, default, default, new Vector3(0.975f, 1.22f, 0.975f));
        foreach (var (name, y) in new[] { ("GroupTop", 0.62f), ("GroupBottom", -0.62f) })
        {
            var group = Parts.Group(stage, name, new Vector3(0, y, 0));
            for (var i = 0; i < 4; i++)
            {
                var chromatid = Chromatid(i < 2 ? 0.18f : 0.14f, i >= 2);
                Parts.Mesh(group, $"Chromatid{i + 1}", chromatid, Pair(m, i), new Vector3(Slots[i] * 0.45f, 0, 0), new Vector3(0, 0, (i - 1.5f) * 12f));
            }
            Parts.Hidden(Parts.Mesh(group, "Nucleus", Primitives.Sphere(0.26f, 32, 16), m.Nucleus));
        }
        Centrioles(stage, m, PoleY * 1.3f);
        return stage;
    }

    private static Material Pair(Materials m, int chromosome) => chromosome < 2 ? m.PairA : m.PairB;

    /// <summary>A loose chromosome thread: a random walk inside the nucleus, the same every build.</summary>
    private static Mesh Thread(int chromosome, Vector3 offset)
    {
        var pts = new List<Vector3>();
        var p = InNucleus[chromosome] * 0.9f;
        for (var k = 0; k < 9; k++)
        {
            pts.Add(p + offset);
            var step = new Vector3(Noise.Hash(chromosome, k, 1) - 0.5f, Noise.Hash(chromosome, k, 2) - 0.5f, Noise.Hash(chromosome, k, 3) - 0.5f) * 0.14f;
            p += step;
            if (p.Length() > 0.24f)
            {
                p *= 0.24f / p.Length();
            }
        }
        return Banded(MeshShapes.Tube(pts, 0.01f, 6, 48), chromosome >= 2);
    }

    /// <summary>Two identical chromatids crossed into an X, held at the centromere.</summary>
    private static Mesh XChromosome(int chromosome)
    {
        var length = chromosome < 2 ? 0.18f : 0.14f;
        var banded = chromosome >= 2;
        var a = MeshOps.Transformed(Chromatid(length, banded), new Vector3(-0.012f, 0, 0), new Vector3(0, 0, 22));
        var b = MeshOps.Transformed(Chromatid(length, banded), new Vector3(0.012f, 0, 0), new Vector3(0, 0, -22));
        var centromere = MeshOps.Paint(Primitives.Sphere(0.04f, 16, 8), DGR);
        return MeshOps.Merge("chromosome", [a, b, centromere]);
    }

    private static Mesh Chromatid(float length, bool banded) => Banded(Primitives.Capsule(0.035f, length, 16, 4), banded);

    private static Mesh Banded(Mesh mesh, bool banded)
    {
        var colour = banded ? BLU : ORA;
        return MeshOps.Paint(mesh, (p, _) => banded && MathF.Sin((p.X + p.Y + p.Z) * 70f) > 0.4f ? Dark(BLU) : colour);
    }

    /// <summary>A pair of short cylinders at right angles at each pole.</summary>
    private static void Centrioles(SceneObject stage, Materials m, float y)
    {
        var pair = MeshOps.Merge("centrioles", [Primitives.Cylinder(0.025f, 0.09f, 12), MeshOps.Transformed(Primitives.Cylinder(0.025f, 0.09f, 12), new Vector3(0.04f, 0, 0), new Vector3(90, 0, 0))]);
        Parts.Mesh(stage, "CentriolesTop", pair, m.Centriole, new Vector3(0, y, 0));
        Parts.Mesh(stage, "CentriolesBottom", pair, m.Centriole, new Vector3(0, -y, 0));
    }

    private static Mesh MiddleGuide() => MeshShapes.Dashed(MeshShapes.Circle(0.78f, 48), 0.006f, 0.08f, 0.06f, 6);
}
