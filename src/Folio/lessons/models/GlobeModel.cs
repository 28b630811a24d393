using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// A globe of radius 1 on a wooden stand with a meridian ring: the Earth under a pivot tilted 23.4°,
/// its skin (map with grid and dashed equator, the "dissolve_cut" shader) over the layers inside — the
/// cut faces of the front-right quarter ringed crust, mantle, outer core and inner core — and the axis
/// through the poles with N and S, and the "you are here" pin.
/// </summary>
internal static class GlobeModel
{
    public const float Tilt = 23.4f;

    /// <summary>The layers' picture, made once and shared by every visit.</summary>
    private static readonly Lazy<Texture2D> Layering = new(LayerTexture);

    public static SceneObject Build(LessonMaterials materials)
    {
        var root = Parts.Group(null, "Globe");
        Stand(materials, root);
        var tilt = Parts.Group(root, "EarthTilt", default, new Vector3(0, 0, Tilt));
        var earth = Parts.Group(tilt, "Earth");
        var skin = materials.OfShader("dissolve_cut", "EarthSkin", WHT);
        skin.MainTexture = EarthMap.GlobeTextureWithGrid;
        skin.SetFloat("_CutoffHeight", 1.2f);
        skin.SetFloat("_NoiseStrength", 0.25f);
        Parts.Mesh(earth, "EarthSkin", Primitives.Sphere(1f, 64, 32), skin);
        EarthMap.Pin(materials, earth, DayNightModel.PinPlace.X, DayNightModel.PinPlace.Y);
        var layers = materials.Lit("EarthLayers", WHT, 0.2f);
        layers.MainTexture = Layering.Value;
        Parts.Mesh(tilt, "EarthLayers", Layers(), layers);
        Axis(materials, tilt, 1.25f, 0.01f);
        return root;
    }

    /// <summary>The axis through the poles with an "N" over the North Pole and an "S" under the South Pole.</summary>
    internal static void Axis(LessonMaterials materials, SceneObject tilt, float halfLength, float radius)
    {
        var axis = Parts.Mesh(tilt, "Axis", Primitives.Cylinder(radius, halfLength * 2, 12), materials.Lit("Axis", LGR, 0.4f));
        var ink = materials.Unlit("PoleGlyphs", BLK);
        var plate = materials.Unlit("PoleGlyphPlates", WHT);
        foreach (var (name, glyph, y) in new[] { ("NorthPole", "N", halfLength + 0.12f), ("SouthPole", "S", -halfLength - 0.12f) })
        {
            var sign = Parts.Group(axis, name, new Vector3(0, y, 0), new Vector3(0, 0, -Tilt));
            Parts.Mesh(sign, "Plate", MeshShapes.Slab(MeshShapes.EllipseOutline(0.1f, 0.1f, 24), 0.01f), plate);
            Parts.Mesh(sign, "Glyph", StrokeText.Build(glyph, 0.11f, BLK, TextAlign.Centre), ink, new Vector3(0, -0.055f, -0.008f));
        }
    }

    private static void Stand(LessonMaterials materials, SceneObject root)
    {
        var stand = Parts.Group(root, "Stand");
        var wood = materials.Lit("StandWood", Dark(ORA), 0.3f);
        var basePoints = new List<Vector2> { new(0, -1.5f), new(0.55f, -1.5f), new(0.58f, -1.45f), new(0.5f, -1.4f), new(0.2f, -1.35f), new(0.08f, -1.3f), new(0.06f, -1.2f), new(0, -1.2f) };
        Parts.Mesh(stand, "Base", Shapes.Lathe(basePoints, 40), wood);
        // The half meridian ring in the plane of the tilted axis, from pole to pole round the back-left.
        var ring = new List<Vector3>();
        var axis = new Vector3(-MathF.Sin(Tilt * MathF.PI / 180f), MathF.Cos(Tilt * MathF.PI / 180f), 0);
        var side = new Vector3(-axis.Y, axis.X, 0);
        for (var k = 0; k <= 24; k++)
        {
            var a = k * MathF.PI / 24;
            ring.Add(((axis * MathF.Cos(a)) + (side * MathF.Sin(a))) * 1.1f);
        }
        var bottom = Vector3.Normalize(-axis) * 1.1f;
        var meridian = MeshOps.Merge("meridian", [MeshShapes.Tube(ring, 0.025f, 10, 64), MeshShapes.Rod(new Vector3(0, -1.21f, 0), bottom + new Vector3(0, -0.02f, 0), 0.03f)]);
        Parts.Mesh(stand, "MeridianRing", meridian, materials.Lit("MeridianRing", ORA, 0.6f));
    }

    /// <summary>
    /// The two faces where the front-right quarter is cut out (world x > 0 and z < 0 from the centre):
    /// half discs built in world axes, then turned into the tilted frame so the cut lines up with the
    /// skin's, which the shader makes in world space. Their texture rings the layers.
    /// </summary>
    private static Mesh Layers()
    {
        var toLocal = Matrix4x4.CreateRotationZ(-Tilt * MathF.PI / 180f);
        var disc = MeshShapes.Disc(0.985f, 96);
        // On the plane x = 0, the half with z < 0, facing +x (into the cut).
        var faceX = MeshOps.Clip(MeshOps.Transformed(disc, Matrix4x4.CreateRotationZ(-MathF.PI / 2)), -Vector3.UnitZ);
        // On the plane z = 0, the half with x > 0, facing −z (into the cut, towards the viewer).
        var faceZ = MeshOps.Clip(MeshOps.Transformed(disc, Matrix4x4.CreateRotationX(-MathF.PI / 2)), Vector3.UnitX);
        return MeshOps.Transformed(MeshOps.Merge("layer faces", [faceX, faceZ]), toLocal);
    }

    /// <summary>The ring of a radius (a fraction of the Earth's): crust 0.97–0.99 (thickened to be seen), mantle to 0.55, outer core to 0.19, inner core.</summary>
    internal static Color LayerColor(float r) => r > 0.97f ? Dark(ORA) : r > 0.55f ? Light(VER) : r > 0.19f ? ORA : Light(YEL);

    /// <summary>The cut faces' picture over the disc's texture square: the layer rings, each with its own hatch.</summary>
    private static Texture2D LayerTexture()
    {
        const int size = 512;
        var t = new Texture2D(size, size, "earth layers");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = ((x + 0.5f) / size * 2f) - 1f;
                var v = ((y + 0.5f) / size * 2f) - 1f;
                var r = MathF.Sqrt((u * u) + (v * v)) * 0.985f;
                var c = LayerColor(r);
                var hatch = r > 0.97f ? false
                    : r > 0.55f ? (x + y) % 14 < 2
                    : r > 0.19f ? MathF.Sin((y * 0.5f) + (MathF.Sin(x * 0.08f) * 3f)) > 0.85f
                    : (x + y) % 10 < 2 || (x - y + size) % 10 < 2;
                t.SetPixel(x, y, hatch ? Dark(c) : c);
            }
        }
        t.Apply();
        return t;
    }
}
