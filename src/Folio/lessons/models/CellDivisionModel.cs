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
/// The cell divides along x, the wide way of the screen. Seen from the front as under a microscope: the
/// membrane, cytoplasm and nucleus are their far halves with a crisp rim, so nothing see-through lies over
/// the chromosomes. The poses the stage clips move between are here, beside the parts they pose.
/// </summary>
internal static class CellDivisionModel
{
    public const float Radius = 0.8f;

    /// <summary>The cell's scale after it has grown in stage 1.</summary>
    public const float Grown = 1.05f;

    /// <summary>The cell's scale along the spindle once stage 4 has pulled it long.</summary>
    public const float Stretched = 1.25f;

    /// <summary>Where the centrioles sit before stage 2 moves them to the poles.</summary>
    public const float NearPoleX = 0.36f;

    public const float PoleX = 0.62f;

    /// <summary>The poles once the cell is stretched.</summary>
    public const float StretchedPoleX = 0.8f;

    /// <summary>Where the two groups of chromatids end stage 4.</summary>
    public const float GroupX = 0.62f;

    /// <summary>The two new cells: their radius, their centres when they part, and at the end.</summary>
    public const float DaughterRadius = 0.56f;

    public const float PartedX = 0.62f;

    public const float ApartX = 0.8f;

    /// <summary>Outlines the membrane takes as stage 5 pinches it, from the long cell to the last thread between two.</summary>
    public const int PinchFrames = 10;

    public const int Chromosomes = 4;

    /// <summary>The sister chromatids of an X: crossed at the centromere, apart there by twice this, tilted by ± <see cref="SisterTilt"/>°.</summary>
    public const float SisterOffset = 0f;

    public const float SisterTilt = 26f;

    private const float ThreadRadius = 0.014f;
    private const int CopyPieces = 6;

    private static readonly Vector3 CopyOffset = new(0.03f, 0.022f, -0.012f);

    // Where each of the four chromosomes coils, inside the nucleus: pair A twice, pair B twice.
    private static readonly Vector3[] InNucleus = [new(-0.12f, 0.1f, -0.02f), new(0.1f, 0.12f, 0.03f), new(-0.08f, -0.13f, 0.02f), new(0.14f, -0.09f, -0.02f)];
    private static readonly float[] Slots = [-0.42f, -0.14f, 0.14f, 0.42f];

    /// <summary>Where chromosome <paramref name="i"/> is once it has coiled (stage 2's end).</summary>
    public static Vector3 CoiledAt(int i) => InNucleus[i];

    /// <summary>Its turn about z once coiled.</summary>
    public static float CoiledTurn(int i) => 25f * (i - 1.5f);

    /// <summary>Its place on the middle guide (stage 3's end).</summary>
    public static Vector3 LinedUpAt(int i) => new(0, Slots[i], 0);

    /// <summary>Where its chromatid sits in the group at the pole on <paramref name="side"/> (+1 right, −1 left).</summary>
    public static Vector3 InGroup(int i, float side) => new(side * GroupX, Slots[i] * 0.45f, 0);

    /// <summary>A chromatid's turn about z in its group (mirrored on the left): lying along the spindle, fanned a little.</summary>
    public static float GroupTurn(int i) => 90f + (8f * (i - 1.5f));

    /// <summary>
    /// The pose of a spindle fibre from <paramref name="pole"/> to <paramref name="end"/>: a fibre is a
    /// rod of length 1 along its local y, so it turns about z onto the line and scales in y to its length.
    /// </summary>
    public static (float Turn, float Length) Fibre(Vector3 pole, Vector3 end)
    {
        var d = end - pole;
        return (MathF.Atan2(-d.X, d.Y) * (180f / MathF.PI), MathF.Max(d.Length(), 1e-3f));
    }

    public static SceneObject Build(LessonMaterials materials)
    {
        var root = Parts.Group(null, "CellDivision");
        Microscope.Backdrop(materials, root, 2.6f, 1.6f);
        var m = new Materials(materials);
        Stage1(Parts.Group(root, "Stage1"), m);
        Parts.Hidden(Stage2(Parts.Group(root, "Stage2"), m));
        Parts.Hidden(Stage3(Parts.Group(root, "Stage3"), m));
        Parts.Hidden(Stage4(Parts.Group(root, "Stage4"), m));
        Parts.Hidden(Stage5(Parts.Group(root, "Stage5"), m));
        return root;
    }

