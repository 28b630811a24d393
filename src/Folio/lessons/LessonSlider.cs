using System.Numerics;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.scenes;

namespace Folio.lessons;

/// <summary>
/// A lesson's slider: a dark pill track with a sky-blue fill and a round white knob, with its name on a
/// frosted plate beside it and marks along it, horizontal or standing upright.
/// </summary>
internal static class LessonSlider
{
    private const float Thickness = 22;

    /// <summary>
    /// A slider from <paramref name="min"/> to <paramref name="max"/> at <paramref name="value"/> (set
    /// without raising its event), <paramref name="length"/> long, in <paramref name="control"/>, an
    /// object already placed; <paramref name="marks"/> are (value, word) put along the track.
    /// </summary>
    public static Slider Build(SceneObject control, LessonKit kit, string label, float length, bool upright, float min, float max, float value, params (float At, string Word)[] marks)
    {
        var size = ((RectTransform)control.Transform).SizeDelta;
        Ui.Image(control, kit.Sprite("panel_glass"), Ui.Hex(0xFFFFFF, 0.86f));
        var along = upright ? new Vector2(Thickness, length) : new Vector2(length, Thickness);
        var centre = upright ? new Vector2(-size.X / 2 + 34, -12) : new Vector2(0, -12);
        var track = Ui.Rect(control.Transform, "Slider", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), along, centre);
        Ui.Image(track, kit.Sprite("button_pill"), Ui.Hex(0x404040, 0.9f));
        var fillArea = Ui.Rect(track.Transform, "Fill Area", Vector2.Zero, Vector2.One, new Vector2(-6, -6));
        var fill = Ui.Fill(fillArea.Transform, "Fill");
        Ui.Image(fill, kit.Sprite("button_pill"), Ui.Sky);
        // The knob's centre runs from one end of the track to the other.
        var handleArea = Ui.Rect(track.Transform, "Handle Area", Vector2.Zero, Vector2.One, upright ? new Vector2(0, -Thickness) : new Vector2(-Thickness, 0));
        var knob = Ui.At(handleArea.Transform, "Handle", upright ? new Vector2(0.5f, 0) : new Vector2(0, 0.5f), upright ? new Vector2(18, 40) : new Vector2(40, 18));
        Ui.Image(knob, kit.Sprite("circle"), Ui.White);
        var slider = track.AddComponent(new Slider
        {
            FillRect = (RectTransform)fill.Transform,
            HandleRect = (RectTransform)knob.Transform,
            Direction = upright ? SlideDirection.BottomToTop : SlideDirection.LeftToRight,
            MinValue = min,
            MaxValue = max,
        });
        slider.SetValueWithoutNotify(value);

        var title = upright
            ? Ui.Rect(control.Transform, "Label", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-16, 40), new Vector2(0, -26))
            : Ui.Rect(control.Transform, "Label", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-16, 30), new Vector2(0, -18));
        Ui.Text(title, label, 20, Ui.DarkGrey, bold: true);
        foreach (var (at, word) in marks)
        {
            var f = (at - min) / (max - min);
            var offset = (f - 0.5f) * (length - Thickness);
            var place = upright ? centre + new Vector2(58, offset) : centre + new Vector2(offset, -26);
            Ui.Text(Ui.At(control.Transform, $"Mark {word}", new Vector2(0.5f, 0.5f), new Vector2(upright ? 80 : 110, 24), place), word, 16, Ui.DarkGrey);
        }
        return slider;
    }
}
