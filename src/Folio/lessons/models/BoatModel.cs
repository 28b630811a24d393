/*
 * Builds the boat course as a tree of named objects under one root that has no parent. Build lays
 * the water and its overlay, then has Boat, Buoys and ForeverTag hang their parts on the root,
 * while Hull and Shore only return meshes. The pieces share one frame: y 0 is the water's surface,
 * +x is the boat's way and +z leads to the shore. The overlay and the closing tag start hidden, so
 * something else must show them. Nothing is kept here between calls.
 */
using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// The boat course: water 20 × 6 (with the hidden hatch overlay of the frictionless run), the boat
/// (1.2 long, bow towards +x, at x 0) with its motor, propeller and the motion and friction arrows,
/// ten numbered buoys every unit from 0 to 9 behind its path, and hills along the far shore.
/// </summary>
internal static class BoatModel
{
    public static SceneObject Build(LessonMaterials materials)
    {
        var root = Parts.Group(null, "BoatFriction");
        var water = materials.OfShader("scroll_water", "Water", SKY.WithAlpha(0.85f));
        water.MainTextureOffset = Vector2.Zero;
        Parts.Mesh(root, "Water", Shapes.Heightfield(20f, 6f, (_, _) => 0, 20), water, new Vector3(5, 0, 0));
        var hatch = materials.UnlitSeeThrough("IdealOverlay", WHT, 0.3f);
        // The scale is 12 over a length of 20 and 3.6 over a width of 6, both 0.6 a unit, so the
        // lines keep their slant; change both together.
        hatch.MainTexture = Textures.Hatch();
        // About two hatch lines a unit: finer ones shimmer into moiré at the camera's distance.
        hatch.MainTextureScale = new Vector2(12, 3.6f);
        // Raised 0.01 above the water, because two flat sheets at the same height would flicker
        // through each other.
        Parts.Hidden(Parts.Mesh(root, "IdealOverlay", Shapes.Heightfield(20f, 6f, (_, _) => 0, 4), hatch, new Vector3(5, 0.01f, 0)));
        Boat(materials, root);
        Buoys(materials, root);
        Parts.Mesh(root, "Shore", Shore(), materials.Lit("Shore", GRN, 0.1f), new Vector3(5, 0, 3.4f));
        ForeverTag(materials, root);
        return root;
    }

