/*
 * Builds the scene tree of a hydroelectric dam out of procedural meshes, materials and particle
 * emitters. Build makes the root and hands it to one helper for each section, and the helpers
 * attach their parts to it. Water and electricity run towards −x: from the lake through the
 * penstock to the turbine, then from the transformer over the pylons to the homes. Height is the
 * common ground function: it shapes the terrain and also sets the footing of pylons, wires and
 * houses, so a change to it moves them too. Other positions are fixed numbers that must agree
 * across methods, above all around the pipe's mouth and TurbineAt.
 */
using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// A valley 6 × 4 dammed across at x = 0: the reservoir upstream (+x) at y 1.2, the dam wall with its
/// two gates and a window showing the penstock, the cut-away powerhouse downstream with the turbine and
/// generator on one shaft, the transformer, three pylons with wires, five homes and the river.
/// </summary>
internal static class WaterDamModel
{
    /// <summary>
    /// The dam's crest is at 1.5 and the lake bed at −0.25, so the water is 1.45 deep at mid-valley
    /// and stays 0.3 below the crest.
    /// </summary>
    private const float WaterLevel = 1.2f;
    /// <summary>
    /// World position of the runner's centre. The penstock and its water end by it, while
    /// Powerhouse reads only its Y and repeats the x of −1.0 as its own group position, so a
    /// sideways move needs both changed.
    /// </summary>
    private static readonly Vector3 TurbineAt = new(-1.0f, 0.25f, 0);

    /// <summary>The two gates, shut across the pipe's mouth on the reservoir side.</summary>
    public static readonly (string Name, Vector3 Shut)[] Gates = [("Gate1", new(0.49f, 0.55f, -0.16f)), ("Gate2", new(0.49f, 0.55f, 0.16f))];

    /// <summary>
    /// The root has no parent, so the caller places the returned tree in a scene.
    /// </summary>
    public static SceneObject Build(LessonMaterials materials)
    {
        var root = Parts.Group(null, "WaterDam");
        Parts.Mesh(root, "Terrain", Terrain(), materials.Lit("Terrain", WHT, 0.1f));
        var reservoir = materials.OfShader("scroll_water", "Reservoir", SKY.WithAlpha(0.85f));
        reservoir.MainTextureOffset = Vector2.Zero;
        // The sheet is centred on x 1.725 and 2.55 long, so it runs from the dam's upstream face
        // at 0.45 to the terrain's edge at 3.0. It spans the full valley width; the shoreline is
        // simply where the rising slopes come up through it.
        var lake = MeshOps.Moved(Shapes.Heightfield(2.55f, 4f, (_, _) => 0, 16), new Vector3(1.725f, WaterLevel, 0));
        Parts.Mesh(root, "Reservoir", lake, reservoir);

        Dam(materials, root);
        // The same points shape the pipe and guide the water, which keeps the dots inside it. The
        // path starts just outside the dam's face at gate height and stops 0.3 short of the
        // turbine's centre, the length of a blade; the water's path adds the centre itself.
        var penstock = new List<Vector3> { new(0.5f, 0.55f, 0), new(0.1f, 0.5f, 0), new(-0.35f, 0.32f, 0), TurbineAt + new Vector3(0.3f, 0, 0) };
        Parts.Mesh(root, "Penstock", MeshShapes.HalfPipe(penstock, 0.12f, Vector3.UnitZ), materials.Lit("Penstock", MGR, 0.5f));
        PathDots.Add(materials, root, "PenstockWater", [.. MeshShapes.Sample(penstock, 24), TurbineAt], SKY, 0.07f, 1.2f, 0, glow: true);
        Powerhouse(materials, root);
        Power(materials, root);
        Town(materials, root);
        var river = materials.OfShader("scroll_water", "River", Light(BLU).WithAlpha(0.9f));
        river.MainTextureOffset = Vector2.Zero;
        // These points lie 0.02 above the flat valley floor and roughly follow the channel that
        // Height carves, so the two should be changed together.
        var riverPath = new List<Vector3> { new(-1.45f, 0.02f, 0.15f), new(-1.9f, 0.02f, 0.25f), new(-2.4f, 0.02f, 0.45f), new(-3.0f, 0.02f, 0.5f) };
        Parts.Mesh(root, "River", MeshShapes.Ribbon(riverPath, 0.34f), river);
        Parts.Particles(root, "Foam", materials.Particles("Foam", WHT), riverPath[0] + new Vector3(0.05f, 0.03f, 0), p =>
        {
            p.Shape = EmitterShape.Cone;
            p.ShapeRadius = 0.12f;
            p.ConeAngle = 50;
            // With a rate of zero no foam is emitted over time until the rate is raised.
            p.RateOverTime = 0;
            p.StartSpeed = new FloatRange(0.15f, 0.35f);
            p.StartLifetime = new FloatRange(0.5f, 0.9f);
            p.StartSize = new FloatRange(0.03f, 0.06f);
            p.GravityModifier = 0.03f;
            p.ColorOverLifetime = true;
            p.ColorAtDeath = WHT.WithAlpha(0);
        });
        return root;
    }

