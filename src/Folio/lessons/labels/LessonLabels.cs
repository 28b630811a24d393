using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.scenes;

namespace Folio.lessons.labels;

/// <summary>
/// Every lesson's labels and surface effects, by scene name: what each adds to its built scene (pinned
/// labels, fixed tags, moving surfaces, lesson buttons), with the Labels button that shows and hides them,
/// the free area between the interface's top and bottom controls, and the start view framed into it.
/// </summary>
public static class LessonLabels
{
    private static readonly Dictionary<string, Action<LabelKit>> Lessons = new()
    {
        ["heart"] = HeartLabels.Add,
        ["eye"] = EyeLabels.Add,
        ["butterfly_life_cycle"] = ButterflyLabels.Add,
        ["stomach"] = StomachLabels.Add,
        ["breathing_lungs"] = BreathingLabels.Add,
        ["cell_division"] = CellDivisionLabels.Add,
        ["fertilisation"] = FertilisationLabels.Add,
        ["water_dam"] = WaterDamLabels.Add,
        ["circuit_heating_coil"] = HeatingCoilLabels.Add,
        ["circuit_two_lamps"] = TwoLampsLabels.Add,
        ["boat_friction"] = BoatLabels.Add,
        ["wood_slide"] = WoodSlideLabels.Add,
        ["metro_exploded"] = MetroLabels.Add,
        ["thermometer"] = ThermometerLabels.Add,
        ["atom_nucleus"] = AtomLabels.Add,
        ["element_tiles"] = ElementTilesLabels.Add,
        ["water_cycle"] = WaterCycleLabels.Add,
        ["moon_phases"] = MoonPhasesLabels.Add,
        ["day_and_night"] = DayNightLabels.Add,
        ["globe"] = GlobeLabels.Add,
        ["volcano"] = VolcanoLabels.Add,
    };

    public static IReadOnlyCollection<string> SceneNames => Lessons.Keys;

    public static bool Has(string sceneName) => Lessons.ContainsKey(sceneName);

    /// <summary>
    /// Adds the lesson's labels and effects to the scene its record has taught, frames its camera into the
    /// free area, and shows the Labels button when the lesson has labels to toggle.
    /// </summary>
    public static LabelKit Add(LessonKit lesson)
    {
        var area = FreeArea(lesson.Ui);
        if (lesson.Camera is { } camera)
        {
            camera.SceneObject.AddComponent(new ViewFraming { area = area, model = lesson.Model });
        }
        var kit = new LabelKit(lesson, Canvas(lesson), area);
        if (Lessons.TryGetValue(lesson.Record.SceneName, out var add))
        {
            add(kit);
        }
        Toggle(kit);
        return kit;
    }

    private static ViewArea FreeArea(LessonInterface ui)
    {
        var (top, bottom) = ui.EdgeControls();
        return ui.Area.AddComponent(new ViewArea { safeArea = ui.Area.Transform as RectTransform, top = [.. top], bottom = [.. bottom] });
    }

    /// <summary>The labels' canvas, drawn just under the lesson interface's.</summary>
    private static SceneObject Canvas(LessonKit lesson)
    {
        var lessonCanvas = lesson.Ui.Area.Transform.Parent!.SceneObject;
        var canvas = Ui.Canvas(lesson.Scene, LabelKit.CanvasName, lessonCanvas.GetComponent<Canvas>()!.SortOrder - 1);
        if (lessonCanvas.Transform.Parent is { } root)
        {
            // On a printed page everything the lesson adds sits under the page's root.
            canvas.Transform.SetParent(root, worldPositionStays: false);
        }
        return canvas;
    }

    private static void Toggle(LabelKit kit)
    {
        var toggled = kit.Groups.Where(g => g.Toggled).Select(g => g.Object).ToList();
        if (toggled.Count == 1)
        {
            kit.Canvas.AddComponent(new legend_text { Legend = toggled[0] });
            kit.Lesson.Ui.LabelsButton(kit.Canvas, nameof(legend_text), nameof(legend_text.ShowLegend));
        }
        else if (toggled.Count > 1)
        {
            kit.Canvas.AddComponent(new legend_text_multiple { Legend = toggled });
            kit.Lesson.Ui.LabelsButton(kit.Canvas, nameof(legend_text_multiple), nameof(legend_text_multiple.ShowLegend));
        }
    }
}
