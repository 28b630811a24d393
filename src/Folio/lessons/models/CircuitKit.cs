using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>The pieces both circuit lessons share: the wooden board, a battery of cells, a knife switch and wires.</summary>
internal static class CircuitKit
{
    public const float BoardTop = 0.05f;

    /// <summary>The board, 2.4 × 0.05 × 1.6, its top at y 0.05, with a wood grain.</summary>
    public static void Board(LessonMaterials materials, SceneObject root)
    {
        var board = MeshOps.Moved(MeshShapes.Block(2.4f, 0.05f, 1.6f, 32), new Vector3(0, BoardTop / 2, 0));
        var grain = MeshOps.Paint(board, (p, _) => MathF.Sin((p.Z * 60f) + (Noise.Fbm(p.X * 3f, p.Z * 3f) * 8f)) > 0.7f ? Color.Lerp(Light(ORA), ORA, 0.5f) : Light(ORA));
        Parts.Mesh(root, "Board", grain, materials.Lit("Board", WHT, 0.15f));
    }

    /// <summary>
    /// Cells of radius 0.09 and length 0.45 lying along x, side by side in a holder centred at
    /// <paramref name="centre"/>; "+" at the +x end, "−" at the −x end. Returns the two terminals.
    /// </summary>
    public static (Vector3 Plus, Vector3 Minus) Battery(LessonMaterials materials, SceneObject root, string name, Vector3 centre, int cells)
    {
        var battery = Parts.Group(root, name, centre);
        var depth = (cells * 0.2f) + 0.04f;
        var holder = MeshOps.Merge("holder", [
            MeshOps.Moved(Primitives.Box(0.56f, 0.03f, depth), new Vector3(0, 0.015f, 0)),
            MeshOps.Moved(Primitives.Box(0.03f, 0.16f, depth), new Vector3(-0.265f, 0.08f, 0)),
            MeshOps.Moved(Primitives.Box(0.03f, 0.16f, depth), new Vector3(0.265f, 0.08f, 0)),
        ]);
        Parts.Mesh(battery, "Holder", holder, materials.Lit("BatteryHolder", DGR, 0.3f));
        var cell = MeshOps.Paint(MeshOps.Transformed(Primitives.Cylinder(0.09f, 0.45f, 24), new Vector3(0, 0.12f, 0), new Vector3(0, 0, 90)), (p, _) => p.X > 0.12f && p.X < 0.17f ? ORA : BLK);
        var tip = MeshOps.Paint(MeshOps.Transformed(Primitives.Cylinder(0.03f, 0.03f, 12), new Vector3(0.235f, 0.12f, 0), new Vector3(0, 0, 90)), LGR);
        var one = MeshOps.Merge("cell", [cell, tip]);
        var row = new List<Mesh>();
        for (var i = 0; i < cells; i++)
        {
            row.Add(MeshOps.Moved(one, new Vector3(0, 0, (i - ((cells - 1) / 2f)) * 0.2f)));
        }
        Parts.Mesh(battery, "Cells", MeshOps.Merge("cells", row), materials.Lit("Cells", WHT, 0.5f));
        var ink = materials.Unlit("BatteryGlyphs", WHT);
        var up = Parts.Facing(Vector3.UnitY);
        Parts.Mesh(battery, "PlusGlyph", StrokeText.Build("+", 0.09f, WHT, TextAlign.Centre), ink, new Vector3(0.34f, 0.006f, -(depth / 2) - 0.02f) + new Vector3(0, 0, -0.045f), up);
        Parts.Mesh(battery, "MinusGlyph", StrokeText.Build("-", 0.09f, WHT, TextAlign.Centre), ink, new Vector3(-0.34f, 0.006f, -(depth / 2) - 0.02f) + new Vector3(0, 0, -0.045f), up);
        return (centre + new Vector3(0.29f, 0.12f, 0), centre + new Vector3(-0.29f, 0.12f, 0));
    }

    /// <summary>
    /// A knife switch along x at <paramref name="centre"/>: base, a hinge post and a contact post, and the
    /// blade hinged about z at the hinge post (object "SwitchBlade", up 60° when open). Returns the two posts' tops.
    /// </summary>
    public static (SceneObject Switch, Vector3 Hinge, Vector3 Contact) KnifeSwitch(LessonMaterials materials, SceneObject root, string name, Vector3 centre)
    {
        var sw = Parts.Group(root, name, centre);
        Parts.Mesh(sw, "Base", MeshOps.Moved(Primitives.Box(0.55f, 0.05f, 0.2f), new Vector3(0, 0.025f, 0)), materials.Lit("SwitchBase", DGR, 0.3f));
        var metal = materials.Lit("SwitchMetal", LGR, 0.8f);
        var posts = MeshOps.Merge("posts", [
            MeshOps.Moved(Primitives.Cylinder(0.025f, 0.12f, 14), new Vector3(-0.2f, 0.11f, 0)),
            MeshOps.Moved(Primitives.Box(0.05f, 0.12f, 0.06f), new Vector3(0.2f, 0.11f, 0)),
        ]);
        Parts.Mesh(sw, "Posts", posts, metal);
        var blade = Parts.Group(sw, "SwitchBlade", new Vector3(-0.2f, 0.15f, 0), new Vector3(0, 0, 60));
        Parts.Mesh(blade, "Blade", MeshOps.Moved(Primitives.Box(0.46f, 0.015f, 0.04f), new Vector3(0.23f, 0, 0)), metal);
        Parts.Mesh(blade, "Handle", MeshOps.Transformed(Primitives.Capsule(0.025f, 0.14f, 12, 4), new Vector3(0.5f, 0, 0), new Vector3(0, 0, 90)), materials.Lit("SwitchHandle", ORA, 0.4f));
        return (sw, centre + new Vector3(-0.2f, 0.17f, 0), centre + new Vector3(0.2f, 0.17f, 0));
    }

    /// <summary>A wire of radius 0.015 along the board through the points, lifted to the board's top between its ends.</summary>
    public static Mesh Wire(IReadOnlyList<Vector3> points) => MeshShapes.Tube(points, 0.015f, 8, Math.Max(16, points.Count * 10));

    /// <summary>A small white tag with a "+" or "−" glyph, lying on the board.</summary>
    public static void Tag(LessonMaterials materials, SceneObject parent, string name, string glyph, Vector3 at)
    {
        var tag = Parts.Group(parent, name, at, Parts.Facing(Vector3.UnitY));
        Parts.Mesh(tag, "Plate", MeshShapes.Slab(MeshShapes.EllipseOutline(0.05f, 0.05f, 20), 0.004f), materials.Unlit("TagPlate", WHT));
        Parts.Mesh(tag, "Glyph", MeshOps.Moved(StrokeText.Build(glyph, 0.05f, BLK, TextAlign.Centre), new Vector3(0, -0.025f, -0.003f)), materials.Unlit("TagGlyph", BLK));
    }

    /// <summary>A coil of wire: <paramref name="turns"/> turns of radius <paramref name="radius"/> along +x from the origin, <paramref name="length"/> long.</summary>
    public static Mesh Coil(float radius, float turns, float length, float wire)
    {
        var helix = Shapes.Helix(radius, turns, length, 16);
        return MeshOps.Transformed(Shapes.Sweep(helix, _ => wire, helix.Length * 2, 6), Vector3.Zero, new Vector3(0, 0, -90));
    }
}
