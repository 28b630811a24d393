/*
 * Checks how a horizontal ScrollRect turns pointer drags, wheel input and scrollbar writes into a
 * content position, and how the scrollbar mirrors that position. Each test builds its own
 * Carousel, drives it through simulated input or Bar.Value, and then reads ContentX, Bar.Value or
 * Clicked. The content is 1200 wide in a 400-wide viewport, so it has 800 to travel: at rest
 * ContentX runs from 0 on the first page to -800 on the last, while the bar runs from 0 to 1.
 * Pointer input is followed by a step or frame before its result is read.
 */
using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.UI;

namespace Folio.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 400×200 viewport at (100, 100) over three 400-wide pages, with a horizontal scrollbar below it.</summary>
    private sealed class Carousel : IDisposable
    {
        public Carousel(MovementType movement = MovementType.Clamped, bool inertia = false)
        {
            var viewport = Ui.Image("viewport", Ui.Root, new PixelRect(100, 100, 400, 200));
            viewport.SceneObject.AddComponent<RectMask2D>();
            Content = Ui.Element("content", viewport.Transform, new PixelRect(0, 0, 1200, 200));
            for (var i = 0; i < 3; i++)
            {
                var page = Ui.Button($"page {i}", Content, new PixelRect(i * 400, 0, 400, 200));
                // A for loop shares one i between its closures; without this copy a click on any
                // page would add 3.
                var index = i;
                page.OnClick.AddListener(() => Clicked.Add(index));
            }
            var bar = Ui.Image("scrollbar", Ui.Root, new PixelRect(100, 50, 400, 20));
            var handle = Ui.Image("handle", bar.Transform, default).RectTransform!;
            Bar = bar.SceneObject.AddComponent(new Scrollbar { HandleRect = handle });
            View = viewport.SceneObject.AddComponent(new ScrollRect
            {
                Content = Content,
                Horizontal = true,
                Vertical = false,
                MovementType = movement,
                Inertia = inertia,
                HorizontalScrollbar = Bar,
            });
            // Runs one frame so that a test starts from a laid-out view.
            Ui.Frame();
        }

        /// <summary>
        /// Property initialisers run before the constructor body, which is why the constructor can
        /// already build on Ui.
        /// </summary>
        public InterfaceFixture Ui { get; } = new();

        public RectTransform Content { get; }

        public Scrollbar Bar { get; }

        public ScrollRect View { get; }

        public List<int> Clicked { get; } = [];

        public float ContentX => Content.AnchoredPosition.X;

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Dragging_the_row_moves_the_content_and_the_scrollbar_follows()
    {
        using var c = new Carousel();
        var values = new List<float>();
        c.Bar.OnValueChanged.AddListener(values.Add);

        c.Ui.Host.PointerDown(new Vector2(400, 200));
        c.Ui.Host.Step();
        // This 10-pixel move only starts the drag. The content follows from here on, so going on
        // to 200 moves it 200 - 390 = -190, not -200.
        c.Ui.Host.PointerMove(new Vector2(390, 200));
        c.Ui.Host.Step();
        c.Ui.Host.PointerMove(new Vector2(200, 200));
        c.Ui.Host.Step();

        Assert.Equal(-190f, c.ContentX, 3);
        Assert.Equal(190f / 800f, c.Bar.Value, 4);
        // The handle's share of the bar is the visible share of the content, 400 / 1200.
        Assert.Equal(1f / 3f, c.Bar.Size, 4);
        Assert.Equal(c.Bar.Value, c.View.HorizontalNormalizedPosition, 4);
        Assert.Equal(190f / 800f, values[^1], 4);

        c.Ui.Host.PointerUp();
        c.Ui.Host.Step();
        // The moved page 0 now covers x -90 to 310, so press and release both land on it; the drag
        // alone must suppress the click.
        Assert.Empty(c.Clicked);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -400f)]
    [InlineData(1f, -800f)]
    public void Writing_the_scrollbar_value_moves_the_content(float value, float contentX)
    {
        using var c = new Carousel();

        // A detour through 0.3 makes the write of 0 a real change, as the bar already starts at 0.
        c.Bar.Value = 0.3f;
        c.Bar.Value = value;
        c.Ui.Frame();

        Assert.Equal(contentX, c.ContentX, 3);
        Assert.Equal(value, c.Bar.Value, 4);
        var handle = c.Bar.HandleRect!;
        // A handle one third long has two thirds of the bar to slide in; a value of 0.5 puts its
        // anchors at 1/3 and 2/3.
        Assert.Equal(value * (2f / 3f), handle.AnchorMin.X, 4);
        Assert.Equal((value * (2f / 3f)) + (1f / 3f), handle.AnchorMax.X, 4);
    }

    [Fact]
    public void A_clamped_view_stops_at_its_last_page()
    {
        using var c = new Carousel();

        // The pointer goes 1340 pixels left of where the drag starts, well past the 800 the
        // content can travel.
        c.Ui.Drag(new Vector2(450, 200), new Vector2(440, 200), new Vector2(-900, 200));

        Assert.Equal(-800f, c.ContentX, 3);
        Assert.Equal(1f, c.Bar.Value, 4);
    }

    [Fact]
    public void An_elastic_view_gives_way_past_its_edge_and_springs_back()
    {
        using var c = new Carousel(MovementType.Elastic, inertia: true);

        c.Ui.Host.PointerDown(new Vector2(150, 200));
        c.Ui.Host.Step();
        c.Ui.Host.PointerMove(new Vector2(160, 200));
        c.Ui.Host.Step();
        // Pulls 200 pixels to the right while the content is already at its left limit. The pull
        // must show, but by less than the pointer's own 200.
        c.Ui.Host.PointerMove(new Vector2(360, 200));
        c.Ui.Host.Step();
        var pulled = c.ContentX;
        c.Ui.Host.PointerUp();
        c.Ui.Host.Run(1.0);

        Assert.InRange(pulled, 1f, 199f);
        Assert.Equal(0f, c.ContentX, 3);
        Assert.Equal(Vector2.Zero, c.View.Velocity);
    }

    [Fact]
    public void Let_go_while_moving_the_content_glides_on_and_slows_to_a_stop()
    {
        using var c = new Carousel(MovementType.Clamped, inertia: true);

        c.Ui.Host.PointerDown(new Vector2(450, 200));
        c.Ui.Host.Step();
        for (var x = 440; x >= 340; x -= 20)
        {
            c.Ui.Host.PointerMove(new Vector2(x, 200));
            c.Ui.Host.Step();
        }
        // Taken before the release, so that any later difference comes from the glide alone.
        // Positions are negative here: a smaller number is further along the row.
        var released = c.ContentX;
        c.Ui.Host.PointerUp();
        c.Ui.Host.Step(5);
        var gliding = c.ContentX;
        c.Ui.Host.Run(8);

        Assert.True(gliding < released);
        Assert.True(c.ContentX < gliding);
        Assert.Equal(Vector2.Zero, c.View.Velocity);
        Assert.Equal(-c.ContentX / 800f, c.Bar.Value, 4);
    }

    [Fact]
    public void A_disabled_scroll_view_neither_drags_nor_follows_its_scrollbar()
    {
        using var c = new Carousel();
        c.View.Enabled = false;

        c.Ui.Drag(new Vector2(400, 200), new Vector2(390, 200), new Vector2(200, 200));
        c.Bar.Value = 1f;
        c.Ui.Frame();

        Assert.Equal(0f, c.ContentX);

        // The bar stands at 1 and the content at 0, so 0.5 differs from both. No frame runs before
        // the check: an enabled view must follow the write at once.
        c.View.Enabled = true;
        c.Bar.Value = 0.5f;
        Assert.Equal(-400f, c.ContentX, 3);
    }

    [Fact]
    public void A_tap_on_a_page_still_clicks_it()
    {
        using var c = new Carousel();
        // Brings page 1 into the viewport: it starts at 400 in the content and the content moves
        // by -400, so the click at x 300 falls on it.
        c.Bar.Value = 0.5f;
        c.Ui.Frame();

        c.Ui.Host.Click(new Vector2(300, 200));

        Assert.Equal([1], c.Clicked);
    }

    [Fact]
    public void The_wheel_scrolls_a_horizontal_view_sideways()
    {
        using var c = new Carousel();

        c.Ui.Host.PointerMove(new Vector2(300, 200));
        c.Ui.Host.Input.Scroll = -2;
        c.Ui.Host.Step();
        // Resets the wheel, so that the second step adds no further scrolling.
        c.Ui.Host.Input.Scroll = 0;
        c.Ui.Host.Step();

        Assert.Equal(-2 * ScrollRect.WheelStep, c.ContentX, 3);
    }

    [Fact]
    public void Dragging_the_scrollbar_handle_scrolls_the_content()
    {
        using var c = new Carousel();

        // The handle spans the first third of the bar (100..233); grab it in its middle.
        c.Ui.Drag(new Vector2(166, 60), new Vector2(166 + (0.25f * 800f / 3f), 60));

        Assert.Equal(0.25f, c.Bar.Value, 3);
        Assert.Equal(-200f, c.ContentX, 1);
    }
}
