using System.Globalization;
using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// A ramp 2 long at 35° whose foot meets a floor 8 long (ticks and numbers every 0.5 from the foot),
/// both covered by the rough surface (the ice surface hidden), the wooden block at the top of the ramp
/// with its motion and friction arrows, and the foam pad at the far end.
/// </summary>
internal static class WoodSlideModel
{
    /// <summary>The ramp's angle in degrees.</summary>
    public const float Slope = 35f;

    /// <summary>The ramp's length along its surface.</summary>
    public const float RampLength = 2f;

    /// <summary>How far down the ramp the block's centre sits at the start.</summary>
    public const float StartOnRamp = 0.25f;

    /// <summary>The block's centre above the ramp or floor (the covering plus half the block).</summary>
    public const float BlockLift = Surface + 0.1f;

    public const float BlockHalfLength = 0.15f;

    /// <summary>The foam pad's width along the floor, and its near face measured from the ramp's foot.</summary>
    public const float PadWidth = 0.2f;

    public const float PadFace = 7.75f;

    private const float Depth = 0.6f;
    private const float Surface = 0.02f;

    /// <summary>Half the length over which the block tips from the ramp onto the floor.</summary>
    private const float Tipping = 0.15f;

    public static readonly float Run = RampLength * MathF.Cos(Slope * MathF.PI / 180f);
    public static readonly float Rise = RampLength * MathF.Sin(Slope * MathF.PI / 180f);

    /// <summary>How far the block's centre travels down the ramp before it reaches the floor.</summary>
    public static float RampTravel => RampLength - StartOnRamp;

    /// <summary>Where the pad's centre sits for a squeeze <paramref name="scaleX"/> (1 at rest): its far face stays put.</summary>
    public static Vector3 PadCentre(float scaleX) => new(Run + PadFace + PadWidth - (PadWidth * scaleX / 2), 0.16f + Surface, 0);

    /// <summary>
    /// The block's local position and tilt (degrees about z) when its centre has travelled
    /// <paramref name="travel"/> from the start: down the ramp, tipping over the foot, then along the floor.
    /// </summary>
    public static (Vector3 Position, float Tilt) BlockPose(float travel)
    {
        var onRamp = OnRamp(StartOnRamp + travel);
        var onFloor = (new Vector3(Run + travel - RampTravel, BlockLift, 0), 0f);
        var blend = Math.Clamp((travel - RampTravel + Tipping) / (2 * Tipping), 0f, 1f);
        blend = blend * blend * (3 - (2 * blend));
        return (Vector3.Lerp(onRamp.Position, onFloor.Item1, blend), onRamp.Tilt + ((onFloor.Item2 - onRamp.Tilt) * blend));
    }

    private static (Vector3 Position, float Tilt) OnRamp(float alongRamp)
    {
        var down = new Vector3(MathF.Cos(Slope * MathF.PI / 180f), -MathF.Sin(Slope * MathF.PI / 180f), 0);
        var normal = new Vector3(-down.Y, down.X, 0);
        return (new Vector3(0, Rise, 0) + (down * alongRamp) + (normal * BlockLift), -Slope);
    }