    private sealed class Materials(LessonMaterials materials)
    {
        public readonly Material Membrane = materials.SeeThrough("Membrane", Light(SKY), 0.45f);
        public readonly Material MembraneRim = materials.Unlit("MembraneRim", BLU);
        public readonly Material Cytoplasm = materials.SeeThrough("Cytoplasm", Light(YEL), 0.5f);
        public readonly Material Nucleus = materials.SeeThrough("Nucleus", Light(PUR), 0.6f);
        public readonly Material NucleusRim = materials.UnlitSeeThrough("NucleusRim", Dark(PUR), 1f);
        public readonly Material Chromosome = materials.Lit("Chromosome", WHT, 0.35f);
        public readonly Material Centriole = materials.Lit("Centriole", DGR, 0.3f);
        public readonly Material Fibre = materials.Lit("SpindleFibre", MGR, 0.2f);
        public readonly Material Guide = materials.Unlit("MiddleGuide", BLK);
        public readonly Mesh Cell = Microscope.FarHalf(Primitives.Sphere(Radius, 64, 32));
        public readonly Mesh CellInside = Microscope.FarHalf(Primitives.Sphere(Radius * 0.975f, 64, 32));
        public readonly Mesh CellRim = MeshShapes.Lines(MeshShapes.EllipseOutline(Radius, Radius, 96), 0.03f, true);
        public readonly Mesh FibreRod = MeshShapes.Rod(Vector3.Zero, Vector3.UnitY, 0.006f, 6);
    }

    /// <summary>Membrane (with its rim) and cytoplasm of a round cell, scaled by <paramref name="scale"/>.</summary>
    private static void Cell(SceneObject stage, Materials m, Vector3 scale)
    {
        var membrane = Microscope.Bowl(stage, "Membrane", m.Cell, m.Membrane, default, scale);
        Parts.Mesh(membrane, "Rim", m.CellRim, m.MembraneRim, new Vector3(0, 0, -0.01f));
        Microscope.Bowl(stage, "Cytoplasm", m.CellInside, m.Cytoplasm, default, scale);
    }

    /// <summary>A round nucleus with its rim, which stage clips fade.</summary>
    private static SceneObject Nucleus(SceneObject parent, Materials m, float radius, Vector3 at = default)
    {
        var nucleus = Microscope.Bowl(parent, "Nucleus", Microscope.FarHalf(Primitives.Sphere(radius, 40, 20)), m.Nucleus, at);
        Parts.Mesh(nucleus, "Rim", MeshShapes.Lines(MeshShapes.EllipseOutline(radius, radius, 64), 0.016f, true), m.NucleusRim, new Vector3(0, 0, -0.05f));
        nucleus.AddComponent<StageFade>();
        return nucleus;
    }

    private static void Stage1(SceneObject stage, Materials m)
    {
        Cell(stage, m, Vector3.One);
        Nucleus(stage, m, 0.3f);
        var threads = Parts.Group(stage, "Threads");
        var copies = Parts.Group(stage, "Copies");
        for (var i = 0; i < Chromosomes; i++)
        {
            Parts.Mesh(threads, $"Thread{i + 1}", Banded(MeshShapes.Tube(ThreadPath(i), ThreadRadius, 6), i), m.Chromosome, CoiledAt(i));
            // The copy grows along its thread: its pieces show one after another.
            var copy = Parts.Group(copies, $"Copy{i + 1}", CoiledAt(i) + CopyOffset);
            var path = MeshShapes.Sample(ThreadPath(i), CopyPieces * 8);
            for (var k = 0; k < CopyPieces; k++)
            {
                var piece = Banded(MeshShapes.Tube(path.GetRange(k * 8, 9), ThreadRadius, 6), i);
                Parts.Hidden(Parts.Mesh(copy, $"Piece{k + 1}", piece, m.Chromosome));
            }
        }
        Centrioles(stage, m, NearPoleX);
    }

