using System.Globalization;
using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// A liquid-in-glass thermometer 1.8 tall held over a table, its origin at the bulb's centre (where the
/// lesson's trigger goes): glass stem and bulb, the red liquid with its column (pivot at the top of the
/// bulb, scale 0.7 = 20 °C), the scale card from −50 to +50 °C, a stand, the room behind, and the warm
/// water bowl and the ice tray waiting on the table at either side.
/// </summary>
internal static class ThermometerModel
{
    /// <summary>The bulb's trigger: a sphere round it that the dishes reach when they are at the bulb.</summary>
    public const float BulbTriggerRadius = 0.14f;

    private const float ColumnBase = 0.075f;
    private const float ColumnLength = 1.2f;
    private const float TableTop = -0.45f;

    /// <summary>Where the warm water waits on the table, and where it stands with the bulb dipped in it.</summary>
    public static readonly Vector3 HotBowlAway = new(-0.85f, TableTop, -0.1f);
    public static readonly Vector3 HotBowlAtBulb = new(-0.16f, -0.19f, -0.02f);

    /// <summary>The bowl's room: 0.46 across and 0.16 tall, standing on its origin.</summary>
    public static readonly Vector3 HotBowlSize = new(0.46f, 0.16f, 0.46f);

    public static readonly Vector3 IceTrayAway = new(0.85f, TableTop, -0.1f);
    public static readonly Vector3 IceTrayAtBulb = new(0.24f, -0.16f, -0.02f);

    /// <summary>The tray's room with its ice: 0.42 by 0.3 and 0.13 tall.</summary>
    public static readonly Vector3 IceTraySize = new(0.42f, 0.13f, 0.3f);

    /// <summary>The reading in degrees Celsius of a column scale: 0 is −50 °C, 1 is +50 °C.</summary>
    public static float Celsius(float columnScale) => (columnScale * 100f) - 50f;

    public static SceneObject Build(LessonMaterials materials)
    {
        var root = Parts.Group(null, "Thermometer");
        var glass = materials.SeeThrough("Glass", LGR, 0.25f);
        Parts.Mesh(root, "Stem", Stem(), glass);
        Parts.Mesh(root, "Bulb", Primitives.Sphere(0.09f, 32, 16), glass);
        Parts.Mesh(root, "Bore", MeshOps.Moved(Primitives.Cylinder(0.012f, 1.55f, 12), new Vector3(0, 0.07f + 0.775f, 0)), materials.SeeThrough("Bore", WHT, 0.2f));
        var liquid = materials.Lit("Liquid", VER, 0.5f);
        Parts.Mesh(root, "BulbLiquid", Primitives.Sphere(0.075f, 28, 14), liquid);
        var column = MeshOps.Moved(Primitives.Cylinder(0.011f, ColumnLength, 12), new Vector3(0, ColumnLength / 2, 0));
        Parts.Mesh(root, "Column", column, liquid, new Vector3(0, ColumnBase, 0), default, new Vector3(1, 0.7f, 1));
        ScaleCard(materials, root);
        Stand(materials, root);
        Room(materials, root);
        HotBowl(materials, root);
        IceTray(materials, root);
        return root;
    }

    private static Mesh Stem()
    {
        var profile = new List<Vector2> { new(0.05f, 0.07f), new(0.05f, 1.67f) };
        for (var i = 1; i <= 6; i++)
        {
            var a = i * MathF.PI / 12;
            profile.Add(new Vector2(MathF.Cos(a) * 0.05f, 1.67f + (MathF.Sin(a) * 0.05f)));
        }
        profile.Add(new Vector2(0, 1.72f));
        return Shapes.Lathe(profile, 24);
    }

    /// <summary>Degrees Celsius to height: −50 °C at the column's base, +50 °C at its full length.</summary>
    private static float HeightOf(float celsius) => ColumnBase + ((celsius + 50f) / 100f * ColumnLength);

