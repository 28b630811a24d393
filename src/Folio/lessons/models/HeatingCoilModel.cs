using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// A board with a battery of four cells, a knife switch (open) and a heating coil inside a glass tube,
/// joined in one loop by a red "+" wire and a black "−" wire; the hint arrow points at the switch.
/// </summary>
internal static class HeatingCoilModel
{
    public static SceneObject Build(LessonMaterials materials)
    {
        var root = Parts.Group(null, "HeaterCircuit");
        CircuitKit.Board(materials, root);
        var (plus, minus) = CircuitKit.Battery(materials, root, "BatteryPack", new Vector3(-0.5f, CircuitKit.BoardTop, 0.42f), 4);
        var (_, hinge, contact) = CircuitKit.KnifeSwitch(materials, root, "Switch", new Vector3(-0.5f, CircuitKit.BoardTop, -0.45f));

        var coilStart = new Vector3(0.35f, 0.25f, 0);
        // A red-hot orange: added to the lit grey, plain ORA washes out to cream.
        var coil = materials.Glowing("HeaterCoil", MGR, Color.Lerp(ORA, VER, 0.5f));
        coil.SetFloat("_EmissionStrength", 2f);
        Parts.Mesh(root, "HeaterCoil", MeshOps.Moved(CircuitKit.Coil(0.04f, 20, 0.5f, 0.006f), coilStart), coil);
        var ceramic = MeshOps.Merge("blocks", [
            MeshOps.Moved(Primitives.Box(0.1f, 0.2f, 0.16f), new Vector3(0.27f, 0.15f, 0)),
            MeshOps.Moved(Primitives.Box(0.1f, 0.2f, 0.16f), new Vector3(0.93f, 0.15f, 0)),
        ]);
        Parts.Mesh(root, "CeramicBlocks", ceramic, materials.Lit("Ceramic", WHT, 0.3f));
        // The glass is blended by its alpha: a soft warm glow that lets the orange coil show through.
        var glass = materials.Glowing("GlowTube", LGR, Color.Lerp(ORA, Light(ORA), 0.3f), alpha: 0.2f);
        glass.SetFloat("_EmissionStrength", 1.6f);
        Parts.Mesh(root, "GlowTube", Tube(), glass, new Vector3(0.6f, 0.25f, 0), new Vector3(0, 0, -90));

        var top = CircuitKit.BoardTop + 0.015f;
        var wires = Parts.Group(root, "Wires");
        var red = materials.Lit("WirePlus", VER, 0.4f);
        var black = materials.Lit("WireMinus", BLK, 0.4f);
        var coilEnd = coilStart + new Vector3(0.5f, 0, 0);
        List<Vector3> toCoil = [plus, plus + new Vector3(0.1f, -0.05f, 0), new(0.0f, top, 0.42f), new(0.15f, top, 0.1f), new(0.27f, 0.2f, 0.02f), coilStart];
        List<Vector3> toSwitch = [coilEnd, new(0.93f, 0.2f, -0.02f), new(0.95f, top, -0.35f), new(0.4f, top, -0.62f), new(-0.15f, top, -0.52f), contact + new Vector3(0.05f, -0.1f, 0), contact];
        List<Vector3> toBattery = [hinge, hinge + new Vector3(-0.05f, -0.1f, 0), new(-0.95f, top, -0.35f), new(-0.95f, top, 0.3f), minus + new Vector3(-0.1f, -0.05f, 0), minus];
        Parts.Mesh(wires, "WirePlus", CircuitKit.Wire(toCoil), red);
        Parts.Mesh(wires, "WireMinus", CircuitKit.Wire(toSwitch), black);
        Parts.Mesh(wires, "WireReturn", CircuitKit.Wire(toBattery), black);
        CurrentFlow(materials, root, [toCoil, [coilStart, coilEnd], toSwitch, [contact, hinge], toBattery, [minus, plus]]);
        CircuitKit.Tag(materials, wires, "PlusTag", "+", new Vector3(0.05f, top + 0.03f, 0.3f));
        CircuitKit.Tag(materials, wires, "MinusTag", "-", new Vector3(0.4f, top + 0.03f, -0.52f));

        var arrow = Parts.Group(root, "HintArrow", new Vector3(-0.5f, 0.62f, -0.45f), new Vector3(0, 0, -90), new Vector3(0.05f));
        var outline = MeshShapes.ArrowOutline(4f, 1.2f, 2.6f, 1.8f);
        Parts.Mesh(arrow, "Fill", MeshShapes.Slab(outline, 0.2f), materials.Unlit("HintArrowFill", YEL));
        Parts.Mesh(arrow, "Outline", MeshShapes.Lines(outline, 0.25f, true), materials.Unlit("HintArrowLine", BLK), new Vector3(0, 0, -0.11f));
        return root;
    }

    /// <summary>
    /// The current: yellow dots riding on the wires all the way round the loop, from "+" through the coil
    /// and the switch back to "−" and through the cells, started by the switch and filling the loop at once.
    /// </summary>
    private static void CurrentFlow(LessonMaterials materials, SceneObject root, List<Vector3>[] legs)
    {
        const float speed = 0.3f;
        const float spacing = 0.09f;
        var lift = new Vector3(0, 0.02f, 0);
        var path = new List<Vector3>();
        foreach (var leg in legs)
        {
            var points = leg.Count > 2 ? MeshShapes.Sample(leg, leg.Count * 8) : leg;
            path.AddRange((path.Count == 0 ? points : points.Skip(1)).Select(p => p + lift));
        }
        PathDots.Add(materials, root, "CurrentFlow", path, YEL, 0.032f, speed, speed / spacing, closed: true, playOnAwake: false);
    }

    /// <summary>The glass tube about y, radius 0.07 and 0.62 long, rounded at both ends.</summary>
    private static Mesh Tube()
    {
        var profile = new List<Vector2>();
        for (var i = 0; i <= 8; i++)
        {
            var a = -MathF.PI / 2 + (i * MathF.PI / 16);
            profile.Add(new Vector2(MathF.Cos(a) * 0.07f, -0.24f + (MathF.Sin(a) * 0.07f)));
        }
        for (var i = 0; i <= 8; i++)
        {
            var a = i * MathF.PI / 16;
            profile.Add(new Vector2(MathF.Cos(a) * 0.07f, 0.24f + (MathF.Sin(a) * 0.07f)));
        }
        return Shapes.Lathe(profile, 32);
    }
}
