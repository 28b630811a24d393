using Folio.Platform.Scenes;
using Folio.lessons.models;
using Folio.lessons.plans;

namespace Folio.lessons;

/// <summary>Every lesson's record, in the lesson order; the one place a lesson is added.</summary>
public static class LessonRegistry
{
    private static readonly LessonRecord[] All =
    [
        HeartLesson.Record,
        EyeLesson.Record,
        ButterflyLesson.Record,
        StomachLesson.Record,
        BreathingLesson.Record,
        CellDivisionLesson.Record,
        FertilisationLesson.Record,
        WaterDamLesson.Record,
        HeatingCoilLesson.Record,
        TwoLampsLesson.Record,
        BoatLesson.Record,
        WoodSlideLesson.Record,
        MetroLesson.Record,
        ThermometerLesson.Record,
        AtomLesson.Record,
        ElementTilesLesson.Record,
        WaterCycleLesson.Record,
        MoonPhasesLesson.Record,
        DayNightLesson.Record,
        GlobeLesson.Record,
        VolcanoLesson.Record,
    ];

    private static readonly Dictionary<string, LessonRecord> ByScene = Index();

    private static readonly string[] Names = [.. Array.ConvertAll(All, l => l.SceneName)];

    /// <summary>Every lesson, in the lesson order.</summary>
    public static IReadOnlyList<LessonRecord> Records => All;

    /// <summary>The scene names of every lesson, in the lesson order.</summary>
    public static IReadOnlyList<string> SceneNames => Names;

    /// <summary>The record of the lesson in <paramref name="sceneName"/>; null for a scene that is not a lesson.</summary>
    public static LessonRecord? Find(string sceneName) => ByScene.GetValueOrDefault(sceneName);

    /// <summary>
    /// Builds the lesson's model, of <paramref name="materials"/>, under a new root object of <paramref name="scene"/> and returns the root.
    /// An unknown scene name is logged (naming the known ones) and gives null; nothing is added then.
    /// </summary>
    public static SceneObject? BuildModel(string sceneName, Scene scene, LessonMaterials materials)
    {
        if (Find(sceneName) is not { } lesson)
        {
            scene.Engine.Log.Error($"lesson models: no model for the scene '{sceneName}' (known: {string.Join(", ", Names)})");
            return null;
        }
        return scene.Add(lesson.Model(materials));
    }

    /// <summary>The lesson's model as a template outside any scene, safe on the loader thread; null for a scene without one.</summary>
    public static SceneObject? BuildTemplate(string sceneName, LessonMaterials materials) => Find(sceneName)?.Model(materials);

    private static Dictionary<string, LessonRecord> Index()
    {
        var index = new Dictionary<string, LessonRecord>(StringComparer.Ordinal);
        foreach (var lesson in All)
        {
            if (!index.TryAdd(lesson.SceneName, lesson))
            {
                throw new InvalidOperationException($"two lessons have the scene name '{lesson.SceneName}'");
            }
        }
        return index;
    }
}
