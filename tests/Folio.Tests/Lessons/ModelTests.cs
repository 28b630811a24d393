/*
 * Builds each lesson's model in code, without the content folder, and checks that the result can
 * be drawn and used. LessonRegistry.BuildModel fills an empty scene, and the theory then looks at
 * the names, materials, meshes, triangle count and the size of one chosen part. Two further tests
 * check the records' titles and cameras and the answer to an unknown scene name. A new lesson
 * needs its own row in the table and a higher count in the record test.
 */
using System.Numerics;
using Folio.lessons;
using Folio.Platform;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.Tests.Lessons;

public class ModelTests
{
    /// <summary>Scene, root, parts the lesson code looks up, and the size one part should have along an axis (x 0, y 1, z 2).</summary>
    public static TheoryData<string, string, string[], string, int, float> Lessons => new()
    {
        { "heart", "Heart", ["FrontWall", "BackWall", "Aorta", "PulmonaryArtery", "TricuspidValve", "CoronaryVessels"], "BackWall", 1, 1.5f },
        { "eye", "Eye", ["TopHalf", "BottomHalf", "Cornea", "Lens", "PupilRing", "OpticNerve", "Brain", "RetinaImage"], "BottomHalf", 0, 1.2f },
        { "butterfly_life_cycle", "ButterflyCycle", ["Worm", "Egg1", "ChrysalisLeft", "ChrysalisRight", "LeafWhole", "LeafEaten", "CycleRing"], "Stem", 1, 2f },
        { "stomach", "Stomach", ["StomachWall", "Oesophagus", "SmallIntestine", "EntryRing", "ExitRing", "Chyme", "Bolus"], "StomachWall", 1, 1.4f },
        { "breathing_lungs", "breathing_lungs", ["Lungs", "Windpipe", "Bronchi", "AirSacs", "Diaphragm", "AlveolusZoom", "AirIn", "AirOut"], "Lungs", 1, 0.11f },
        { "cell_division", "CellDivision", ["Stage1", "Stage2", "Stage3", "Stage4", "Stage5", "Membrane", "Nucleus", "MiddleGuide"], "Membrane", 0, 1.6f },
        { "fertilisation", "Fertilisation", ["EggCell", "OuterLayer", "Sperm12", "Zygote", "Embryo8", "BallOfCells", "WombLining", "HandHint"], "EggCell", 0, 1.2f },
        { "water_dam", "WaterDam", ["Terrain", "Reservoir", "DamWall", "Gate1", "Gate2", "Penstock", "Turbine", "GeneratorRotor", "River"], "Terrain", 0, 6f },
        { "circuit_heating_coil", "HeaterCircuit", ["Board", "BatteryPack", "Switch", "SwitchBlade", "HeaterCoil", "GlowTube", "HintArrow"], "Board", 0, 2.4f },
        { "circuit_two_lamps", "CircuitTwoLamps", ["Board", "Battery", "SwitchMetal", "Lamp1", "Lamp2", "PathChevrons"], "Board", 2, 1.6f },
        { "boat_friction", "BoatFriction", ["Water", "IdealOverlay", "Boat", "Propeller", "Buoy0", "Buoy9", "MotionArrow", "FrictionArrow"], "Hull", 0, 1.2f },
        { "wood_slide", "WoodRamp", ["Ramp", "Floor", "RoughSurface", "IceSurface", "WoodBlock", "Pad", "Controllers"], "Floor", 0, 8f },
        { "metro_exploded", "Metro", ["CarBody", "Door8", "Pantograph", "OverheadWire", "Cab", "Bogie2", "Wheelset4", "Motor1", "Tunnel"], "CarBody", 0, 4f },
        { "thermometer", "Thermometer", ["Stem", "Bulb", "Column", "BulbLiquid", "ScaleCard", "HotBowl", "IceTray"], "Stem", 1, 1.65f },
        { "atom_nucleus", "AtomScene", ["AtomPivot", "Nucleus", "InnerRing", "OuterRing", "Electron4"], "OuterRing", 0, 4f },
        { "element_tiles", "ElementTiles", ["TableParent", "Tiles", "H", "Ca", "Legend"], "Ca", 0, 0.2f },
        { "water_cycle", "WaterCycle", ["Sea", "Land", "River", "Sun", "OldCloud", "Cloud", "Rain", "RainDrops", "EvaporationArrow", "CollectionArrow"], "Land", 0, 6f },
        { "moon_phases", "MoonPhases", ["Earth", "OrbitFrame", "MoonOrbit", "Moon", "Orbit", "PhaseDisc"], "Orbit", 0, 6f },
        { "day_and_night", "DayNight", ["Sun", "EarthTilt", "Earth", "Axis", "Equator", "Pin", "PoleDisc", "Stars"], "Globe", 1, 2f },
        { "globe", "Globe", ["Stand", "EarthTilt", "Earth", "EarthSkin", "EarthLayers", "Axis"], "EarthSkin", 1, 2f },
        { "volcano", "volcano", ["Cone", "CutFace", "Chamber", "Ground", "CraterSmoke"], "Cone", 1, 0.13f },
    };

