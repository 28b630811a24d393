using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// A series circuit on the board: a battery of two cells, the knife switch "SwitchMetal" (open) and two
/// lamps in holders, joined in one loop, with chevrons along the loop showing its single path.
/// </summary>
internal static class TwoLampsModel
{
    /// <summary>The brightness of each lamp of two in series, as a share of one lamp alone.</summary>
    public const float SeriesShare = 0.6f;

    public static SceneObject Build(LessonMaterials materials)
    {
        var root = Parts.Group(null, "CircuitTwoLamps");
        CircuitKit.Board(materials, root);
        var (plus, minus) = CircuitKit.Battery(materials, root, "Battery", new Vector3(-0.45f, CircuitKit.BoardTop, 0.45f), 2);
        var (_, hinge, contact) = CircuitKit.KnifeSwitch(materials, root, "SwitchMetal", new Vector3(-0.5f, CircuitKit.BoardTop, -0.45f));
        var lamp1 = Lamp(materials, root, "Lamp1", new Vector3(0.45f, CircuitKit.BoardTop, 0.35f));
        var lamp2 = Lamp(materials, root, "Lamp2", new Vector3(0.55f, CircuitKit.BoardTop, -0.4f));

        var top = CircuitKit.BoardTop + 0.015f;
        var wire = materials.Lit("Wire", DGR, 0.4f);
        var wires = Parts.Group(root, "Wires");
        List<Vector3>[] paths =
        [
            [plus, plus + new Vector3(0.1f, -0.05f, 0), new(0.0f, top, 0.45f), new(0.2f, top, 0.35f), lamp1.In],
            [lamp1.Out, new(0.8f, top, 0.3f), new(0.95f, top, 0.0f), new(0.85f, top, -0.4f), lamp2.In],
            [lamp2.Out, new(0.25f, top, -0.45f), new(-0.1f, top, -0.55f), contact + new Vector3(0.05f, -0.1f, 0), contact],
            [hinge, hinge + new Vector3(-0.05f, -0.1f, 0), new(-0.95f, top, -0.35f), new(-0.95f, top, 0.35f), minus + new Vector3(-0.1f, -0.05f, 0), minus],
        ];
        var chevrons = new List<Mesh>();
        for (var i = 0; i < paths.Length; i++)
        {
            Parts.Mesh(wires, $"Wire{i + 1}", CircuitKit.Wire(paths[i]), wire);
            chevrons.AddRange(Chevrons(paths[i], top + 0.002f));
        }
        Parts.Mesh(root, "PathChevrons", MeshOps.Merge("chevrons", chevrons), materials.Unlit("PathChevrons", BLK));
        return root;
    }

    /// <summary>A lamp in a holder: a lathed glass bulb and a coiled filament (one renderer, two materials), on a screw base.</summary>
    private static (Vector3 In, Vector3 Out) Lamp(LessonMaterials materials, SceneObject root, string name, Vector3 at)
    {
        var holder = Parts.Group(root, name + "Holder", at);
        Parts.Mesh(holder, "Block", MeshOps.Moved(Primitives.Box(0.26f, 0.08f, 0.2f), new Vector3(0, 0.04f, 0)), materials.Lit(name + "Block", DGR, 0.3f));
        var screw = MeshOps.Paint(Shapes.Lathe(ScrewProfile(), 24), (p, _) => MathF.Sin(p.Y * 180f) > 0 ? LGR : MGR);
        Parts.Mesh(holder, "ScrewBase", screw, materials.Lit(name + "Screw", WHT, 0.8f), new Vector3(0, 0.08f, 0));

        var bulb = Shapes.Lathe(BulbProfile(), 32);
        var filament = MeshOps.Merge("filament", [
            MeshOps.Moved(CircuitKit.Coil(0.012f, 8, 0.08f, 0.003f), new Vector3(-0.04f, 0.17f, 0)),
            MeshShapes.Rod(new Vector3(-0.04f, 0.17f, 0), new Vector3(-0.025f, 0.05f, 0), 0.003f, 5),
            MeshShapes.Rod(new Vector3(0.04f, 0.17f, 0), new Vector3(0.025f, 0.05f, 0), 0.003f, 5),
        ]);
        var lampMesh = MeshOps.MergeAsSubMeshes(name, [bulb, filament]);
        var glass = materials.Glowing(name + "Glass", LGR, YEL, alpha: 0.25f);
        var wire = materials.Glowing(name + "Filament", MGR, YEL);
        // Two lamps in series each glow at 0.6 of a lamp on its own; the glass, blended by its alpha,
        // needs the stronger glow to show round the filament.
        glass.SetFloat("_EmissionStrength", SeriesShare * 6f);
        wire.SetFloat("_EmissionStrength", SeriesShare * 3f);
        Parts.Mesh(root, name, lampMesh, [glass, wire], at + new Vector3(0, 0.14f, 0));
        return (at + new Vector3(-0.13f, 0.05f, 0), at + new Vector3(0.13f, 0.05f, 0));
    }

    private static List<Vector2> ScrewProfile()
    {
        var p = new List<Vector2> { new(0, 0) };
        for (var i = 0; i <= 6; i++)
        {
            p.Add(new Vector2(0.05f + (i % 2 == 0 ? 0 : 0.006f), 0.005f + (i * 0.01f)));
        }
        p.Add(new Vector2(0.045f, 0.07f));
        return p;
    }

    private static List<Vector2> BulbProfile()
    {
        var p = new List<Vector2> { new(0.04f, 0.0f), new(0.045f, 0.04f) };
        for (var i = 0; i <= 12; i++)
        {
            var a = -MathF.PI * 0.35f + (i * MathF.PI * 0.85f / 12);
            p.Add(new Vector2(MathF.Max(0, MathF.Cos(a) * 0.11f), 0.16f + (MathF.Sin(a) * 0.11f)));
        }
        p.Add(new Vector2(0, 0.27f));
        return p;
    }

    /// <summary>Flat chevrons lying on the board along a wire, pointing the way round the loop.</summary>
    private static IEnumerable<Mesh> Chevrons(IReadOnlyList<Vector3> path, float y)
    {
        var chevron = MeshShapes.Lines([new(-0.03f, 0.035f), new(0.02f, 0), new(-0.03f, -0.035f)], 0.012f, false);
        for (var t = 0.2f; t < 0.9f; t += 0.3f)
        {
            var p = Shapes.CatmullRom(path, t);
            var d = Shapes.CatmullRom(path, t + 0.02f) - Shapes.CatmullRom(path, t - 0.02f);
            var yaw = MathF.Atan2(-d.Z, d.X) * 180f / MathF.PI;
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d)) * 0.06f;
            yield return MeshOps.Transformed(chevron, new Vector3(p.X, y, p.Z) + side, new Vector3(90, yaw, 0));
        }
    }
}
