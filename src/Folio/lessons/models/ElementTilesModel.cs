/*
 * Builds a scene subtree of element tiles plus a legend, all driven by one table of elements.
 * Build creates a material per kind, then makes a slab and a merged face mesh for each table row,
 * and only afterwards asks the layout component to place the tiles. Legend runs last and reuses
 * the same materials and badge shapes, so its key matches the tiles. The names dictionary is
 * derived from the same table and keyed by symbol, which is also the tile's object name.
 */
using System.Globalization;
using System.Numerics;
using Folio.Platform.Layout;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// The first twenty elements as tiles (0.2 × 0.2 × 0.02, facing the camera at the origin) laid flat in
/// four rows of five by the layout on TableParent/Tiles, in atomic-number order: each with its symbol, number,
/// name and a corner badge for its kind (metal ■, metalloid ◆, non-metal ●, noble gas ▲); the legend
/// panel names the four badges.
/// </summary>
internal static class ElementTilesModel
{
    /// <summary>
    /// A new kind needs an entry in the materials dictionary, or the lookup for its tiles throws.
    /// Word and Badge would not complain: their default arms would treat it as a noble gas.
    /// </summary>
    private enum Kind
    {
        Metal,
        Metalloid,
        NonMetal,
        NobleGas,
    }

    /// <summary>
    /// Position gives the atomic number (index + 1), so inserting or reordering rows renumbers the
    /// tiles. Symbols must be unique because ToDictionary throws on a duplicate key, and this field
    /// must stay above Names because static initialisers run in textual order.
    /// </summary>
    private static readonly (string Symbol, string Name, Kind Kind)[] Elements =
    [
        ("H", "Hydrogen", Kind.NonMetal), ("He", "Helium", Kind.NobleGas), ("Li", "Lithium", Kind.Metal), ("Be", "Beryllium", Kind.Metal),
        ("B", "Boron", Kind.Metalloid), ("C", "Carbon", Kind.NonMetal), ("N", "Nitrogen", Kind.NonMetal), ("O", "Oxygen", Kind.NonMetal),
        ("F", "Fluorine", Kind.NonMetal), ("Ne", "Neon", Kind.NobleGas), ("Na", "Sodium", Kind.Metal), ("Mg", "Magnesium", Kind.Metal),
        ("Al", "Aluminium", Kind.Metal), ("Si", "Silicon", Kind.Metalloid), ("P", "Phosphorus", Kind.NonMetal), ("S", "Sulfur", Kind.NonMetal),
        ("Cl", "Chlorine", Kind.NonMetal), ("Ar", "Argon", Kind.NobleGas), ("K", "Potassium", Kind.Metal), ("Ca", "Calcium", Kind.Metal),
    ];

    /// <summary>Each tile's name as a pupil reads it, by the tile's object name (its symbol).</summary>
    public static IReadOnlyDictionary<string, string> Names { get; } = Elements
        .Select((e, i) => (e.Symbol, Name: $"{e.Name} · {e.Symbol} · {i + 1} · {Word(e.Kind)}"))
        .ToDictionary(e => e.Symbol, e => e.Name);

    /// <summary>
    /// Leaves 0.01 beyond the 0.2 tile width, which keeps neighbouring tiles apart.
    /// </summary>
    private const float Cell = 0.21f;
    private const int Rows = 4;

    public static SceneObject Build(LessonMaterials materials)
    {
        var root = Parts.Group(null, "ElementTiles");
        var table = Parts.Group(root, "TableParent", new Vector3(0, -0.5f, 1.2f));
        var tiles = Parts.Group(table, "Tiles");
        // Authored in the flat layout, so choosing "Flat" first changes nothing.
        var layout = tiles.AddComponent(new ObjectCollectionLayout { Surface = LayoutSurface.Plane, Facing = LayoutFacing.ParentForward, Radius = 1.6f, RadialRange = 180, Rows = Rows, CellWidth = Cell, CellHeight = Cell });
        var faces = new Dictionary<Kind, Material>
        {
            [Kind.Metal] = materials.Lit("MetalTile", SKY, 0.3f),
            [Kind.Metalloid] = materials.Lit("MetalloidTile", YEL, 0.3f),
            [Kind.NonMetal] = materials.Lit("NonMetalTile", Light(GRN), 0.3f),
            [Kind.NobleGas] = materials.Lit("NobleGasTile", Light(PUR), 0.3f),
        };
        var ink = materials.Unlit("TileInk", BLK);
        // One slab mesh serves all the tiles; only the material and the face differ.
        var body = MeshShapes.Slab(MeshShapes.RoundedRectOutline(0.2f, 0.2f, 0.025f), 0.02f);
        for (var i = 0; i < Elements.Length; i++)
        {
            var (symbol, name, kind) = Elements[i];
            var tile = Parts.Mesh(tiles, symbol, body, faces[kind]);
            // The offset is half the slab's 0.02 depth plus 0.0005, on the −z side that faces the
            // camera, so the ink does not coincide with the tile's surface.
            Parts.Mesh(tile, "Face", Face(i + 1, symbol, name, kind), ink, new Vector3(0, 0, -0.0105f));
        }
        // Has to follow the loop, since the tiles are created without positions of their own.
        layout.UpdateCollection();
        Legend(materials, root, faces);
        return root;
    }

