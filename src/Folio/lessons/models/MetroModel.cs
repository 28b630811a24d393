/*
 * Builds a metro car and its surroundings from primitive, swept, lathed and lofted meshes, and
 * returns them as one tree of named scene objects. Build makes the root and hands it to one helper
 * per assembly; the helpers are independent of each other, except that Floor calls DriverDesk with
 * the floor object it has just made. The helpers share one coordinate frame: x along the car, y 0
 * at the rail heads, z across. Many offsets are baked into vertices while the object stays at the
 * origin, so a child's position is often still in car coordinates. Parts line up only through
 * matching numbers, so a changed dimension must be followed through several methods.
 */
using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// A metro car 4 long along x (cab towards +x), assembled: body with its blue band, windows and eight
/// doors, roof with the pantograph touching the overhead wire at y 1.3, floor and seats, the cab with
/// windscreen, headlights and sign, two bogies with springs, four wheelsets with brakes, two motors
/// with gearboxes and the under-floor boxes; on a track in a tunnel with light tubes every 3 units.
/// </summary>
internal static class MetroModel
{
    /// <summary>
    /// Height of the floor's upper face above the rail heads. The body, doors, roof, cab and desk
    /// are measured from it, but the under-floor boxes and springs use plain numbers that fit its
    /// present value.
    /// </summary>
    private const float FloorTop = 0.4f;
    /// <summary>
    /// Added to FloorTop, this puts the top of the body at 0.4 + 0.68 = 1.08, where the roof
    /// begins.
    /// </summary>
    private const float BodyHeight = 0.68f;
    private const float BodyWidth = 0.8f;
    /// <summary>
    /// Serves both as the tread radius and as the height of the axle centres, which is what keeps
    /// the wheels standing on y 0.
    /// </summary>
    private const float WheelRadius = 0.15f;
    /// <summary>
    /// Axle positions along x, in rising order. Each pair lies 0.25 either side of a bogie centre
    /// at -1.3 or 1.3; Running writes those centres out separately, so move both together.
    /// </summary>
    private static readonly float[] Axles = [-1.55f, -1.05f, 1.05f, 1.55f];

    /// <summary>
    /// The helpers return nothing and attach their work below the root, so the root is the caller's
    /// only handle on the model.
    /// </summary>
    public static SceneObject Build(LessonMaterials materials)
    {
        var root = Parts.Group(null, "Metro");
        Body(materials, root);
        Roof(materials, root);
        // The wire's axis is at y 1.3, the same figure from which Roof works out the pantograph's
        // height. It spans x -5 to 5, like the track and the tunnel.
        Parts.Mesh(root, "OverheadWire", MeshShapes.Rod(new Vector3(-5, 1.3f, 0), new Vector3(5, 1.3f, 0), 0.01f, 8), materials.Lit("OverheadWire", BLK, 0.5f));
        Floor(materials, root);
        Cab(materials, root);
        Running(materials, root);
        Track(materials, root);
        Tunnel(materials, root);
        return root;
    }

