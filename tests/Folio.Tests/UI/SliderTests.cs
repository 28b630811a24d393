/*
 * Checks how a Slider maps the pointer to a value, limits and rounds it, and reports changes. Each
 * test builds a Track, drags or presses on it or writes Value, and compares the Changes list,
 * which holds the raised values in order, or the slider's own state. The track covers x 100 to
 * 300, so from left to right the pointer's fraction is (x - 100) / 200.
 */
using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.UI;

namespace Folio.Tests.UI;

public class SliderTests
{
    /// <summary>A 200-wide slider at (100, 100) whose fill and handle live on its own rectangle.</summary>
    private sealed class Track : IDisposable
    {
        public Track(float min = 0f, float max = 1f, bool wholeNumbers = false, SlideDirection direction = SlideDirection.LeftToRight)
        {
            var body = Ui.Image("slider", Ui.Root, new PixelRect(100, 100, 200, 20));
            var fill = Ui.Image("fill", body.Transform, default).RectTransform!;
            var handle = Ui.Image("handle", body.Transform, default).RectTransform!;
            handle.Pivot = new Vector2(0.5f);
            handle.SizeDelta = new Vector2(20, 0);
            Slider = body.SceneObject.AddComponent(new Slider { FillRect = fill, HandleRect = handle, Direction = direction });
            Slider.MinValue = min;
            // The range comes before the starting value, and the listener is added last, so
            // Changes is empty when a test begins.
            Slider.MaxValue = max;
            Slider.WholeNumbers = wholeNumbers;
            Slider.SetValueWithoutNotify(min);
            Slider.OnValueChanged.AddListener(Changes.Add);
            Ui.Frame();
        }

        public InterfaceFixture Ui { get; } = new();

        public Slider Slider { get; }

        public List<float> Changes { get; } = [];

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Pressing_and_dragging_set_the_value_and_raise_the_event_once_per_change()
    {
        using var t = new Track();

        // The points give 0.25, 0.5, 0.5, 0.5, 1 and 1: standing still, moving only in y, and
        // moving on beyond the end must raise nothing.
        t.Ui.Drag(new Vector2(150, 110), new Vector2(200, 110), new Vector2(200, 110), new Vector2(200, 111), new Vector2(900, 110), new Vector2(950, 110));

        Assert.Equal([0.25f, 0.5f, 1f], t.Changes);
        Assert.Equal(1f, t.Slider.Value);
        Assert.Equal(1f, t.Slider.FillRect!.AnchorMax.X);
        Assert.Equal(new Vector2(1f, 0f), t.Slider.HandleRect!.AnchorMin);
    }

    [Fact]
    public void The_handle_keeps_its_grab_point_instead_of_jumping_to_the_pointer()
    {
        using var t = new Track();
        t.Slider.Value = 0.5f;
        t.Ui.Frame();
        // Drops the 0.5 that the write above has recorded.
        t.Changes.Clear();

        // The handle's centre is at x 200; grab it 6 pixels right of the centre and move 20 pixels.
        t.Ui.Drag(new Vector2(206, 110), new Vector2(226, 110));

        Assert.Equal([0.6f], t.Changes.Select(v => MathF.Round(v, 4)));
    }

    [Theory]
    [InlineData(SlideDirection.LeftToRight, 150f, 2.5f)]
    [InlineData(SlideDirection.RightToLeft, 150f, 7.5f)]
    public void Whole_numbers_and_direction_shape_the_value(SlideDirection direction, float x, float unrounded)
    {
        using var t = new Track(min: 0, max: 10, wholeNumbers: true, direction: direction);

        t.Ui.Host.PointerDown(new Vector2(x, 110));
        t.Ui.Host.Step();

        // MathF.Round takes a half to the even neighbour, so 2.5 expects 2 and 7.5 expects 8.
        Assert.Equal(MathF.Round(unrounded), t.Slider.Value);
    }

    [Fact]
    public void Values_are_kept_in_range_and_quiet_writes_raise_nothing()
    {
        using var t = new Track(min: 2, max: 4);

        t.Slider.Value = 9;
        t.Slider.Value = 9;
        t.Slider.SetValueWithoutNotify(3);
        // NaN must end at the minimum, 2. The quiet write left 3, so this is a change and is
        // reported.
        t.Slider.Value = float.NaN;

        Assert.Equal([4f, 2f], t.Changes);
        Assert.Equal(0f, t.Slider.NormalizedValue);
    }

    [Fact]
    public void A_locked_slider_ignores_the_pointer()
    {
        using var t = new Track();
        t.Slider.Interactable = false;

        t.Ui.Drag(new Vector2(150, 110), new Vector2(250, 110));

        Assert.Empty(t.Changes);
    }
}