    [Theory]
    [MemberData(nameof(Lessons))]
    public void Builds_the_lesson_model(string sceneName, string rootName, string[] parts, string measured, int axis, float size)
    {
        using var host = new HeadlessHost(new CodeSceneSource());
        var scene = host.Scenes.CreateScene(sceneName);

        var root = LessonRegistry.BuildModel(sceneName, scene, TestShaders.Materials);

        Assert.NotNull(root);
        Assert.Equal(rootName, root.Name);
        // The record's root name must match the built object, because other code finds the model
        // in the scene by that name.
        Assert.Equal(rootName, LessonRegistry.Find(sceneName)!.RootName);
        Assert.Contains(root, scene.GetRootObjects());
        // The list includes the root itself, so a row may name any object of the model.
        var all = Descendants(root.Transform).ToList();
        foreach (var part in parts)
        {
            Assert.True(all.Exists(t => t.SceneObject.Name == part), $"{sceneName}: no part named '{part}'");
        }

        var triangles = 0;
        // Inactive objects are included, so parts that a lesson shows only later are checked too.
        foreach (var renderer in root.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            Assert.True(renderer.SharedMaterials.Length > 0 && Array.TrueForAll(renderer.SharedMaterials, m => m?.Shader is not null), $"{sceneName}: '{renderer.SceneObject.Name}' has no material");
            // Other kinds of renderer have no mesh to examine, so for them the material check is
            // enough.
            if (renderer is not MeshRenderer)
            {
                continue;
            }
            var mesh = renderer.GetComponent<MeshFilter>()?.SharedMesh;
            Assert.True(mesh is { Triangles.Length: > 0 }, $"{sceneName}: '{renderer.SceneObject.Name}' draws no triangles");
            // Indices come in threes, one per triangle corner, and each must point at an existing
            // vertex. With 8 vertices the highest valid index is 7.
            Assert.True(mesh.Triangles.Length % 3 == 0 && Array.TrueForAll(mesh.Triangles, i => i >= 0 && i < mesh.VertexCount), $"{sceneName}: '{mesh.Name}' has an index outside its vertices");
            // A single NaN or infinite coordinate, for example from normalizing a zero vector,
            // would spoil the bounds and the drawing of the whole mesh.
            Assert.True(Array.TrueForAll(mesh.Vertices, v => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)), $"{sceneName}: '{mesh.Name}' has a vertex that is not finite");
            // Normals are matched to vertices by index, so the counts must be equal.
            Assert.True(mesh.Normals.Length == mesh.VertexCount, $"{sceneName}: '{mesh.Name}' lacks normals");
            // Each sub-mesh takes the material at its own index, so there must be at least as many
            // materials as sub-meshes. Extra ones are allowed.
            Assert.True(renderer.SharedMaterials.Length >= mesh.SubMeshCount, $"{sceneName}: '{mesh.Name}' has more sub-meshes than materials");
            triangles += mesh.Triangles.Length / 3;
        }
        // The limit is for the whole model, hidden parts included, not for one mesh.
        Assert.InRange(triangles, 1, 150_000);