    /// <summary>
    /// Adds the shell with its band and windows as children, but hangs the doors on the root, so
    /// moving the body object leaves them where they are.
    /// </summary>
    private static void Body(LessonMaterials materials, SceneObject root)
    {
        var section = MeshShapes.RoundedRectOutline(BodyWidth, BodyHeight, 0.12f, 4);
        // The outline lies in x–y and is extruded along z; the 90 degree turn about y lays that
        // length along x and the outline's width across the car. The lift centres it at y 0.74.
        var shell = MeshOps.Transformed(MeshShapes.Slab(section, 4f), new Vector3(0, FloorTop + (BodyHeight / 2), 0), new Vector3(0, 90, 0));
        var body = Parts.Mesh(root, "CarBody", shell, materials.Lit("CarBody", LGR, 0.5f));
        // Each strip is 0.01 thick and centred 0.004 outside the wall plane, so it spans 0.399 to
        // 0.409 from the centre line: slightly sunk in, with its outer face clear of the shell.
        var band = MeshOps.Merge("band", [
            MeshOps.Moved(Primitives.Box(4.0f, 0.08f, 0.01f), new Vector3(0, FloorTop + 0.12f, -(BodyWidth / 2) - 0.004f)),
            MeshOps.Moved(Primitives.Box(4.0f, 0.08f, 0.01f), new Vector3(0, FloorTop + 0.12f, (BodyWidth / 2) + 0.004f)),
        ]);
        Parts.Mesh(body, "Band", band, materials.Lit("BodyBand", BLU, 0.4f));
        var windows = new List<Mesh>();
        // Window centres interleave with the door centres below. For example, the window at -0.95
        // ends at -1.16 and the door at -1.35 ends at -1.18, leaving 0.02 between them; shifting
        // or widening either can make them overlap.
        foreach (var x in (ReadOnlySpan<float>)[-1.75f, -0.95f, -0.05f, 0.85f, 1.7f])
        {
            foreach (var z in (ReadOnlySpan<float>)[-1f, 1f])
            {
                windows.Add(MeshOps.Moved(Primitives.Box(0.42f, 0.24f, 0.01f), new Vector3(x, FloorTop + 0.42f, z * ((BodyWidth / 2) + 0.004f))));
            }
        }
        Parts.Mesh(body, "Windows", MeshOps.Merge("windows", windows), materials.Lit("CarWindows", BLK, 0.9f));

        // The dark pane is 0.024 thick in a 0.02 leaf, so it stands 0.002 proud on both faces.
        // That lets the same mesh serve both sides of the car without being turned.
        var door = MeshOps.Merge("door", [
            MeshOps.Paint(Primitives.Box(0.34f, 0.56f, 0.02f), Light(BLU)),
            MeshOps.Paint(MeshOps.Moved(Primitives.Box(0.2f, 0.22f, 0.024f), new Vector3(0, 0.1f, 0)), BLK),
        ]);
        // White, because the door's colours are painted on its vertices.
        var doorMaterial = materials.Lit("Doors", WHT, 0.5f);
        ReadOnlySpan<float> doorX = [-1.35f, -0.5f, 0.4f, 1.28f];
        // Runs on across both sides: doors 1 to 4 are on the -z side by rising x, 5 to 8 on the +z
        // side. Reordering either loop would change which door bears which name.
        var n = 1;
        foreach (var z in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (var x in doorX)
            {
                // Centred 0.012 outside the wall, the leaf spans 0.402 to 0.422, so it clears the
                // shell and covers the band, whose outer face is at 0.409.
                Parts.Mesh(root, $"Door{n++}", door, doorMaterial, new Vector3(x, FloorTop + 0.3f, z * ((BodyWidth / 2) + 0.012f)));
            }
        }
    }

    /// <summary>
    /// Adds the roof slab and, as its child, the pantograph, which therefore follows the roof when
    /// that is moved.
    /// </summary>
    private static void Roof(LessonMaterials materials, SceneObject root)
    {
        var roofTop = FloorTop + BodyHeight;
        var roof = Parts.Mesh(root, "Roof", MeshOps.Moved(Primitives.Box(3.9f, 0.05f, 0.6f), new Vector3(0, roofTop + 0.025f, 0)), materials.Lit("Roof", DGR, 0.4f));
        // The roof's height is baked into its mesh, so this child still needs the full height:
        // 1.08 + 0.05 = 1.13, the slab's upper face.
        var pantograph = Parts.Group(roof, "Pantograph", new Vector3(0.6f, roofTop + 0.05f, 0));
        var metal = materials.Lit("Pantograph", BLK, 0.5f);
        // Height of the head's underside above the group: 1.3 - 1.13 - 0.02 = 0.15. The head is
        // 0.02 thick, so its top comes out at exactly 1.3, the axis of the wire.
        var headY = 1.3f - (roofTop + 0.05f) - 0.02f;
        var arms = new List<Mesh>();
        foreach (var z in (ReadOnlySpan<float>)[-0.18f, 0.18f])
        {
            // On each side two lower rods lean in from x -0.25 and 0.25 to a shared knee at x 0,
            // and two upper rods spread again to -0.2 and 0.2. The z factors 0.8 and 0.6 draw the
            // frame together as it rises, from 0.18 to 0.144 to 0.108.
            arms.Add(MeshShapes.Rod(new Vector3(-0.25f, 0, z), new Vector3(0, headY * 0.55f, z * 0.8f), 0.01f, 6));
            arms.Add(MeshShapes.Rod(new Vector3(0, headY * 0.55f, z * 0.8f), new Vector3(-0.2f, headY, z * 0.6f), 0.01f, 6));
            arms.Add(MeshShapes.Rod(new Vector3(0.25f, 0, z), new Vector3(0, headY * 0.55f, z * 0.8f), 0.01f, 6));
            arms.Add(MeshShapes.Rod(new Vector3(0, headY * 0.55f, z * 0.8f), new Vector3(0.2f, headY, z * 0.6f), 0.01f, 6));
        }
        arms.Add(MeshOps.Moved(Primitives.Box(0.6f, 0.02f, 0.04f), new Vector3(0, 0.01f, 0)));
        Parts.Mesh(pantograph, "Arms", MeshOps.Merge("arms", arms), metal);
        Parts.Mesh(pantograph, "PanHead", MeshOps.Moved(Primitives.Box(0.08f, 0.02f, 0.6f), new Vector3(0, headY + 0.01f, 0)), metal);
    }