    private static SceneObject Stage2(SceneObject stage, Materials m)
    {
        Cell(stage, m, new Vector3(Grown));
        Nucleus(stage, m, 0.3f);
        var threads = Parts.Group(stage, "Threads");
        var chromosomes = Parts.Group(stage, "Chromosomes");
        for (var i = 0; i < Chromosomes; i++)
        {
            var doubled = MeshOps.Merge("doubled thread", [MeshShapes.Tube(ThreadPath(i), ThreadRadius, 6), MeshOps.Moved(MeshShapes.Tube(ThreadPath(i), ThreadRadius, 6), CopyOffset)]);
            Parts.Mesh(threads, $"Thread{i + 1}", Banded(doubled, i), m.Chromosome, CoiledAt(i));
            Parts.Hidden(Parts.Mesh(chromosomes, $"Chromosome{i + 1}", XChromosome(i), m.Chromosome, CoiledAt(i), new Vector3(0, 0, CoiledTurn(i)), Vector3.Zero));
        }
        Centrioles(stage, m, NearPoleX);
        return stage;
    }

    private static SceneObject Stage3(SceneObject stage, Materials m)
    {
        Cell(stage, m, new Vector3(Grown));
        var chromosomes = Parts.Group(stage, "Chromosomes");
        var spindle = Parts.Group(stage, "Spindle");
        for (var i = 0; i < Chromosomes; i++)
        {
            Parts.Mesh(chromosomes, $"Chromosome{i + 1}", XChromosome(i), m.Chromosome, CoiledAt(i), new Vector3(0, 0, CoiledTurn(i)));
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            {
                var pole = new Vector3(side * PoleX, 0, 0);
                var (turn, _) = Fibre(pole, CoiledAt(i));
                Parts.Mesh(spindle, FibreName(i, side), m.FibreRod, m.Fibre, pole, new Vector3(0, 0, turn), new Vector3(1, 0.01f, 1));
            }
        }
        Centrioles(stage, m, PoleX);
        Parts.Hidden(Parts.Mesh(stage, "MiddleGuide", MiddleGuide(), m.Guide));
        return stage;
    }

    private static SceneObject Stage4(SceneObject stage, Materials m)
    {
        Cell(stage, m, new Vector3(Grown));
        var chromosomes = Parts.Group(stage, "Chromosomes");
        var spindle = Parts.Group(stage, "Spindle");
        for (var i = 0; i < Chromosomes; i++)
        {
            // The X comes apart: the chromosome goes to the right pole, its copy to the left.
            foreach (var (name, side) in new[] { ($"Chromosome{i + 1}", 1f), ($"Copy{i + 1}", -1f) })
            {
                Parts.Mesh(chromosomes, name, Chromatid(i), m.Chromosome, LinedUpAt(i) + new Vector3(side * SisterOffset, 0, 0), new Vector3(0, 0, side * SisterTilt));
                var pole = new Vector3(side * PoleX, 0, 0);
                var (turn, length) = Fibre(pole, LinedUpAt(i));
                Parts.Mesh(spindle, FibreName(i, side), m.FibreRod, m.Fibre, pole, new Vector3(0, 0, turn), new Vector3(1, length, 1));
            }
        }
        Centrioles(stage, m, PoleX);
        Parts.Mesh(stage, "MiddleGuide", MiddleGuide(), m.Guide);
        return stage;
    }