        // When several parts share the name, the first in depth-first order is measured.
        var extent = Extent(all.First(t => t.SceneObject.Name == measured));
        // A quarter either way is accepted: the heart's back wall, given as 1.5 high, may measure
        // from 1.125 to 1.875. This catches a model built at the wrong scale without fixing its
        // exact shape.
        Assert.InRange(extent[axis], size * 0.75f, size * 1.25f);
    }

    [Fact]
    public void Every_lesson_has_a_title_a_root_and_a_camera_looking_somewhere()
    {
        // Must change with the number of registered lessons.
        Assert.Equal(21, LessonRegistry.SceneNames.Count);
        foreach (var name in LessonRegistry.SceneNames)
        {
            var info = LessonRegistry.Find(name);
            Assert.NotNull(info);
            Assert.False(string.IsNullOrWhiteSpace(info.Title), name);
            Assert.False(string.IsNullOrWhiteSpace(info.RootName), name);
            // The direction must have a clear length, both to aim the camera and because it is
            // normalized below.
            var look = info.CameraTarget - info.CameraPosition;
            Assert.True(look.Length() > 0.05f, $"{name}: the camera looks at its own position");
            // The cross product of two unit vectors has the length of the sine of their angle.
            // Above 0.1 means the view is at least about 5.7° away from the up direction or its
            // opposite, where the camera's roll would be undefined.
            Assert.True(Vector3.Cross(Vector3.Normalize(look), Vector3.Normalize(info.CameraUp)).Length() > 0.1f, $"{name}: the camera looks along its up direction");
        }
        Assert.Equal("The heart: a double pump", LessonRegistry.Find("heart")!.Title);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_builds_nothing()
    {
        using var host = new HeadlessHost(new CodeSceneSource());
        var scene = host.Scenes.CreateScene("nowhere");

        Assert.Null(LessonRegistry.BuildModel("nowhere", scene, TestShaders.Materials));
        Assert.Null(LessonRegistry.Find("nowhere"));
        // A failed build must leave no half-made root behind in the scene.
        Assert.Equal(0, scene.RootCount);
        // The log line has to name the scene that was asked for and also mention a known one,
        // "heart".
        Assert.Contains(host.Engine.Log.Recent, line => line.Contains("'nowhere'", StringComparison.Ordinal) && line.Contains("heart", StringComparison.Ordinal));
    }

    /// <summary>
    /// Walks depth first and returns a parent before its children, starting with the given
    /// transform itself.
    /// </summary>
    private static IEnumerable<Transform> Descendants(Transform t)
    {
        yield return t;
        foreach (var child in t.GetChildren())
        {
            foreach (var d in Descendants(child))
            {
                yield return d;
            }
        }
    }

    /// <summary>The size along x, y and z of what a part and its children draw, from their vertices in world space.</summary>
    private static float[] Extent(Transform part)
    {
        // Starting from the opposite extremes lets the first vertex set both corners. A part
        // without any vertices ends with a negative size, which the range check rejects.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var filter in part.SceneObject.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            // The world matrix brings in the scale and rotation of all parents, so the size is the
            // one seen in the scene, not the one in the mesh's own units.
            var m = filter.Transform.LocalToWorldMatrix;
            foreach (var v in filter.SharedMesh!.Vertices)
            {
                var w = Vector3.Transform(v, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        var size = max - min;
        // The order matches the axis number in the table: 0 is x, 1 is y and 2 is z.
        return [size.X, size.Y, size.Z];
    }
}
