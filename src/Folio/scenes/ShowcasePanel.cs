/*
 * Lays the showcase's interface out once, in a single pass, with the Ui helpers: a canvas, a panel
 * in its top left corner with the text, the sparks button and the exposure slider, and two scene
 * buttons hung on the canvas itself. Nothing is kept in the class: each control's listener
 * captures the scene and reaches the engine's particles, exposure or scene loader when it fires.
 * The exposure therefore lives in the render world, and the slider only starts from it and writes
 * to it.
 */
using System.Numerics;
using Folio.Platform.Content;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.scenes;

/// <summary>
/// The interface panel of the renderer showcase: a heading, a line of text, a button that pauses the
/// particles, a slider that sets the scene's exposure, buttons that open the Moon explorer and our galaxy, and Home.
/// </summary>
public static class ShowcasePanel
{
    public static void Build(Scene scene, ContentLibrary content)
    {
        var canvas = Ui.Canvas(scene, "ShowcaseCanvas", 0);
        // Positions place the centre, measured from the anchor with y upwards: 400 × 250 at (230,
        // -150) spans 30 to 430 across and 25 to 275 below the canvas top.
        var panel = Ui.Rect(canvas.Transform, "Panel", new Vector2(0, 1), new Vector2(0, 1), new Vector2(400, 250), new Vector2(230, -150));
        Ui.Image(panel, content.Load<Sprite>("sprites/panel.png"), Ui.Hex(0xFFFFFF, 0.94f));
        // Anchored to both upper corners, so the width is the panel's less 88: 400 - 88 = 312,
        // leaving 44 on each side.
        Ui.Text(Ui.Rect(panel.Transform, "Heading", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-88, 50), new Vector2(0, -50)), "Renderer showcase", 30, Ui.DarkGrey, TextAnchor.MiddleLeft, bold: true);
        Ui.Text(Ui.Rect(panel.Transform, "Body", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-88, 44), new Vector2(0, -96)), "Shadows, glass, 1,000 instances, lines and sparks.", 18, Ui.Hex(0x5A5A5A), TextAnchor.MiddleLeft);

        // Spans 40 to 210 across; the slider, 140 wide about 296, starts at 226, which leaves a
        // gap of 16. Widening either needs the other moved.
        var buttonObject = Ui.Rect(panel.Transform, "Sparks", new Vector2(0, 0), new Vector2(0, 0), new Vector2(170, 52), new Vector2(125, 62));
        Ui.Image(buttonObject, content.Load<Sprite>("sprites/button_pill.png"), Ui.Orange);
        Ui.Text(Ui.Fill(buttonObject.Transform, "Label", 6), "Pause sparks", 20, Ui.White, bold: true);
        var button = buttonObject.AddComponent(new Button());
        button.OnClick.AddListener(() =>
        {
            // Systems are looked up at the click, not when the panel is built, so ones added later
            // are included. Each flips by its own state: if one is paused and another runs, they
            // swap.
            foreach (var particles in scene.Engine.Particles.Systems)
            {
                if (particles.IsPaused)
                {
                    particles.Play();
                }
                else
                {
                    particles.Pause();
                }
            }
        });

        var sliderObject = Ui.Rect(panel.Transform, "Exposure", new Vector2(0, 0), new Vector2(0, 0), new Vector2(140, 24), new Vector2(296, 62));
        Ui.Image(sliderObject, content.Load<Sprite>("sprites/button_pill.png"), Ui.Hex(0xD9D9D9));
        var fillArea = Ui.Fill(sliderObject.Transform, "Fill Area");
        var fill = Ui.Fill(fillArea.Transform, "Fill");
        Ui.Image(fill, content.Load<Sprite>("sprites/button_pill.png"), Ui.Sky);
        var handleArea = Ui.Fill(sliderObject.Transform, "Handle Area");
        // The slider stretches its handle over the track's height; the extra 10 makes it a round 34 × 34.
        var handle = Ui.At(handleArea.Transform, "Handle", new Vector2(0, 0.5f), new Vector2(34, 10));
        Ui.Image(handle, content.Load<Sprite>("sprites/circle.png"), Ui.Blue);
        // The casts hold because Ui.Rect gives each object it makes a RectTransform.
        var slider = sliderObject.AddComponent(new Slider { FillRect = (RectTransform)fill.Transform, HandleRect = (RectTransform)handle.Transform, MinValue = 0.5f, MaxValue = 2f });
        // Set before the listener is added, so showing the current exposure does not write it
        // back.
        slider.Value = scene.Engine.RenderWorld.Exposure;
        slider.OnValueChanged.AddListener(v => scene.Engine.RenderWorld.Exposure = v);

        // The demo of the transition and hint components replaces the showcase.
        var explorer = Ui.Rect(canvas.Transform, "OpenMoonExplorer", new Vector2(0, 1), new Vector2(0, 1), new Vector2(290, 56), new Vector2(199, -300));
        Ui.Image(explorer, content.Load<Sprite>("sprites/button_pill.png"), Ui.Blue);
        Ui.Text(Ui.Fill(explorer.Transform, "Label", 6), "Open the Moon explorer", 20, Ui.White, bold: true);
        explorer.AddComponent(new Button()).OnClick.AddListener(() => scene.Engine.Scenes.LoadSceneAsync(MoonExplorerScene.Name));
        // Its top edge is at -370 + 28 = -342, 14 below the explorer button's bottom edge at -300
        // - 28 = -328.
        var galaxy = Ui.Rect(canvas.Transform, "OpenGalaxy", new Vector2(0, 1), new Vector2(0, 1), new Vector2(290, 56), new Vector2(199, -370));
        Ui.Image(galaxy, content.Load<Sprite>("sprites/button_pill.png"), Ui.Blue);
        Ui.Text(Ui.Fill(galaxy.Transform, "Label", 6), "Open our galaxy", 20, Ui.White, bold: true);
        galaxy.AddComponent(new Button()).OnClick.AddListener(() => scene.Engine.Scenes.LoadSceneAsync(GalaxyScene.Name));
        LessonInterface.TitleAndHome(scene, content, "ShowcaseButtons", "ShowcaseHomeCanvas", null);
    }
}