    private static string Word(Kind kind) => kind switch
    {
        Kind.Metal => "metal",
        Kind.Metalloid => "metalloid",
        Kind.NonMetal => "non-metal",
        _ => "noble gas",
    };

    /// <summary>The tile's face: number top-left, badge top-right, big symbol in the middle, name below.</summary>
    private static Mesh Face(int number, string symbol, string name, Kind kind)
    {
        // Offsets are from the tile's centre, whose edges lie at ±0.1. The widest badge, the
        // metalloid's, reaches x = 0.07 + 1.25 × 0.016 = 0.09, just inside the edge.
        var pieces = new List<Mesh>
        {
            MeshOps.Moved(StrokeText.Build(number.ToString(CultureInfo.InvariantCulture), 0.028f, BLK), new Vector3(-0.082f, 0.05f, 0)),
            MeshOps.Moved(StrokeText.Build(symbol, 0.07f, BLK, TextAlign.Centre), new Vector3(0, -0.03f, 0)),
            MeshOps.Moved(StrokeText.Build(name, 0.019f, BLK, TextAlign.Centre, weight: 1.5f), new Vector3(0, -0.079f, 0)),
            MeshOps.Moved(Badge(kind, 0.016f), new Vector3(0.07f, 0.065f, 0)),
        };
        return MeshOps.Merge("face", pieces);
    }

    /// <summary>The badge shape of a kind, <paramref name="r"/> in radius, flat and facing −z.</summary>
    private static Mesh Badge(Kind kind, float r)
    {
        // Each shape is scaled differently from r so that the badges look similar in size. The
        // outlines written out here run anticlockwise in x–y; keep that order when editing points.
        var outline = kind switch
        {
            Kind.Metal => new Vector2[] { new(-r, -r), new(r, -r), new(r, r), new(-r, r) },
            Kind.Metalloid => [new(0, -r * 1.25f), new(r * 1.25f, 0), new(0, r * 1.25f), new(-r * 1.25f, 0)],
            Kind.NonMetal => MeshShapes.EllipseOutline(r * 1.1f, r * 1.1f, 16),
            _ => [new(-r * 1.2f, -r), new(r * 1.2f, -r), new(0, r * 1.1f)],
        };
        return MeshOps.Paint(MeshShapes.Slab(outline, 0.001f), BLK);
    }

    private static void Legend(LessonMaterials materials, SceneObject root, Dictionary<Kind, Material> faces)
    {
        // Hangs from the root rather than the tile group, so the layout does not move it.
        var legend = Parts.Group(root, "Legend", new Vector3(0, 0.15f, 1.8f));
        Parts.Mesh(legend, "Panel", MeshShapes.Slab(MeshShapes.RoundedRectOutline(1.5f, 0.16f, 0.03f), 0.01f), materials.Lit("LegendPanel", WHT, 0.2f));
        (Kind Kind, string Word)[] entries = [(Kind.Metal, "METAL"), (Kind.Metalloid, "METALLOID"), (Kind.NonMetal, "NON-METAL"), (Kind.NobleGas, "NOBLE GAS")];
        for (var i = 0; i < entries.Length; i++)
        {
            // The left edge of an entry: −0.68, −0.32, 0.04, 0.40. A fifth would start at 0.76,
            // beyond the panel's edge at 0.75.
            var x = -0.68f + (i * 0.36f);
            // Shifted by half its 0.07 width so its left edge falls on x; the word then starts
            // 0.015 past its right edge.
            var swatch = Parts.Mesh(legend, entries[i].Word, MeshShapes.Slab(MeshShapes.RoundedRectOutline(0.07f, 0.07f, 0.01f), 0.01f), faces[entries[i].Kind], new Vector3(x + 0.035f, 0, -0.008f));
            Parts.Mesh(swatch, "Badge", Badge(entries[i].Kind, 0.018f), materials.Unlit("LegendBadge", BLK), new Vector3(0, 0, -0.0055f));
            Parts.Mesh(legend, entries[i].Word + "Word", StrokeText.Build(entries[i].Word, 0.026f, BLK), materials.Unlit("LegendInk", BLK), new Vector3(x + 0.085f, -0.013f, -0.006f));
        }
    }
}