    /// <summary>
    /// Adds the floor slab and, as its children, the seats, poles and driver's desk, so all of them
    /// travel with the floor.
    /// </summary>
    private static void Floor(LessonMaterials materials, SceneObject root)
    {
        // Lowered by half its thickness so that its upper face is at FloorTop; the underside is
        // then at 0.35, where the springs and under-floor boxes end.
        var floor = Parts.Mesh(root, "Floor", MeshOps.Moved(Primitives.Box(4f, 0.05f, BodyWidth), new Vector3(0, FloorTop - 0.025f, 0)), materials.Lit("Floor", MGR, 0.2f));
        // Side view of a bench: the back rises to 0.42 at x 0 and the cushion reaches out to x
        // 0.16. The back has to stay at x 0, because the turns below send the outline's +x towards
        // the middle of the car.
        var seat = MeshShapes.Slab([new(0, 0), new(0.16f, 0), new(0.16f, 0.18f), new(0.04f, 0.2f), new(0.04f, 0.42f), new(0, 0.42f)], 0.5f);
        var seats = new List<Mesh>();
        // The first four window centres; the fifth, at 1.7, gets no bench, which leaves room for
        // the driver's place.
        ReadOnlySpan<float> xs = [-1.75f, -0.95f, -0.05f, 0.85f];
        foreach (var x in xs)
        {
            // Seats face inwards along the walls: the L turned so its back is against the wall.
            seats.Add(MeshOps.Transformed(seat, new Vector3(x, FloorTop, -(BodyWidth / 2) + 0.03f), new Vector3(0, -90, 0)));
            seats.Add(MeshOps.Transformed(seat, new Vector3(x, FloorTop, (BodyWidth / 2) - 0.03f), new Vector3(0, 90, 0)));
        }
        Parts.Mesh(floor, "Seats", MeshOps.Merge("seats", seats), materials.Lit("Seats", ORA, 0.3f));
        var poles = new List<Mesh>();
        // The same x values as the doors in Body, so each pole stands between a facing pair of
        // doors; change the two lists together.
        foreach (var x in (ReadOnlySpan<float>)[-1.35f, -0.5f, 0.4f, 1.28f])
        {
            poles.Add(MeshShapes.Rod(new Vector3(x, FloorTop, 0), new Vector3(x, FloorTop + BodyHeight - 0.04f, 0), 0.012f, 8));
        }
        Parts.Mesh(floor, "Poles", MeshOps.Merge("poles", poles), materials.Lit("Poles", YEL, 0.6f));
        DriverDesk(materials, floor);
    }

