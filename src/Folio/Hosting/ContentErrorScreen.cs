using System.Numerics;
using Folio.Platform;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.scenes;

namespace Folio.Hosting;

/// <summary>
/// What the window shows when the home scene can't be loaded: the loader's own words (the file, the
/// place in it, the problem) in plain text a teacher can read out to whoever maintains the content,
/// and a Quit button. It needs nothing from the content folder but the interface font.
/// </summary>
public static class ContentErrorScreen
{
    public const string SceneName = "content_error";

    public const string Title = "Folio can't show its home screen";

    public const string Advice = "Please pass this message on to whoever looks after Folio's lessons.";

    public static Scene Show(Engine engine, string problem)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var scene = engine.Scenes.CreateScene(SceneName);
        var canvas = Ui.Canvas(scene, "ErrorCanvas", 100).Transform;
        Ui.Image(Ui.Fill(canvas, "Backdrop"), null, Ui.Hex(0x202020));
        Ui.Text(Ui.Rect(canvas, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-160, 80), new Vector2(0, -110)), Title, 40, Ui.White, bold: true);
        var message = Ui.Text(Ui.Rect(canvas, "Problem", new Vector2(0, 0), new Vector2(1, 1), new Vector2(-160, -380), new Vector2(0, 20)), problem, 24, Ui.White, TextAnchor.UpperLeft);
        message.Wrap = true;
        Ui.Text(Ui.Rect(canvas, "Advice", new Vector2(0, 0), new Vector2(1, 0), new Vector2(-160, 40), new Vector2(0, 190)), Advice, 22, Ui.MidGrey);
        var quit = Ui.At(canvas, "Quit", new Vector2(0.5f, 0), new Vector2(220, 72), new Vector2(0, 100));
        Ui.Image(quit, null, Ui.Vermilion);
        quit.AddComponent(new Button()).OnClick.AddListener(engine.Quit);
        Ui.Text(Ui.Fill(quit.Transform, "Label"), "Quit", 30, Ui.White, bold: true);
        return scene;
    }
}