    private static SceneObject Stage5(SceneObject stage, Materials m)
    {
        // The long cell pinches in two: one outline after another, then two round cells that part.
        var pinch = Parts.Group(stage, "Pinch");
        for (var k = 0; k < PinchFrames; k++)
        {
            var frame = Parts.Group(pinch, $"Frame{k + 1}");
            var outline = PinchOutline(k / (float)(PinchFrames - 1));
            var membrane = Microscope.Bowl(frame, "Membrane", Microscope.FarHalf(AboutX(outline, 1f)), m.Membrane);
            Parts.Mesh(membrane, "Rim", MeshShapes.Lines(outline, 0.03f, true), m.MembraneRim, new Vector3(0, 0, -0.01f));
            Microscope.Bowl(frame, "Cytoplasm", Microscope.FarHalf(AboutX(outline, 0.975f)), m.Cytoplasm);
            if (k > 0)
            {
                frame.SetActive(false);
            }
        }
        var daughter = Microscope.FarHalf(Primitives.Sphere(DaughterRadius, 48, 24));
        var daughterInside = Microscope.FarHalf(Primitives.Sphere(DaughterRadius * 0.975f, 48, 24));
        var daughterRim = MeshShapes.Lines(MeshShapes.EllipseOutline(DaughterRadius, DaughterRadius, 80), 0.03f, true);
        foreach (var (name, side) in new[] { ("CellLeft", -1f), ("CellRight", 1f) })
        {
            var cell = Parts.Hidden(Parts.Group(stage, name, new Vector3(side * PartedX, 0, 0)));
            var membrane = Microscope.Bowl(cell, "Membrane", daughter, m.Membrane);
            Parts.Mesh(membrane, "Rim", daughterRim, m.MembraneRim, new Vector3(0, 0, -0.01f));
            Microscope.Bowl(cell, "Cytoplasm", daughterInside, m.Cytoplasm);
        }

        foreach (var (name, side) in new[] { ("GroupLeft", -1f), ("GroupRight", 1f) })
        {
            var group = Parts.Group(stage, name, new Vector3(side * GroupX, 0, 0));
            var threads = Parts.Group(group, "Threads", default, default, Vector3.Zero);
            for (var i = 0; i < Chromosomes; i++)
            {
                var at = InGroup(i, side) - group.Transform.LocalPosition;
                Parts.Mesh(group, $"Chromatid{i + 1}", Chromatid(i), m.Chromosome, at, new Vector3(0, 0, side * GroupTurn(i)));
                var loose = MeshOps.Transformed(MeshShapes.Tube(ThreadPath(i), ThreadRadius, 6), new Vector3(0, at.Y * 0.5f, 0), Vector3.Zero, new Vector3(0.55f));
                Parts.Mesh(threads, $"Thread{i + 1}", Banded(loose, i), m.Chromosome);
            }
            Nucleus(group, m, 0.27f).GetComponent<StageFade>()!.Opacity = 0f;
        }
        var spindle = new List<Mesh>();
        for (var i = 0; i < Chromosomes; i++)
        {
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            {
                spindle.Add(MeshShapes.Rod(new Vector3(side * StretchedPoleX, 0, 0), InGroup(i, side), 0.006f, 6));
            }
        }
        Parts.Mesh(stage, "Spindle", MeshOps.Merge("spindle", spindle), m.Fibre);
        Centrioles(stage, m, StretchedPoleX);
        Parts.Mesh(stage, "MiddleGuide", MiddleGuide(), m.Guide);
        return stage;
    }

    public static string FibreName(int chromosome, float side) => $"Fibre{chromosome + 1}{(side > 0 ? "Right" : "Left")}";

    /// <summary>
    /// The outline of the pinching cell in the x–y plane, closed: at <paramref name="pinch"/> 0 the long
    /// cell of stage 4's end (an ellipse), at 1 two round cells joined by a thin neck.
    /// </summary>
    private static Vector2[] PinchOutline(float pinch)
    {
        var a = Radius * Stretched;
        var b = Radius * Grown;
        var d = PartedX - 0.04f;
        var r = DaughterRadius + 0.01f;
        float Field(Vector2 p)
        {
            // The ellipse's distance, roughly: scaled to its axes.
            var ellipse = (new Vector2(p.X / a, p.Y / b).Length() - 1f) * MathF.Min(a, b);
            var balls = Fields.SmoothMin(Vector2.Distance(p, new Vector2(-d, 0)) - r, Vector2.Distance(p, new Vector2(d, 0)) - r, 0.12f);
            return ellipse + ((balls - ellipse) * pinch);
        }
        const int count = 96;
        var outline = new Vector2[count];
        for (var k = 0; k < count; k++)
        {
            var angle = k * MathF.Tau / count;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // The boundary along each ray from the middle, found by halving between inside and outside.
            float lo = 0f, hi = 2f;
            for (var step = 0; step < 30; step++)
            {
                var mid = (lo + hi) / 2;
                if (Field(dir * mid) < 0)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }
            outline[k] = dir * lo;
        }
        return outline;
    }