    /// <summary>The driver's place at the front of the floor, hidden by the cab until the train comes apart: desk with its screen and lever, and the seat.</summary>
    private static void DriverDesk(LessonMaterials materials, SceneObject floor)
    {
        // The group's origin is on the floor's upper face, so heights inside it count from the
        // floor. The driver's seat, at local x -0.3, is at 1.52 along the car.
        var desk = Parts.Group(floor, "DriverDesk", new Vector3(1.82f, FloorTop, 0));
        var console = MeshOps.Merge("console", [
            MeshOps.Moved(Primitives.Box(0.16f, 0.3f, 0.6f), new Vector3(0.02f, 0.15f, 0)),
            MeshOps.Transformed(Primitives.Box(0.2f, 0.03f, 0.6f), new Vector3(-0.01f, 0.31f, 0), new Vector3(0, 0, -20)),
        ]);
        Parts.Mesh(desk, "Console", console, materials.Lit("Console", DGR, 0.4f));
        // Shares the tilt and x of the console's sloping top. With its centre 0.02 higher, its
        // underside just meets that surface.
        Parts.Mesh(desk, "Screen", MeshOps.Transformed(Primitives.Box(0.1f, 0.008f, 0.18f), new Vector3(-0.01f, 0.33f, -0.12f), new Vector3(0, 0, -20)), materials.Unlit("DeskScreen", SKY));
        var lever = MeshOps.Merge("lever", [
            MeshShapes.Rod(new Vector3(-0.02f, 0.32f, 0.14f), new Vector3(-0.08f, 0.42f, 0.14f), 0.01f, 6),
            MeshOps.Moved(Primitives.Sphere(0.022f, 10, 8), new Vector3(-0.08f, 0.42f, 0.14f)),
        ]);
        Parts.Mesh(desk, "Lever", lever, materials.Lit("Lever", VER, 0.5f));
        var seat = MeshOps.Merge("driver seat", [
            MeshOps.Moved(Primitives.Box(0.18f, 0.04f, 0.2f), new Vector3(-0.3f, 0.2f, 0.05f)),
            MeshOps.Moved(Primitives.Box(0.04f, 0.24f, 0.2f), new Vector3(-0.4f, 0.34f, 0.05f)),
            MeshShapes.Rod(new Vector3(-0.3f, 0, 0.05f), new Vector3(-0.3f, 0.2f, 0.05f), 0.02f, 8),
        ]);
        Parts.Mesh(desk, "DriverSeat", seat, materials.Lit("DriverSeat", BLU, 0.3f));
    }

    /// <summary>
    /// Lofts the nose from five cross-sections and adds the windscreen, lights and sign. The group
    /// starts at x 2, so x inside it is the distance ahead of the body's end.
    /// </summary>
    private static void Cab(LessonMaterials materials, SceneObject root)
    {
        var cab = Parts.Group(root, "Cab", new Vector3(2f, 0, 0));
        var rings = new List<IReadOnlyList<Vector3>>();
        for (var k = 0; k <= 4; k++)
        {
            var t = k / 4f;
            var x = t * 0.35f;
            // Squaring t makes the taper start gently and steepen towards the tip: halfway along,
            // the width factor is still 0.9125, and at the tip it is 0.65, giving a width of 0.52.
            var shrink = 1f - (0.35f * t * t);
            // The corner segment count must stay the same for every ring, since Loft joins points
            // by index; 3 segments give 4 points per corner, 16 per ring.
            var outline = MeshShapes.RoundedRectOutline(BodyWidth * shrink, BodyHeight * (1f - (0.15f * t * t)), 0.12f * shrink + 0.02f, 3);
            var ring = new List<Vector3>();
            foreach (var o in outline)
            {
                // Stands the outline across the car: its x becomes z and its y becomes height. The
                // last term lowers the centre by up to 0.03 at the tip.
                ring.Add(new Vector3(x, FloorTop + (BodyHeight / 2) + o.Y - (0.03f * t * t), o.X));
            }
            rings.Add(ring);
        }
        Parts.Mesh(cab, "Nose", MeshShapes.Loft(rings), materials.Lit("CabNose", LGR, 0.5f));
        // The turn about z leans the top edge back towards the car.
        var screen = MeshOps.Transformed(Primitives.Box(0.01f, 0.26f, 0.44f), new Vector3(0.33f, FloorTop + 0.45f, 0), new Vector3(0, 0, 25));
        Parts.Mesh(cab, "Windscreen", screen, materials.Lit("Windscreen", BLK, 0.9f));
        // The cylinders are turned to point along x and centred on the nose's end plane at 0.35,
        // so half of their 0.02 thickness shows.
        var lights = MeshOps.Merge("headlights", [
            MeshOps.Transformed(Primitives.Cylinder(0.035f, 0.02f, 16), new Vector3(0.35f, FloorTop + 0.16f, -0.2f), new Vector3(0, 0, 90)),
            MeshOps.Transformed(Primitives.Cylinder(0.035f, 0.02f, 16), new Vector3(0.35f, FloorTop + 0.16f, 0.2f), new Vector3(0, 0, 90)),
        ]);
        Parts.Mesh(cab, "Headlights", lights, materials.Unlit("Headlights", WHT));
        // Slabs and stroke text face -z; the -90 degree turn points that side forward, along +x.
        var sign = Parts.Group(cab, "DestinationSign", new Vector3(0.3f, FloorTop + 0.62f, 0), new Vector3(0, -90, 0));
        Parts.Mesh(sign, "Panel", MeshShapes.Slab(MeshShapes.RoundedRectOutline(0.36f, 0.08f, 0.01f), 0.01f), materials.Unlit("SignPanel", BLK));
        // In the sign's own frame -z is the front, so this offset holds the text just ahead of the
        // panel. The drop is about half the text size, to centre it.
        Parts.Mesh(sign, "Text", StrokeText.Build("Line 1", 0.045f, YEL, TextAlign.Centre), materials.Unlit("SignText", YEL), new Vector3(0, -0.022f, -0.006f));
    }