    /// <summary>
    /// Ground height at a point: a flat floor for |z| up to width, then a smooth rise over the next
    /// 0.75 to top. At x 1 and z 1.625 the rise is 0.5, giving −0.25 + 2.1 × 0.5 = 0.8 before
    /// noise. The noise is scaled by rise, so the floor stays level for the buildings. The floor's
    /// step at x 0.3 falls within the thickness of the dam's foot.
    /// </summary>
    private static float Height(float x, float z)
    {
        var width = x > 0.3f ? 1.25f : x > -0.6f ? 0.9f : 1.5f;
        var floor = x > 0.3f ? -0.25f : 0f;
        var rise = Smooth(width, width + 0.75f, MathF.Abs(z));
        // The hill in front (−z) stays high round the lake and falls away downstream, opening the view of the town.
        var top = z < 0 ? float.Lerp(0.18f, 1.85f, Smooth(-1.0f, -0.2f, x)) : 1.85f;
        // A channel 0.05 deep with a Gaussian cross-section, starting downstream of x −1.3. Its
        // centre drifts from z 0.3 to about 0.56 at the edge, x −3.
        var river = x < -1.3f ? -0.05f * MathF.Exp(-MathF.Pow((z - 0.3f - ((x + 1.3f) * -0.15f)) / 0.2f, 2)) : 0f;
        return floor + ((top - floor) * rise) + (0.12f * rise * Noise.Fbm(x * 2.2f, z * 2.2f)) + river;
    }