    /// <summary>The surface made by turning the upper half of <paramref name="outline"/> about the x axis, scaled.</summary>
    private static Mesh AboutX(Vector2[] outline, float scale)
    {
        var profile = new List<Vector2>();
        for (var k = 0; k <= outline.Length / 2; k++)
        {
            var p = outline[k] * scale;
            profile.Add(new Vector2(MathF.Max(p.Y, 0f), p.X));
        }
        // Turned about y, then y onto x.
        return MeshOps.Transformed(Shapes.Lathe(profile, 40), Vector3.Zero, new Vector3(0, 0, -90));
    }

    /// <summary>A loose chromosome thread about its place in the nucleus: a random walk, the same every build.</summary>
    private static List<Vector3> ThreadPath(int chromosome)
    {
        var pts = new List<Vector3>();
        var p = Vector3.Zero;
        for (var k = 0; k < 9; k++)
        {
            pts.Add(p);
            var step = new Vector3(Noise.Hash(chromosome, k, 1) - 0.5f, Noise.Hash(chromosome, k, 2) - 0.5f, (Noise.Hash(chromosome, k, 3) - 0.5f) * 0.4f) * 0.16f;
            var next = p + step;
            // Kept inside the nucleus.
            if ((next + InNucleus[chromosome]).Length() > 0.25f)
            {
                next = (Vector3.Normalize(next + InNucleus[chromosome]) * 0.25f) - InNucleus[chromosome];
            }
            p = next;
        }
        return pts;
    }

    /// <summary>Two identical chromatids crossed into an X, held at the centromere.</summary>
    private static Mesh XChromosome(int chromosome)
    {
        var a = MeshOps.Transformed(Chromatid(chromosome), new Vector3(-SisterOffset, 0, 0), new Vector3(0, 0, -SisterTilt));
        var b = MeshOps.Transformed(Chromatid(chromosome), new Vector3(SisterOffset, 0, 0), new Vector3(0, 0, SisterTilt));
        return MeshOps.Merge("chromosome", [a, b]);
    }

    /// <summary>One chromatid along y with its half of the centromere; pair B is the shorter, banded one.</summary>
    private static Mesh Chromatid(int chromosome)
    {
        var length = chromosome < 2 ? 0.22f : 0.16f;
        var centromere = MeshOps.Paint(Primitives.Sphere(0.03f, 16, 8), DGR);
        return MeshOps.Merge("chromatid", [Banded(Primitives.Capsule(0.032f, length, 16, 4), chromosome), centromere]);
    }

    private static Mesh Banded(Mesh mesh, int chromosome)
    {
        if (chromosome < 2)
        {
            return MeshOps.Paint(mesh, ORA);
        }
        return MeshOps.Paint(mesh, (p, _) => MathF.Sin((p.X + p.Y + p.Z) * 70f) > 0.3f ? Dark(BLU) : BLU);
    }

    /// <summary>A pair of short cylinders at right angles at each pole.</summary>
    private static void Centrioles(SceneObject stage, Materials m, float x)
    {
        var pair = MeshOps.Merge("centrioles", [Primitives.Cylinder(0.028f, 0.1f, 12), MeshOps.Transformed(Primitives.Cylinder(0.028f, 0.1f, 12), new Vector3(0.045f, 0, 0), new Vector3(0, 0, 90))]);
        Parts.Mesh(stage, "CentriolesLeft", pair, m.Centriole, new Vector3(-x, 0, 0));
        Parts.Mesh(stage, "CentriolesRight", pair, m.Centriole, new Vector3(x, 0, 0));
    }

    /// <summary>
    /// The equator across the spindle as the front view shows it: a dashed line through the middle, just
    /// behind the chromosomes that line up on it.
    /// </summary>
    private static Mesh MiddleGuide()
    {
        var half = Radius * Grown * 0.94f;
        return MeshShapes.Dashed([new Vector3(0, -half, 0.06f), new Vector3(0, half, 0.06f)], 0.008f, 0.08f, 0.06f, 6);
    }
}