    public static SceneObject Build(LessonMaterials materials)
    {
        var root = Parts.Group(null, "WoodRamp");
        Parts.Group(root, "Controllers");
        var grey = materials.Lit("Ramp", MGR, 0.2f);
        Parts.Mesh(root, "Ramp", MeshShapes.Slab([new(0, 0), new(Run, 0), new(0, Rise)], Depth), grey);
        Parts.Mesh(root, "Floor", MeshOps.Moved(Primitives.Box(8f, 0.1f, Depth), new Vector3(Run + 4f, -0.05f, 0)), grey);
        Parts.Mesh(root, "FloorScale", FloorScale(), materials.Unlit("FloorScale", BLK));

        var rough = Parts.Group(root, "RoughSurface");
        var bark = materials.Lit("RoughSurface", WHT, 0.05f);
        Parts.Mesh(rough, "RampRough", Covering(2f, true), bark, RampSurfaceCentre(), new Vector3(0, 0, -Slope));
        Parts.Mesh(rough, "FloorRough", Covering(8f, true), bark, new Vector3(Run + 4f, Surface / 2, 0));
        var ice = Parts.Hidden(Parts.Group(root, "IceSurface"));
        var glossy = materials.Lit("IceSurface", WHT, 0.9f);
        Parts.Mesh(ice, "RampIce", Covering(2f, false), glossy, RampSurfaceCentre(), new Vector3(0, 0, -Slope));
        Parts.Mesh(ice, "FloorIce", Covering(8f, false), glossy, new Vector3(Run + 4f, Surface / 2, 0));

        var (start, tilt) = BlockPose(0);
        var block = Parts.Mesh(root, "WoodBlock", Grain(), materials.Lit("WoodBlock", WHT, 0.2f), start, new Vector3(0, 0, tilt));

        // The arrows show only while the block slides: at rest nothing moves it and no friction acts along the floor.
        var motion = Parts.Hidden(Parts.Group(block, "MotionArrow", new Vector3(-0.1f, 0.28f, 0)));
        Parts.Mesh(motion, "Arrow", MeshShapes.Slab(MeshShapes.ArrowOutline(0.5f, 0.05f, 0.13f, 0.12f), 0.02f), materials.Lit("MotionArrow", BLU, 0.3f));
        var friction = Parts.Hidden(Parts.Group(block, "FrictionArrow", new Vector3(0.1f, 0.42f, 0), new Vector3(0, 0, 180)));
        var outline = MeshShapes.ArrowOutline(0.4f, 0.05f, 0.13f, 0.12f);
        var lines = new List<Mesh> { MeshShapes.Lines(outline, 0.012f, true) };
        for (var x = 0.03f; x < 0.26f; x += 0.045f)
        {
            lines.Add(MeshShapes.Lines([new(x, -0.025f), new(x + 0.035f, 0.025f)], 0.008f, false));
        }
        Parts.Mesh(friction, "Arrow", MeshOps.Merge("friction arrow", lines), materials.Unlit("FrictionArrow", VER));

        Parts.Mesh(root, "Pad", MeshOps.Paint(MeshShapes.Block(PadWidth, 0.32f, Depth, 8), (p, _) => Noise.Value(p * 40f) > 0.55f ? WHT : LGR), materials.Lit("Pad", WHT, 0.05f), PadCentre(1));
        return root;
    }

    private static Vector3 RampSurfaceCentre()
    {
        var mid = new Vector3(Run / 2, Rise / 2, 0);
        var normal = new Vector3(MathF.Sin(Slope * MathF.PI / 180f), MathF.Cos(Slope * MathF.PI / 180f), 0);
        return mid + (normal * (Surface / 2));
    }

    /// <summary>A thin covering slab along x: bumpy bark-brown when rough, glossy light blue with cracks when ice.</summary>
    private static Mesh Covering(float length, bool rough)
    {
        var slab = MeshShapes.Block(length, Surface, Depth, length > 4 ? 40 : 20);
        if (rough)
        {
            var bumpy = MeshOps.Displaced(slab, (p, n) => n.Y > 0.5f ? 0.006f * Noise.Fbm(p * 12f) : 0f);
            return MeshOps.Paint(bumpy, (p, _) => Color.Lerp(Dark(ORA), Dark(Dark(ORA)), Noise.Fbm(p * 10f)));
        }
        return MeshOps.Paint(slab, (p, _) => MathF.Abs(Noise.Fbm(p * 4f) - 0.5f) < 0.02f ? WHT : Light(SKY));
    }

    /// <summary>The block, 0.3 × 0.2 × 0.25, with growth rings round an axis along z.</summary>
    private static Mesh Grain() =>
        MeshOps.Paint(MeshShapes.Block(0.3f, 0.2f, 0.25f, 16), (p, _) =>
        {
            var r = new Vector2(p.X + 0.25f, p.Y + 0.15f).Length() + (0.01f * Noise.Value(p * 30f));
            return MathF.Sin(r * 120f) > 0.5f ? Dark(ORA) : ORA;
        });

    /// <summary>Ticks on the floor's front edge every 0.5 from the ramp's foot, and their numbers on its front face.</summary>
    private static Mesh FloorScale()
    {
        var pieces = new List<Mesh>();
        for (var i = 0; i <= 16; i++)
        {
            var x = Run + (i * 0.5f);
            var tall = i % 2 == 0;
            pieces.Add(MeshOps.Moved(Primitives.Box(0.015f, 0.004f, tall ? 0.12f : 0.07f), new Vector3(x, Surface + 0.002f, (-Depth / 2) + (tall ? 0.06f : 0.035f))));
            var label = (i * 0.5f).ToString(i % 2 == 0 ? "0" : "0.0", CultureInfo.InvariantCulture);
            pieces.Add(MeshOps.Moved(StrokeText.Build(label, 0.05f, BLK, TextAlign.Centre), new Vector3(x, -0.075f, (-Depth / 2) - 0.002f)));
        }
        return MeshOps.Merge("floor scale", pieces);
    }
}