    private static void Boat(LessonMaterials materials, SceneObject root)
    {
        var boat = Parts.Group(root, "Boat");
        Parts.Mesh(boat, "Hull", Hull(), materials.Lit("Hull", WHT, 0.5f));
        Parts.Mesh(boat, "Deck", MeshOps.Moved(Primitives.Box(0.95f, 0.03f, 0.36f), new Vector3(-0.05f, 0.135f, 0)), materials.Lit("Deck", Light(ORA), 0.2f));
        Parts.Mesh(boat, "Cabin", MeshOps.Moved(Primitives.Box(0.4f, 0.22f, 0.3f), new Vector3(-0.05f, 0.26f, 0)), materials.Lit("Cabin", WHT, 0.4f));
        var panes = new List<Mesh>();
        foreach (var x in (ReadOnlySpan<float>)[-0.15f, 0.05f])
        {
            // Each pane is 0.31 deep in a cabin 0.3 deep, so one box shows 0.005 of glass on both
            // sides; the 0.41 long box below does the same at front and back.
            panes.Add(MeshOps.Moved(Primitives.Box(0.13f, 0.08f, 0.31f), new Vector3(x, 0.29f, 0)));
        }
        panes.Add(MeshOps.Moved(Primitives.Box(0.41f, 0.07f, 0.22f), new Vector3(-0.05f, 0.29f, 0)));
        Parts.Mesh(boat, "Windows", MeshOps.Merge("windows", panes), materials.Lit("BoatWindows", BLK, 0.8f));

        var motor = Parts.Group(boat, "Motor", new Vector3(-0.66f, 0, 0));
        var dark = materials.Lit("Motor", DGR, 0.4f);
        Parts.Mesh(motor, "Head", MeshOps.Moved(Primitives.Box(0.14f, 0.2f, 0.13f), new Vector3(-0.03f, 0.24f, 0)), dark);
        Parts.Mesh(motor, "Leg", MeshOps.Moved(Primitives.Cylinder(0.025f, 0.36f, 12), new Vector3(-0.04f, -0.02f, 0)), dark);
        var propeller = new List<Mesh> { MeshOps.Transformed(Primitives.Cylinder(0.03f, 0.06f, 12), Vector3.Zero, new Vector3(0, 0, 90)) };
        for (var i = 0; i < 3; i++)
        {
            // The blade is twisted 25 degrees about its own length first, then turned about the x
            // axis to 0, 120 or 240 degrees; the other order would not give the three blades the
            // same pitch.
            var blade = MeshOps.Transformed(Primitives.Box(0.02f, 0.09f, 0.04f), new Vector3(0, 0.05f, 0), new Vector3(0, 25, 0));
            propeller.Add(MeshOps.Transformed(blade, Vector3.Zero, new Vector3(i * 120f, 0, 0)));
        }
        Parts.Mesh(motor, "Propeller", MeshOps.Merge("propeller", propeller), dark, new Vector3(-0.1f, -0.17f, 0));

        var motion = Parts.Group(boat, "MotionArrow", new Vector3(-0.3f, 0.72f, 0));
        Parts.Mesh(motion, "Arrow", MeshShapes.Slab(MeshShapes.ArrowOutline(0.9f, 0.08f, 0.2f, 0.2f), 0.02f), materials.Lit("MotionArrow", BLU, 0.3f));
        // The half turn about z points this arrow against the motion arrow, which uses the same
        // kind of outline unturned.
        var friction = Parts.Group(boat, "FrictionArrow", new Vector3(0.3f, 0.5f, 0), new Vector3(0, 0, 180));
        var outline = MeshShapes.ArrowOutline(0.6f, 0.08f, 0.2f, 0.2f);
        var hatch = new List<Mesh> { MeshShapes.Lines(outline, 0.018f, true) };
        // Seven slanted strokes, starting at x 0.04, 0.10 and so on to 0.40, fill the shaft
        // between y -0.04 and 0.04.
        for (var x = 0.04f; x < 0.42f; x += 0.06f)
        {
            hatch.Add(MeshShapes.Lines([new(x, -0.04f), new(x + 0.05f, 0.04f)], 0.012f, false));
        }
        Parts.Mesh(friction, "Arrow", MeshOps.Merge("friction arrow", hatch), materials.Unlit("FrictionArrow", VER));

        // Foam left behind at the stern; it stays where it fell (world space), and the clips key its rate to the speed.
        Parts.Particles(boat, "Wake", materials.Particles("Wake", WHT), new Vector3(-0.66f, 0.03f, 0), p =>
        {
            p.Shape = EmitterShape.Box;
            p.ShapeBox = new Vector3(0.06f, 0.01f, 0.3f);
            p.RateOverTime = 0;
            p.StartSpeed = new FloatRange(0.02f, 0.06f);
            p.StartLifetime = new FloatRange(1.5f, 2.5f);
            p.StartSize = new FloatRange(0.08f, 0.14f);
            p.StartColor = WHT.WithAlpha(0.9f);
            p.ColorOverLifetime = true;
            p.SizeOverLifetime = true;
            p.SizeAtBirth = 0.6f;
            p.SizeAtDeath = 1.4f;
            // With lives of up to 2.5 seconds, a steady rate below 120 a second stays under this
            // cap.
            p.MaxParticles = 300;
        });
    }

    /// <summary>"…and on for ever": shown near the right edge as the frictionless boat leaves the view.</summary>
    private static void ForeverTag(LessonMaterials materials, SceneObject root)
    {
        var tag = Parts.Hidden(Parts.Group(root, "ForeverTag", new Vector3(7.3f, 1.45f, -0.4f)));
        Parts.Mesh(tag, "Plate", MeshShapes.Slab(MeshShapes.RoundedRectOutline(3.0f, 0.32f, 0.08f), 0.01f), materials.UnlitSeeThrough("ForeverPlate", DGR, 0.85f), new Vector3(0, 0, 0.01f));
        // The text sits 0.014 nearer the viewer's side (-z) than the plate's origin, so the plate
        // does not cover it.
        Parts.Mesh(tag, "Text", StrokeText.Build("...and on for ever", 0.16f, WHT, TextAlign.Centre), materials.Unlit("ForeverText", WHT), new Vector3(0, -0.07f, -0.004f));
    }

