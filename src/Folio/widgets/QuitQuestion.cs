using System.Numerics;
using Folio.Platform.Content;
using Folio.Platform.Events;
using Folio.Platform.Input;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.scenes;

namespace Folio.widgets;

/// <summary>
/// Asks "Leave Folio?" before the app quits, so a pupil's stray tap on the power button does not end the
/// lesson. Leave quits through the scene's own quit operation; Stay, Escape or a tap beside the panel
/// keep the app.
/// </summary>
public sealed class QuitQuestion : Component
{
    /// <summary>The panel, shown while the question is asked.</summary>
    public SceneObject? panel;

    /// <summary>What Leave does: the scene's quit operation.</summary>
    public SceneEvent onLeave = new();

    public Button? stayButton;

    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>Shows the question, with Stay focused so Enter keeps the app.</summary>
    public void Ask()
    {
        panel?.SetActive(true);
        if (stayButton is not null)
        {
            Engine.Interface.Select(stayButton);
        }
    }

    public void Stay() => panel?.SetActive(false);

    public void Leave()
    {
        panel?.SetActive(false);
        onLeave.Invoke();
    }

    // After the updates, so the Escape that closes the question does not also go back a level.
    protected override void OnLateUpdate()
    {
        if (IsOpen && Engine.Input.GetKeyDown(Key.Escape))
        {
            Stay();
        }
    }

    /// <summary>
    /// Builds the question on a canvas of its own over the scene's, calling <paramref name="method"/> of
    /// <paramref name="component"/> on <paramref name="quitter"/> when the pupil chooses to leave.
    /// </summary>
    public static QuitQuestion Build(Scene scene, ContentLibrary content, SceneObject quitter, string component, string method)
    {
        var canvas = Ui.Canvas(scene, "QuitCanvas", 50);
        var question = canvas.AddComponent(new QuitQuestion());
        question.onLeave.Persistent.Add(new PersistentListener(quitter, component, method));

        var shade = Ui.Fill(canvas.Transform, "QuitQuestion");
        Ui.Image(shade, null, Ui.Hex(0x000000, 0.45f));
        var outside = shade.AddComponent(new Button { Transition = SelectableTransition.None, Navigation = NavigationMode.None });
        outside.OnClick.Persistent.Add(new PersistentListener(canvas, nameof(QuitQuestion), nameof(Stay)));

        var box = Ui.At(shade.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(520, 250));
        Ui.Image(box, content.Load<Sprite>("sprites/panel.png"), Ui.White);
        Ui.Text(Ui.Rect(box.Transform, "Question", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-40, 80), new Vector2(0, -70)), "Leave Folio?", 38, Ui.DarkGrey, bold: true);
        var stay = Choice(box, content, "Stay", "No, stay", new Vector2(-120, 60), Ui.Green, canvas, nameof(Stay));
        Choice(box, content, "Leave", "Leave", new Vector2(120, 60), Ui.Vermilion, canvas, nameof(Leave));

        question.panel = shade;
        question.stayButton = stay;
        shade.SetActive(false);
        return question;
    }

    private static Button Choice(SceneObject box, ContentLibrary content, string name, string label, Vector2 at, Vector4 colour, SceneObject canvas, string method)
    {
        var obj = Ui.At(box.Transform, name, new Vector2(0.5f, 0), new Vector2(200, 72), at);
        Ui.Image(obj, content.Load<Sprite>("sprites/button_pill.png"), colour);
        var button = obj.AddComponent(new Button());
        Ui.Text(Ui.Fill(obj.Transform, "Label", 8), label, 28, Ui.White, bold: true);
        button.OnClick.Persistent.Add(new PersistentListener(canvas, nameof(QuitQuestion), method));
        return button;
    }
}
