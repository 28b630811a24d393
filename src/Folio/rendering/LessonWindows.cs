using System.Numerics;
using Folio.Platform.Events;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.lessons;
using Folio.scenes;
using Folio.widgets;

namespace Folio.rendering;

/// <summary>Lessons with a window onto another place: a button at the left opens that scene on top of the lesson.</summary>
public static class LessonWindows
{
    private static readonly Dictionary<string, (string Scene, string Label)> Windows = new(StringComparer.Ordinal)
    {
        ["moon_phases"] = (MoonWindowScene.Name, "A window on the Moon"),
    };

    public static void Add(Scene scene, LessonRecord lesson, LessonInterface ui)
    {
        if (!Windows.TryGetValue(lesson.SceneName, out var window))
        {
            return;
        }
        var door = scene.CreateObject("WindowDoor");
        door.AddComponent<SceneOnTop>();
        var size = new Vector2(300, 64);
        var pill = Ui.At(ui.Area.Transform, "OpenWindow", new Vector2(0, 0.5f), size, new Vector2(176, 0));
        // On a tall window the model fills the middle; the top row, left free by the title's own row, takes
        // the button, right of the Labels button.
        pill.AddComponent(new OrientationPlacement
        {
            wide = Placement.At(new Vector2(0, 0.5f), size, new Vector2(176, 0)),
            tall = Placement.At(new Vector2(0, 1), size, new Vector2(266, -58)),
        });
        Ui.Image(pill, ui.Sprite("button_pill"), Ui.Orange);
        Ui.Text(Ui.Fill(pill.Transform, "Label", 8), window.Label, 24, Ui.White, bold: true);
        pill.AddComponent(new Button()).OnClick.Persistent.Add(new PersistentListener(door, nameof(SceneOnTop), nameof(SceneOnTop.Open), window.Scene));
    }
}