    /// <summary>The hull lofted through five sections from the square stern to the pointed bow.</summary>
    private static Mesh Hull()
    {
        (float X, float Width, float Depth, float Lift)[] sections = [(-0.6f, 0.2f, 0.14f, 0), (-0.3f, 0.22f, 0.17f, 0), (0.05f, 0.21f, 0.17f, 0.01f), (0.38f, 0.15f, 0.14f, 0.03f), (0.62f, 0.015f, 0.05f, 0.08f)];
        var rings = new List<IReadOnlyList<Vector3>>();
        foreach (var (x, w, d, lift) in sections)
        {
            var ring = new List<Vector3>();
            for (var k = 0; k < 24; k++)
            {
                // Every ring starts at the same angle and has 24 points, so point k of one section
                // meets point k of the next in the loft.
                var a = k * MathF.Tau / 24;
                var s = MathF.Sin(a);
                // The lower half uses the section's depth and the upper half a fixed 0.12. At x
                // 0.05 the ring runs from -0.17 + 0.05 = -0.12 up to 0.12 + 0.05 = 0.17.
                var y = s < 0 ? d * s : 0.12f * s;
                ring.Add(new Vector3(x, y + 0.04f + lift, w * MathF.Cos(a)));
            }
            rings.Add(ring);
        }
        var hull = MeshShapes.Loft(rings);
        // An orange stripe between 0.06 and 0.1, light grey below the waterline at 0, and white
        // elsewhere.
        return MeshOps.Paint(hull, (p, _) => p.Y > 0.06f && p.Y < 0.1f ? ORA : (p.Y < 0.0f ? Light(LGR) : WHT));
    }

    private static void Buoys(LessonMaterials materials, SceneObject root)
    {
        var body = materials.Lit("Buoy", WHT, 0.4f);
        var plate = materials.Unlit("BuoyNumberPlate", WHT);
        var ink = materials.Unlit("BuoyNumber", BLK);
        var buoys = Parts.Group(root, "Buoys");
        // Bands 0.1 tall are counted from the buoy's foot at y -0.1: y -0.05 gives 0, yellow, and
        // y 0.05 gives 1, black. The cone starts at 0.2, where the cylinder ends, so the bands run
        // on through it.
        var mesh = MeshOps.Paint(MeshOps.Merge("buoy", [
            MeshOps.Moved(Primitives.Cylinder(0.12f, 0.3f, 20), new Vector3(0, 0.05f, 0)),
            MeshOps.Moved(Primitives.Cone(0.12f, 0.25f, 20), new Vector3(0, 0.325f, 0)),
        ]), (p, _) => ((int)MathF.Floor((p.Y + 0.1f) / 0.1f) % 2 == 0) ? YEL : BLK);
        for (var i = 0; i < 10; i++)
        {
            // The index is both the x position and the number shown, so the buoys read as a
            // distance scale.
            var buoy = Parts.Group(buoys, $"Buoy{i}", new Vector3(i, 0, 1.0f));
            Parts.Mesh(buoy, "Body", mesh, body);
            var tag = Parts.Group(buoy, "Number", new Vector3(0, 0.7f, 0));
            Parts.Mesh(tag, "Plate", MeshShapes.Slab(MeshShapes.RoundedRectOutline(0.2f, 0.22f, 0.04f), 0.01f), plate);
            Parts.Mesh(tag, "Digit", StrokeText.Build(i.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.14f, BLK, TextAlign.Centre), ink, new Vector3(0, -0.07f, -0.008f));
        }
    }

    private static Mesh Shore()
    {
        var outline = new List<Vector2> { new(-10, -0.2f) };
        // 41 ridge points, half a unit apart, run from -10 to 10 between two corners sunk to -0.2,
        // below the water; set at x 5, the shore spans -5 to 15.
        for (var i = 0; i <= 40; i++)
        {
            var x = -10 + (i * 0.5f);
            outline.Add(new Vector2(x, 0.4f + (0.9f * Noise.Fbm(x * 0.25f, 1.5f)) + (0.4f * MathF.Sin(x * 0.4f))));
        }
        outline.Add(new Vector2(10, -0.2f));
        return MeshShapes.Slab(outline, 0.8f);
    }
}
