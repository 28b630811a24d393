using System.Numerics;
using Folio.Platform.Events;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.menu;

namespace Folio.scenes;

/// <summary>
/// The dismissal of a lesson's hint hands: a see-through layer under the lesson's interface catches the
/// first tap on the lesson's view (on a hand or anywhere round it), dismisses every hand and goes away.
/// Taps on the lesson's own buttons reach those buttons as before.
/// </summary>
internal static class LessonHints
{
    public const string CanvasName = "HintCanvas";

    public static void Add(Scene scene, SceneObject? model)
    {
        var hints = model?.GetComponentsInChildren<HelperHandDummy>(includeInactive: true);
        if (hints is null || hints.Count == 0)
        {
            return;
        }
        var canvas = Ui.Canvas(scene, CanvasName, -1);
        var area = Ui.Fill(canvas.Transform, "PlayArea");
        Ui.Image(area, null, new Vector4(1, 1, 1, 0));
        var tap = area.AddComponent(new Button { Transition = SelectableTransition.None, Navigation = NavigationMode.None });
        foreach (var hint in hints)
        {
            tap.OnClick.Persistent.Add(new PersistentListener(hint.SceneObject, nameof(HelperHandDummy), nameof(HelperHandDummy.Disable)));
        }
        tap.OnClick.Persistent.Add(new PersistentListener(canvas, nameof(SceneObject), nameof(SceneObject.SetActive), false));
    }
}