    /// <summary>
    /// Adds the running gear: bogies, motors, wheelsets, under-floor boxes and couplers. Each
    /// bogie, motor and wheelset is a separate group under the root, so moving a bogie does not
    /// carry its motor or wheels along.
    /// </summary>
    private static void Running(LessonMaterials materials, SceneObject root)
    {
        var frame = materials.Lit("Bogie", DGR, 0.3f);
        var spring = materials.Lit("Springs", YEL, 0.4f);
        for (var b = 0; b < 2; b++)
        {
            var x = b == 0 ? -1.3f : 1.3f;
            var bogie = Parts.Group(root, $"Bogie{b + 1}", new Vector3(x, 0, 0));
            var h = MeshOps.Merge("frame", [
                MeshOps.Moved(Primitives.Box(1.0f, 0.08f, 0.06f), new Vector3(0, 0.2f, -0.36f)),
                MeshOps.Moved(Primitives.Box(1.0f, 0.08f, 0.06f), new Vector3(0, 0.2f, 0.36f)),
                MeshOps.Moved(Primitives.Box(0.12f, 0.08f, 0.72f), new Vector3(0, 0.2f, 0)),
            ]);
            Parts.Mesh(bogie, "Frame", h, frame);
            var springs = new List<Mesh>();
            foreach (var sx in (ReadOnlySpan<float>)[-0.25f, 0.25f])
            {
                // The springs stand 0.25 either side of the bogie centre, directly above the
                // axles, and on the side beams at z -0.36 and 0.36.
                foreach (var sz in (ReadOnlySpan<float>)[-0.36f, 0.36f])
                {
                    var helix = Shapes.Helix(0.035f, 4, 0.11f, 12);
                    // The coil starts on the frame's upper face, 0.2 + 0.04 = 0.24, and its 0.11
                    // rise ends at 0.35, the floor's underside.
                    springs.Add(MeshOps.Moved(Shapes.Sweep(helix, _ => 0.008f, 60, 6), new Vector3(sx, 0.24f, sz)));
                }
            }
            Parts.Mesh(bogie, "Springs", MeshOps.Merge("springs", springs), spring);
            var motor = Parts.Group(root, $"Motor{b + 1}", new Vector3(x, 0.2f, 0));
            Parts.Mesh(motor, "Housing", Finned(), materials.Lit("Motor", ORA, 0.5f), default, new Vector3(90, 0, 0));
            // Sign(-x) puts the gearbox on the side towards the middle of the car: for the motor
            // at -1.3 it is at -1.12, for the one at 1.3 at 1.12, each close to the inner axle of
            // its bogie.
            Parts.Mesh(motor, "Gearbox", MeshOps.Moved(Primitives.Box(0.16f, 0.16f, 0.12f), new Vector3(0.18f * MathF.Sign(-x), -0.03f, 0.12f)), materials.Lit("Gearbox", DGR, 0.4f));

            // The small gear on the motor's shaft drives the big one on the way to the axle; they face the viewer once the motor comes out.
            var gears = MeshOps.Merge("gears", [
                MeshShapes.Slab(GearOutline(0.05f, 10), 0.015f),
                MeshOps.Moved(MeshShapes.Slab(GearOutline(0.085f, 16), 0.015f), new Vector3(0.13f * MathF.Sign(-x), -0.06f, 0)),
            ]);
            // Just past the housing's end at z -0.14. The gear centres are about 0.143 apart and
            // the radii add up to 0.135, so the two outlines do not overlap.
            Parts.Mesh(motor, "Gears", gears, materials.Lit("Gears", LGR, 0.7f), new Vector3(0, 0, -0.16f));
        }
        // Profile points are radius and distance along the axle. It starts and ends at radius 0,
        // which closes both faces; the tread at 0.15 steps out to a flange at 0.175.
        var wheel = Shapes.Lathe([new(0, -0.035f), new(WheelRadius, -0.035f), new(WheelRadius, 0.01f), new(WheelRadius + 0.025f, 0.02f), new(WheelRadius + 0.025f, 0.035f), new(0, 0.035f)], 28);
        // The 0.07 shift along the disc's own axis is turned with it below, so discs placed at z
        // -0.16 and 0.16 end up at -0.23 and 0.23, between the calipers' faces.
        var disc = MeshOps.Moved(Primitives.Cylinder(0.1f, 0.02f, 24), new Vector3(0, 0.07f, 0));
        for (var i = 0; i < Axles.Length; i++)
        {
            // With its centre one wheel radius up, the tread touches y 0 while the flange reaches
            // 0.025 below the rail head.
            var set = Parts.Group(root, $"Wheelset{i + 1}", new Vector3(Axles[i], WheelRadius, 0));
            Parts.Mesh(set, "Axle", Primitives.Cylinder(0.03f, 0.82f, 12), materials.Lit("Axle", MGR, 0.6f), default, new Vector3(90, 0, 0));
            var wheels = MeshOps.Merge("wheels", [
                MeshOps.Transformed(wheel, new Vector3(0, 0, -0.3f), new Vector3(-90, 0, 0)),
                MeshOps.Transformed(wheel, new Vector3(0, 0, 0.3f), new Vector3(90, 0, 0)),
            ]);
            Parts.Mesh(set, "Wheels", wheels, materials.Lit("Wheels", MGR, 0.7f));
            var brakes = MeshOps.Merge("brakes", [
                MeshOps.Transformed(disc, new Vector3(0, 0, -0.16f), new Vector3(-90, 0, 0)),
                MeshOps.Transformed(disc, new Vector3(0, 0, 0.16f), new Vector3(90, 0, 0)),
                MeshOps.Moved(Primitives.Box(0.05f, 0.06f, 0.05f), new Vector3(0.1f, 0.04f, -0.23f)),
                MeshOps.Moved(Primitives.Box(0.05f, 0.06f, 0.05f), new Vector3(0.1f, 0.04f, 0.23f)),
            ]);
            Parts.Mesh(set, "Brakes", brakes, materials.Lit("Brakes", PUR, 0.5f));
        }
        var boxes = Parts.Group(root, "UnderfloorBoxes");
        var dark = materials.Lit("UnderfloorBox", DGR, 0.3f);
        var icon = materials.Unlit("BoxIcons", YEL);
        (string Name, float X, Mesh Icon)[] kinds =
        [
            ("Inverter", -0.5f, MeshShapes.Slab([new(0.02f, 0.07f), new(-0.03f, 0), new(0.0f, 0), new(-0.02f, -0.07f), new(0.03f, 0.0f), new(0.0f, 0.0f)], 0.004f)),
            ("BatteryBox", 0.05f, StrokeText.Build("+-", 0.07f, YEL, TextAlign.Centre)),
            ("Compressor", 0.55f, MeshShapes.Lines(MeshShapes.EllipseOutline(0.05f, 0.05f, 16), 0.012f, true)),
        ];
        // Each box spans y 0.19 to 0.35, so it hangs against the floor's underside, and together
        // they fill x -0.7 to 0.75, between the bogie frames that end at -0.8 and 0.8.
        foreach (var (name, x, decal) in kinds)
        {
            var box = Parts.Mesh(boxes, name, MeshOps.Moved(Primitives.Box(0.4f, 0.16f, 0.5f), new Vector3(x, 0.27f, 0)), dark);
            // The box's offset is baked into its mesh, so the icon repeats x and height. It sits
            // 0.006 in front of the face at z -0.25; the battery's text is lowered by half its
            // 0.07 size to centre it.
            Parts.Mesh(box, "Icon", decal, icon, new Vector3(x, 0.27f - (name == "BatteryBox" ? 0.035f : 0), -0.256f));
        }
        // One coupler at each end, apart so the exploded view can pull them away along the car.
        var couplers = Parts.Group(root, "Couplers");
        // Modelled with its head towards +x, which suits the front end; the rear one is turned 180
        // degrees about y to point the other way.
        var coupler = MeshOps.Merge("coupler", [
            MeshOps.Transformed(Primitives.Cylinder(0.04f, 0.2f, 12), Vector3.Zero, new Vector3(0, 0, 90)),
            MeshOps.Moved(Primitives.Box(0.08f, 0.12f, 0.14f), new Vector3(0.12f, 0, 0)),
        ]);
        var couplerMaterial = materials.Lit("Couplers", MGR, 0.4f);
        Parts.Mesh(couplers, "CouplerRear", coupler, couplerMaterial, new Vector3(-2.1f, 0.3f, 0), new Vector3(0, 180, 0));
        Parts.Mesh(couplers, "CouplerFront", coupler, couplerMaterial, new Vector3(2.42f, 0.3f, 0));
    }