    private static void ScaleCard(LessonMaterials materials, SceneObject root)
    {
        var card = Parts.Mesh(root, "ScaleCard", MeshOps.Moved(Primitives.Box(0.4f, 1.45f, 0.02f), new Vector3(0.04f, 0.68f, 0.07f)), materials.Lit("ScaleCard", WHT, 0.1f));
        var marks = new List<Mesh>();
        for (var c = -50; c <= 50; c += 2)
        {
            var y = HeightOf(c);
            var tall = c % 10 == 0;
            marks.Add(MeshOps.Moved(Primitives.Box(tall ? 0.06f : 0.03f, 0.005f, 0.002f), new Vector3(0.055f + (tall ? 0.03f : 0.015f), y, 0.058f)));
            if (tall)
            {
                marks.Add(MeshOps.Moved(StrokeText.Build(c.ToString(CultureInfo.InvariantCulture), 0.032f, BLK), new Vector3(0.125f, y - 0.016f, 0.057f)));
            }
        }
        marks.Add(MeshOps.Moved(StrokeText.Build("°C", 0.05f, BLK), new Vector3(0.1f, 1.34f, 0.057f)));
        Parts.Mesh(card, "Ticks", MeshOps.Merge("ticks", marks), materials.Unlit("Ticks", BLK));
    }

    private static void Stand(LessonMaterials materials, SceneObject root)
    {
        var metal = materials.Lit("Stand", DGR, 0.5f);
        var stand = MeshOps.Merge("stand", [
            MeshOps.Moved(Primitives.Box(0.3f, 0.03f, 0.25f), new Vector3(0.45f, TableTop + 0.015f, 0.25f)),
            MeshOps.Moved(Primitives.Cylinder(0.015f, 1.9f, 12), new Vector3(0.45f, TableTop + 0.95f, 0.25f)),
            MeshShapes.Rod(new Vector3(0.45f, 1.2f, 0.25f), new Vector3(0.2f, 1.2f, 0.09f), 0.012f),
            MeshOps.Moved(Primitives.Box(0.06f, 0.08f, 0.04f), new Vector3(0.2f, 1.2f, 0.08f)),
        ]);
        Parts.Mesh(root, "Stand", stand, metal);
    }

    private static void Room(LessonMaterials materials, SceneObject root)
    {
        var room = Parts.Group(root, "Room");
        var wood = MeshOps.Paint(MeshShapes.Block(3.2f, 0.08f, 1.4f, 24), (p, _) => MathF.Sin((p.X * 30f) + (Noise.Fbm(p * 3f) * 6f)) > 0.6f ? Color.Lerp(Light(ORA), ORA, 0.4f) : Light(ORA));
        Parts.Mesh(room, "Table", wood, materials.Lit("Table", WHT, 0.2f), new Vector3(0, TableTop - 0.04f, 0.1f));
        Parts.Mesh(room, "Wall", Primitives.Box(5f, 3.2f, 0.05f), materials.Lit("Wall", LGR, 0.05f), new Vector3(0, 0.6f, 0.85f));
        var window = Parts.Group(room, "Window", new Vector3(-1.3f, 0.95f, 0.82f));
        Parts.Mesh(window, "Panes", Primitives.Box(0.9f, 0.9f, 0.01f), materials.Unlit("WindowPanes", Light(SKY)));
        var frame = MeshOps.Merge("frame", [
            MeshOps.Moved(Primitives.Box(0.96f, 0.05f, 0.03f), new Vector3(0, 0.45f, 0)),
            MeshOps.Moved(Primitives.Box(0.96f, 0.05f, 0.03f), new Vector3(0, -0.45f, 0)),
            MeshOps.Moved(Primitives.Box(0.05f, 0.96f, 0.03f), new Vector3(0.45f, 0, 0)),
            MeshOps.Moved(Primitives.Box(0.05f, 0.96f, 0.03f), new Vector3(-0.45f, 0, 0)),
            Primitives.Box(0.03f, 0.9f, 0.03f),
            Primitives.Box(0.9f, 0.03f, 0.03f),
        ]);
        Parts.Mesh(window, "Frame", frame, materials.Lit("WindowFrame", WHT, 0.3f), new Vector3(0, 0, -0.01f));
    }