    /// <summary>
    /// Smoothstep from 0 at a to 1 at b, level at both ends and clamped outside them. The two
    /// bounds must differ, as their difference is the divisor.
    /// </summary>
    private static float Smooth(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - (2 * t));
    }

    private static Mesh Terrain()
    {
        var mesh = MeshShapes.TerrainBlock(6f, 4f, Height, -0.45f, 72);
        // Near-vertical normals mark the block's cut sides and must be tested first, or the
        // steepness test would paint them as rock. Elsewhere, slopes steeper than about 44 degrees
        // are rock and the rest is grass.
        return MeshOps.Paint(mesh, (p, n) => MathF.Abs(n.Y) < 0.05f ? (p.Y < -0.2f ? Dark(Dark(ORA)) : Dark(ORA)) : n.Y < 0.72f ? MGR : GRN);
    }

    /// <summary>The dam wall (trapezoid, 1.5 high, 0.9 thick at the foot and 0.3 at the top, 3 wide) with a window at the pipe, and the two gates.</summary>
    private static void Dam(LessonMaterials materials, SceneObject root)
    {
        // Side view in x and y: upright towards the lake at x 0.45, sloping on the downstream side
        // from −0.45 at the foot to 0.15 at the crest.
        Vector2[] section = [new(-0.45f, 0), new(0.45f, 0), new(0.45f, 1.5f), new(0.15f, 1.5f)];
        var left = MeshShapes.Slab(section, 1.2f);
        var right = MeshShapes.Slab(section, 1.2f);
        // Where the sloping face stands at y 0.85: −0.45 + 0.34 = −0.11. The bridge over the
        // window thus continues the slope of the side pieces, which leave z −0.3 to 0.3 open below
        // it.
        var bridgeBase = -0.45f + (0.6f * 0.85f / 1.5f);
        var bridge = MeshShapes.Slab([new(bridgeBase, 0.85f), new(0.45f, 0.85f), new(0.45f, 1.5f), new(0.15f, 1.5f)], 0.6f);
        var dam = MeshOps.Merge("dam", [MeshOps.Moved(left, new Vector3(0, 0, -0.9f)), MeshOps.Moved(right, new Vector3(0, 0, 0.9f)), bridge]);
        // Formwork lines: faint horizontal bands every 0.25.
        var walls = MeshOps.Paint(dam, (p, _) => MathF.Abs((p.Y / 0.25f) - MathF.Round(p.Y / 0.25f)) < 0.04f ? MGR : LGR);
        Parts.Mesh(root, "DamWall", walls, materials.Lit("DamWall", WHT, 0.2f));
        var gate = materials.Lit("Gate", WHT, 0.3f);
        // The gates are 0.3 wide and centred at z ±0.16, so together they cover the 0.6 opening
        // with a gap of 0.02 between them.
        foreach (var (name, shut) in Gates)
        {
            Parts.Mesh(root, name, StripedGate(), gate, shut);
        }
    }

    /// <summary>A gate 0.3 wide and 0.4 high, orange with black diagonal stripes.</summary>
    private static Mesh StripedGate() =>
        MeshOps.Paint(MeshShapes.Block(0.06f, 0.4f, 0.3f, 16), (p, _) => MathF.Sin((p.Y + p.Z) * 40f) > 0.3f ? BLK : ORA);

    private static void Powerhouse(LessonMaterials materials, SceneObject root)
    {
        var house = Parts.Group(root, "Powerhouse", new Vector3(-1.0f, 0, 0));
        var wall = materials.Lit("PowerhouseWall", LGR, 0.2f);
        // Floor, back wall and two side walls: the front and the roof are cut away to show the machines.
        var shell = MeshOps.Merge("powerhouse", [
            MeshOps.Moved(Primitives.Box(0.95f, 0.05f, 0.95f), new Vector3(0, 0.025f, 0)),
            MeshOps.Moved(Primitives.Box(0.95f, 1.25f, 0.05f), new Vector3(0, 0.625f, 0.45f)),
            MeshOps.Moved(Primitives.Box(0.05f, 1.25f, 0.5f), new Vector3(-0.45f, 0.625f, 0.2f)),
            MeshOps.Moved(Primitives.Box(0.05f, 1.25f, 0.5f), new Vector3(0.45f, 0.625f, 0.2f)),
        ]);
        Parts.Mesh(house, "Building", shell, wall);

        // The group's origin is the runner's centre, so turning the group about y spins the runner
        // in place.
        var turbine = Parts.Group(house, "Turbine", new Vector3(0, TurbineAt.Y, 0));
        Parts.Mesh(turbine, "Runner", Runner(), materials.Lit("Turbine", YEL, 0.5f));
        Parts.Mesh(house, "Shaft", Primitives.Cylinder(0.03f, 0.75f, 12), materials.Lit("Shaft", MGR, 0.6f), new Vector3(0, 0.6f, 0));
        // The flipped inner cylinder turns its faces inwards to line the ring, and the clip opens
        // the front to show the rotor. The lining's radius of 0.3 leaves 0.04 clear around the
        // rotor's 0.26.
        var stator = MeshOps.Clip(MeshOps.Merge("stator", [Primitives.Cylinder(0.35f, 0.3f, 40), MeshOps.Flipped(Primitives.Cylinder(0.3f, 0.28f, 40))]), Vector3.UnitZ, -0.05f);
        Parts.Mesh(house, "GeneratorStator", stator, materials.Lit("Stator", DGR, 0.4f), new Vector3(0, 0.8f, 0));
        // Eight orange and eight dark sectors of 22.5 degrees make the rotation visible on an
        // otherwise plain cylinder. The factor must be a whole number for the pattern to close
        // where the angle wraps.
        var rotor = MeshOps.Paint(Primitives.Cylinder(0.26f, 0.26f, 48), (p, _) => MathF.Sin(MathF.Atan2(p.Z, p.X) * 8f) > 0 ? ORA : Dark(ORA));
        Parts.Mesh(house, "GeneratorRotor", rotor, materials.Lit("Rotor", WHT, 0.4f), new Vector3(0, 0.8f, 0));
    }

    /// <summary>The turbine's runner: a lathed hub and twelve curved blades of radius 0.3, spinning about y.</summary>
    private static Mesh Runner()
    {
        var hub = Shapes.Lathe([new(0, -0.1f), new(0.09f, -0.08f), new(0.1f, 0.06f), new(0.04f, 0.1f), new(0, 0.1f)], 24);
        var pieces = new List<Mesh> { hub };
        for (var i = 0; i < 12; i++)
        {
            // A flat trapezoid whose inner edge at 0.08 lies inside the hub, so no gap shows at
            // the root.
            var blade = MeshShapes.Slab([new(0.08f, -0.06f), new(0.3f, -0.03f), new(0.3f, 0.03f), new(0.08f, 0.06f)], 0.012f);
            pieces.Add(MeshOps.Transformed(blade, Vector3.Zero, new Vector3(0, i * 30f, 0) + new Vector3(35, 0, 0)));
        }
        return MeshOps.Merge("runner", pieces);
    }

    private static void Power(LessonMaterials materials, SceneObject root)
    {
        var metal = materials.Lit("Transformer", MGR, 0.4f);
        var transformer = Parts.Group(root, "Transformer", new Vector3(-1.75f, 0, -0.6f));
        var fins = new List<Mesh> { MeshOps.Moved(Primitives.Box(0.3f, 0.32f, 0.24f), new Vector3(0, 0.16f, 0)) };
        for (var k = 0; k < 6; k++)
        {
            // The fins are 0.34 deep against the tank's 0.24, so they stick out 0.05 at front and
            // back.
            fins.Add(MeshOps.Moved(Primitives.Box(0.012f, 0.26f, 0.34f), new Vector3(-0.12f + (k * 0.048f), 0.15f, 0)));
        }
        Parts.Mesh(transformer, "Body", MeshOps.Merge("transformer", fins), metal);
        var insulators = new List<Mesh>();
        for (var k = 0; k < 3; k++)
        {
            insulators.Add(MeshOps.Moved(Primitives.Cylinder(0.02f, 0.1f, 10), new Vector3(-0.08f + (k * 0.08f), 0.37f, 0)));
        }
        Parts.Mesh(transformer, "Insulators", MeshOps.Merge("insulators", insulators), materials.Lit("Insulator", BLK, 0.5f));

        Vector3[] towers = [new(-2.1f, 0, -0.3f), new(-2.5f, 0, -0.55f), new(-2.85f, 0, -0.9f)];
        var pylons = Parts.Group(root, "Pylons");
        var steel = materials.Lit("Pylon", DGR, 0.3f);
        for (var i = 0; i < towers.Length; i++)
        {
            Parts.Mesh(pylons, $"Pylon{i + 1}", Pylon(0.9f), steel, towers[i] + new Vector3(0, Height(towers[i].X, towers[i].Z), 0), new Vector3(0, 35, 0));
        }
        var wires = new List<Mesh>();
        // The tip of the middle insulator: its centre at 0.37 plus half its length of 0.1.
        var from = new Vector3(-1.75f, 0.42f, -0.6f);
        var points = new List<Vector3> { from };
        foreach (var t in towers)
        {
            points.Add(t + new Vector3(0, Height(t.X, t.Z) + 0.86f, 0));
        }
        // The last span ends by the second house, just above its ridge height of 0.23; moving that
        // house means moving this point.
        points.Add(new Vector3(-2.5f, 0.25f, -1.25f));
        var line = new List<Vector3>();
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var span = Catenary(points[i], points[i + 1], 0.08f);
            wires.Add(MeshShapes.Tube(span, 0.01f, 6, 24));
            // Neighbouring spans share an end point, so later ones drop their first. Four spans of
            // nine points give 9 + 3 × 8 = 33, with no zero-length step in the pulses' path.
            line.AddRange(i == 0 ? span : span.Skip(1));
        }
        Parts.Mesh(root, "PowerLines", MeshOps.Merge("wires", wires), materials.Lit("Wire", BLK, 0.2f));
        // Pulses of electricity ride just above the wire, so the wire does not hide them.
        PathDots.Add(materials, root, "Pulses", [.. line.Select(p => p + new Vector3(0, 0.012f, 0))], YEL, 0.06f, 0.8f, 0, glow: true);
    }

    /// <summary>A lattice tower of thin boxes: four legs narrowing upwards, cross braces and a cross-arm.</summary>
    private static Mesh Pylon(float height)
    {
        var pieces = new List<Mesh>();
        const float r = 0.006f;
        // A point on one leg at fraction t of the height. Bit 0 of the corner picks the side in x
        // and bit 1 the side in z.
        Vector3 Leg(int corner, float t)
        {
            var half = float.Lerp(0.14f, 0.04f, t);
            return new Vector3(((corner & 1) == 0 ? -1 : 1) * half, t * height, ((corner & 2) == 0 ? -1 : 1) * half);
        }
        // Corners in order around the square. Counting 0, 1, 2, 3 would join opposite corners and
        // run braces through the middle.
        ReadOnlySpan<int> ring = [0, 1, 3, 2];
        for (var c = 0; c < 4; c++)
        {
            pieces.Add(MeshShapes.Rod(Leg(c, 0), Leg(c, 1), r, 4));
        }
        for (var k = 0; k < 4; k++)
        {
            float t0 = k / 4f, t1 = (k + 1) / 4f;
            for (var s = 0; s < 4; s++)
            {
                int a = ring[s], b = ring[(s + 1) % 4];
                pieces.Add(MeshShapes.Rod(Leg(a, t0), Leg(b, t1), r * 0.7f, 4));
                pieces.Add(MeshShapes.Rod(Leg(a, t1), Leg(b, t1), r * 0.7f, 4));
            }
        }
        pieces.Add(MeshOps.Moved(Primitives.Box(0.36f, 0.02f, 0.03f), new Vector3(0, height * 0.93f, 0)));
        return MeshOps.Merge("pylon", pieces);
    }

    /// <summary>The points of a wire hanging between two points, sagging by <paramref name="sag"/> in the middle.</summary>
    private static List<Vector3> Catenary(Vector3 a, Vector3 b, float sag)
    {
        // A parabola stands in for the true curve: 4t(1 − t) is 0 at both ends and 1 at the
        // middle, so a sag of 0.08 drops the wire 0.06 at a quarter of the way.
        var pts = new List<Vector3>();
        for (var k = 0; k <= 8; k++)
        {
            var t = k / 8f;
            pts.Add(Vector3.Lerp(a, b, t) - new Vector3(0, sag * 4 * t * (1 - t), 0));
        }
        return pts;
    }

    private static void Town(LessonMaterials materials, SceneObject root)
    {
        var walls = materials.Lit("HouseWalls", WHT, 0.2f);
        var roofs = materials.Lit("HouseRoofs", Dark(VER), 0.2f);
        // One material serves the windows of all five houses, so changing its glow lights or
        // darkens the whole town together.
        var windows = materials.Glowing("HouseWindows", DGR, YEL);
        var town = Parts.Group(root, "Town");
        Vector3[] at = [new(-2.2f, 0, -1.15f), new(-2.5f, 0, -1.35f), new(-2.8f, 0, -1.1f), new(-2.35f, 0, -0.95f), new(-2.75f, 0, -1.45f)];
        for (var i = 0; i < at.Length; i++)
        {
            var ground = Height(at[i].X, at[i].Z);
            var house = Parts.Group(town, $"House{i + 1}", at[i] + new Vector3(0, ground, 0), new Vector3(0, (i * 23f) - 20f, 0));
            Parts.Mesh(house, "Walls", MeshOps.Moved(Primitives.Box(0.2f, 0.14f, 0.16f), new Vector3(0, 0.07f, 0)), walls);
            var roof = MeshOps.Transformed(MeshShapes.Slab([new(-0.11f, 0), new(0.11f, 0), new(0, 0.09f)], 0.18f), new Vector3(0, 0.14f, 0), Vector3.Zero);
            Parts.Mesh(house, "Roof", roof, roofs);
            var panes = new List<Mesh>();
            foreach (var x in (ReadOnlySpan<float>)[-0.05f, 0.05f])
            {
                // The wall's front is at z −0.08, so the panes stand slightly proud of it and do
                // not flicker against its surface.
                panes.Add(MeshOps.Moved(Primitives.Box(0.04f, 0.04f, 0.005f), new Vector3(x, 0.08f, -0.081f)));
            }
            Parts.Mesh(house, "Windows", MeshOps.Merge("windows", panes), windows);
        }
    }
}