    /// <summary>A spur gear's outline in the x–y plane: <paramref name="teeth"/> flat-topped teeth round a disc of <paramref name="radius"/>.</summary>
    private static Vector2[] GearOutline(float radius, int teeth)
    {
        // Four points per tooth, in order of angle: root, tip, tip, root. With 10 teeth the pitch
        // is 36 degrees, so the first tooth has its roots at 0 and 27 and its flat top from 9 to
        // 18; the gap runs on to the next root at 36.
        var points = new Vector2[teeth * 4];
        var depth = radius * 0.18f;
        for (var i = 0; i < teeth; i++)
        {
            var a = i * MathF.Tau / teeth;
            var step = MathF.Tau / teeth / 4;
            ReadOnlySpan<float> radii = [radius - depth, radius, radius, radius - depth];
            for (var k = 0; k < 4; k++)
            {
                var angle = a + (k * step);
                points[(i * 4) + k] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radii[k];
            }
        }
        return points;
    }

    /// <summary>A motor housing about y: a cylinder of radius 0.12 with cooling fins round it.</summary>
    private static Mesh Finned()
    {
        // Starts on the axis, as the last point ends on it, so the lathed housing is closed at
        // both ends.
        var profile = new List<Vector2> { new(0, -0.14f) };
        for (var k = 0; k <= 12; k++)
        {
            var y = -0.13f + (k * 0.0217f);
            // Even steps sit at 0.12 and odd ones at 0.135, which makes six ridges. Ending on the
            // even step 12 keeps both ends of the housing at the smaller radius.
            profile.Add(new Vector2(k % 2 == 0 ? 0.12f : 0.135f, y));
        }
        profile.Add(new Vector2(0, 0.14f));
        return Shapes.Lathe(profile, 24);
    }

