using System.Numerics;
using Folio.Platform.Scenes;

namespace Folio.lessons.models;

/// <summary>How the lesson's camera moves.</summary>
public enum CameraStyle
{
    /// <summary>The pupil flies it with keys and mouse.</summary>
    Fly,

    /// <summary>It stays where it starts.</summary>
    Fixed,

    /// <summary>It swings round the model as the device tilts.</summary>
    Tilt,

    /// <summary>It is the tracking camera looking at a printed page.</summary>
    AR,
}

/// <summary>
/// What the lesson scene needs besides its model: the title shown, the name of the model's root object
/// and where the camera starts (looking from <see cref="CameraPosition"/> at <see cref="CameraTarget"/>
/// with <see cref="CameraUp"/> up on the screen).
/// </summary>
public sealed record LessonModelInfo(
    string SceneName,
    string Title,
    string RootName,
    CameraStyle Camera,
    Vector3 CameraPosition,
    Vector3 CameraTarget,
    Vector3 CameraUp);

/// <summary>The first 3D model of every lesson, built in code into a scene.</summary>
public static class LessonModels
{
    private static readonly Dictionary<string, (LessonModelInfo Info, Func<SceneObject> Build)> Lessons = new(StringComparer.Ordinal);
    private static readonly List<string> Order = [];

    static LessonModels()
    {
        var up = Vector3.UnitY;
        Add("heart", "The heart: a double pump", "Heart", CameraStyle.Fly, new(0, 0.2f, -3.5f), new(0, 0.1f, 0), up, HeartModel.Build);
        Add("eye", "How the eye sees", "Eye", CameraStyle.Fly, new(-3, 0.3f, 0.5f), new(0, 0.2f, 0.6f), up, EyeModel.Build);
        Add("butterfly_life_cycle", "The life of a butterfly", "ButterflyCycle", CameraStyle.Fixed, new(-0.7f, 1.45f, -2.9f), new(0.55f, 1.0f, 0), up, ButterflyModel.Build);
        Add("stomach", "Digestion in the stomach", "Stomach", CameraStyle.Fly, new(0, 0, -3.2f), new(0.15f, 0.2f, 0), up, StomachModel.Build);
        Add("breathing_lungs", "Breathing in and out", "breathing_lungs", CameraStyle.AR, new(-0.02f, 0.3f, -0.33f), new(-0.02f, 0.08f, 0), up, LungsModel.Build);
        Add("cell_division", "Cell division in five stages", "CellDivision", CameraStyle.Fixed, new(0, 0, -2.6f), Vector3.Zero, up, CellDivisionModel.Build);
        Add("fertilisation", "Fertilisation in five stages", "Fertilisation", CameraStyle.Fixed, new(-0.3f, 0, -2.7f), new(-0.3f, 0, 0), up, FertilisationModel.Build);
        Add("water_dam", "A dam makes electricity", "WaterDam", CameraStyle.Fly, new(-3.5f, 2.2f, -3.5f), new(-0.6f, 0.5f, 0), up, WaterDamModel.Build);
        Add("circuit_heating_coil", "A circuit that glows", "HeaterCircuit", CameraStyle.Fixed, new(0.2f, 2.1f, -2.3f), new(0.05f, 0, -0.05f), up, HeatingCoilModel.Build);
        Add("circuit_two_lamps", "Two lamps in one loop", "CircuitTwoLamps", CameraStyle.Fixed, new(0.2f, 2.1f, -2.3f), new(0.05f, 0, -0.05f), up, TwoLampsModel.Build);
        Add("boat_friction", "A boat with and without friction", "BoatFriction", CameraStyle.Fixed, new(4.5f, 1.3f, -7f), new(4.5f, 0.45f, 0), up, BoatModel.Build);
        Add("wood_slide", "A wooden block on a ramp", "WoodRamp", CameraStyle.Fixed, new(4.6f, 1.2f, -6.4f), new(4.6f, 0.5f, 0), up, WoodSlideModel.Build);
        Add("metro_exploded", "Inside a metro train", "Metro", CameraStyle.Fly, new(-4, 1.5f, -4), new(0.2f, 0.6f, 0), up, MetroModel.Build);
        Add("thermometer", "How a thermometer works", "Thermometer", CameraStyle.Fixed, new(0, 0.6f, -3.1f), new(0, 0.55f, 0), up, ThermometerModel.Build);
        Add("atom_nucleus", "Inside an atom", "AtomScene", CameraStyle.Tilt, new(0, 0, -5), Vector3.Zero, up, AtomModel.Build);
        Add("element_tiles", "The first twenty elements", "ElementTiles", CameraStyle.Fixed, Vector3.Zero, new(0, -0.34f, 1.2f), up, ElementTilesModel.Build);
        Add("water_cycle", "The water cycle", "WaterCycle", CameraStyle.Fly, new(0, 2.5f, -6), new(0, 0.9f, 0), up, WaterCycleModel.Build);
        Add("moon_phases", "The phases of the Moon", "MoonPhases", CameraStyle.Fixed, new(0, 9f, 0), Vector3.Zero, Vector3.UnitZ, MoonPhasesModel.Build);
        Add("day_and_night", "Day and night", "DayNight", CameraStyle.Fixed, DayNightModel.CameraPosition, DayNightModel.CameraTarget, up, DayNightModel.Build);
        Add("globe", "Planet Earth, a spinning globe", "Globe", CameraStyle.Tilt, new(0, 0.3f, -4), new(0, -0.1f, 0), up, GlobeModel.Build);
        Add("volcano", "Inside a volcano", "volcano", CameraStyle.AR, new(-0.04f, 0.3f, -0.3f), new(-0.04f, 0.09f, 0.01f), up, VolcanoModel.Build);
    }

    /// <summary>The scene names of every lesson with a model, in the lesson order.</summary>
    public static IReadOnlyList<string> SceneNames => Order;

    /// <summary>True when <paramref name="sceneName"/> has a model.</summary>
    public static bool Has(string sceneName) => Lessons.ContainsKey(sceneName);

    /// <summary>The title, root name and start camera of a lesson; null for a scene without a model.</summary>
    public static LessonModelInfo? Info(string sceneName) => Lessons.TryGetValue(sceneName, out var lesson) ? lesson.Info : null;

    /// <summary>
    /// Builds the lesson's model under a new root object of <paramref name="scene"/> and returns the root.
    /// An unknown scene name is logged (naming the known ones) and gives null; nothing is added then.
    /// </summary>
    public static SceneObject? Build(string sceneName, Scene scene)
    {
        if (!Lessons.TryGetValue(sceneName, out var lesson))
        {
            scene.Engine.Log.Error($"lesson models: no model for the scene '{sceneName}' (known: {string.Join(", ", SceneNames)})");
            return null;
        }
        return scene.Add(lesson.Build());
    }

    /// <summary>
    /// Builds the lesson's model as a template outside any scene: plain objects, meshes and materials,
    /// safe on the loader thread. Null for a scene without a model.
    /// </summary>
    public static SceneObject? BuildTemplate(string sceneName) =>
        Lessons.TryGetValue(sceneName, out var lesson) ? lesson.Build() : null;

    private static void Add(string scene, string title, string root, CameraStyle camera, Vector3 position, Vector3 target, Vector3 up, Func<SceneObject> build)
    {
        Lessons[scene] = (new LessonModelInfo(scene, title, root, camera, position, target, up), build);
        Order.Add(scene);
    }
}