    /// <summary>The warm water: a lathed bowl with water in it and a wavy-lines icon above, on the table to the left.</summary>
    private static void HotBowl(LessonMaterials materials, SceneObject root)
    {
        var bowl = Parts.Group(root, "HotBowl", HotBowlAway);
        var profile = new List<Vector2>();
        for (var i = 0; i <= 8; i++)
        {
            var t = i / 8f;
            profile.Add(new Vector2(0.12f + (0.11f * MathF.Sin(t * MathF.PI / 2)), 0.16f * t));
        }
        for (var i = 8; i >= 0; i--)
        {
            var t = i / 8f;
            profile.Add(new Vector2(0.1f + (0.1f * MathF.Sin(t * MathF.PI / 2)), 0.015f + (0.145f * t)));
        }
        profile.Add(new Vector2(0, 0.015f));
        Parts.Mesh(bowl, "Bowl", Shapes.Lathe(profile, 40), materials.Lit("Bowl", ORA, 0.5f));
        Parts.Mesh(bowl, "Water", MeshShapes.Disc(0.19f, 40), materials.Lit("WarmWater", Light(BLU), 0.8f), new Vector3(0, 0.12f, 0));
        var waves = new List<Mesh>();
        for (var k = 0; k < 3; k++)
        {
            var pts = new List<Vector2>();
            for (var j = 0; j <= 12; j++)
            {
                var y = j / 12f * 0.18f;
                pts.Add(new Vector2(((k - 1) * 0.06f) + (0.015f * MathF.Sin(y * 45f)), y));
            }
            waves.Add(MeshShapes.Lines(pts, 0.01f, false));
        }
        Parts.Mesh(bowl, "WavyLines", MeshOps.Merge("wavy lines", waves), materials.Unlit("WavyLines", WHT), new Vector3(0, 0.22f, -0.05f));
    }

    /// <summary>The ice: a grey tray with three rounded, see-through ice cubes and a snowflake icon, on the table to the right.</summary>
    private static void IceTray(LessonMaterials materials, SceneObject root)
    {
        var tray = Parts.Group(root, "IceTray", IceTrayAway);
        var walls = MeshOps.Merge("tray", [
            MeshOps.Moved(Primitives.Box(0.42f, 0.02f, 0.3f), new Vector3(0, 0.01f, 0)),
            MeshOps.Moved(Primitives.Box(0.42f, 0.08f, 0.02f), new Vector3(0, 0.04f, -0.14f)),
            MeshOps.Moved(Primitives.Box(0.42f, 0.08f, 0.02f), new Vector3(0, 0.04f, 0.14f)),
            MeshOps.Moved(Primitives.Box(0.02f, 0.08f, 0.3f), new Vector3(-0.2f, 0.04f, 0)),
            MeshOps.Moved(Primitives.Box(0.02f, 0.08f, 0.3f), new Vector3(0.2f, 0.04f, 0)),
        ]);
        Parts.Mesh(tray, "Tray", walls, materials.Lit("Tray", MGR, 0.4f));
        var cube = MeshOps.Paint(MeshOps.Displaced(MeshShapes.Block(0.1f, 0.1f, 0.1f, 6), (p, _) => -0.35f * MathF.Max(0, p.Length() - 0.06f)), (p, _) => MathF.Abs(Noise.Fbm(p * 25f) - 0.5f) < 0.03f ? WHT : Light(SKY));
        var ice = new List<Mesh>();
        ReadOnlySpan<float> xs = [-0.12f, 0f, 0.12f];
        for (var i = 0; i < xs.Length; i++)
        {
            ice.Add(MeshOps.Transformed(cube, new Vector3(xs[i], 0.075f, (i - 1) * 0.02f), new Vector3(0, i * 20f, 0)));
        }
        Parts.Mesh(tray, "IceCubes", MeshOps.Merge("ice", ice), materials.SeeThrough("Ice", WHT, 0.7f));
        var flake = new List<Mesh>();
        for (var k = 0; k < 3; k++)
        {
            var a = k * MathF.PI / 3;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.08f;
            flake.Add(MeshShapes.Lines([-d, d], 0.01f, false));
            foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var tip = d * s * 0.7f;
                var side = new Vector2(-d.Y, d.X) * 0.25f;
                flake.Add(MeshShapes.Lines([tip + (d * s * 0.2f) + side, tip, tip + (d * s * 0.2f) - side], 0.008f, false));
            }
        }
        Parts.Mesh(tray, "Snowflake", MeshOps.Merge("snowflake", flake), materials.Unlit("Snowflake", BLU), new Vector3(0, 0.3f, -0.05f));
    }
}