    /// <summary>
    /// Builds downwards from the rail heads at y 0: rails to -0.1, sleepers from there to -0.16,
    /// and ballast around -0.17.
    /// </summary>
    private static void Track(LessonMaterials materials, SceneObject root)
    {
        var track = Parts.Group(root, "Track");
        Vector2[] profile = [new(-0.04f, -0.1f), new(0.04f, -0.1f), new(0.04f, -0.085f), new(0.01f, -0.075f), new(0.01f, -0.03f), new(0.03f, -0.02f), new(0.03f, 0), new(-0.03f, 0), new(-0.03f, -0.02f), new(-0.01f, -0.03f), new(-0.01f, -0.075f), new(-0.04f, -0.085f)];
        // Turned like the car's shell, so the 10 unit extrusion runs along x. The profile's top is
        // at y 0, so no lift is needed.
        var rail = MeshOps.Transformed(MeshShapes.Slab(profile, 10f), Vector3.Zero, new Vector3(0, 90, 0));
        Parts.Mesh(track, "Rails", MeshOps.Merge("rails", [MeshOps.Moved(rail, new Vector3(0, 0, -0.3f)), MeshOps.Moved(rail, new Vector3(0, 0, 0.3f))]), materials.Lit("Rails", MGR, 0.8f));
        var sleepers = new List<Mesh>();
        for (var x = -4.8f; x <= 4.8f; x += 0.6f)
        {
            sleepers.Add(MeshOps.Moved(Primitives.Box(0.16f, 0.06f, 1.0f), new Vector3(x, -0.13f, 0)));
        }
        Parts.Mesh(track, "Sleepers", MeshOps.Merge("sleepers", sleepers), materials.Lit("Sleepers", Dark(ORA), 0.2f));
        // The z² term rounds the bed off towards its edges: at z 0.8 it is 0.064 lower than at the
        // middle, before the noise is added.
        var ballast = MeshOps.Moved(Shapes.Heightfield(10f, 1.6f, (x, z) => (0.04f * Noise.Value(x * 18f, z * 18f)) - (0.1f * z * z), 64), new Vector3(0, -0.17f, 0));
        Parts.Mesh(track, "Ballast", MeshOps.Paint(ballast, (p, _) => Color.Lerp(MGR, DGR, Noise.Value(p * 25f))), materials.Lit("Ballast", WHT, 0.1f));
    }

    /// <summary>The far half of a round tunnel (radius 2.2 about x) behind the train, up to its crown so the parts lifted above it stay in view, lit by tubes every 3 units.</summary>
    private static void Tunnel(LessonMaterials materials, SceneObject root)
    {
        var tunnel = Parts.Group(root, "Tunnel");
        var b = new MeshBuilder();
        const float r = 2.2f;
        b.AddGrid(40, 24, (u, v) =>
        {
            // Angle from +z upwards. It runs from -0.15, where the wall is at about y -0.53 and
            // thus below the ballast, to 0.05 past the vertical, just beyond the crown at y 2.
            var a = -0.15f + (v * (MathF.PI / 2 + 0.2f));
            var x = (u - 0.5f) * 10f;
            // Points from the wall back to the tunnel's axis, so the inside is the lit face.
            var n = new Vector3(0, -MathF.Sin(a), -MathF.Cos(a));
            return (new Vector3(x, (MathF.Sin(a) * r) - 0.2f, MathF.Cos(a) * r), n);
        });
        var inside = b.ToMesh("tunnel");
        // The flipped copy gives the wall an outer face; scaling y and z by 1.01 moves it about
        // 0.02 outwards so the two surfaces do not coincide.
        var wall = MeshOps.Merge("tunnel", [inside, MeshOps.Transformed(MeshOps.Flipped(inside), Matrix4x4.CreateScale(1, 1.01f, 1.01f))]);
        Parts.Mesh(tunnel, "Wall", wall, materials.Lit("TunnelWall", DGR, 0.2f));
        var tubes = new List<Mesh>();
        // The limit lies a little past the last tube at 4.5, so four are made.
        for (var x = -4.5f; x <= 4.6f; x += 3f)
        {
            var a = 1.0f;
            // At 1 radian up the wall the tube is near y 1.62, z 1.17. Its axis is 0.04 in from
            // the wall and its radius 0.03, leaving a gap of 0.01.
            tubes.Add(MeshOps.Transformed(Primitives.Cylinder(0.03f, 0.8f, 10), new Vector3(x, (MathF.Sin(a) * (r - 0.04f)) - 0.2f, MathF.Cos(a) * (r - 0.04f)), new Vector3(0, 0, 90)));
        }
        Parts.Mesh(tunnel, "LightTubes", MeshOps.Merge("light tubes", tubes), materials.Unlit("LightTubes", WHT));
    }
}
