/*
 * Checks how a draggable image moves on an 800 × 600 screen: a drag step is applied whole if the
 * element stays on screen and dropped whole otherwise. Most tests call the drag handlers directly
 * with made-up pointer positions, which gives exact control over each step. The last two send a
 * real drag and a real click through the interface host instead.
 */
using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.UI;
using Folio.Tests.UI;
using Folio.widgets;

namespace Folio.Tests.Widgets;

public sealed class ClickableImageTests : IDisposable
{
    private readonly InterfaceFixture ui = new(800, 600);

    public void Dispose() => ui.Dispose();

    /// <summary>A 100 × 50 element with its bottom-left corner at <paramref name="x"/>, <paramref name="y"/> (pivot there too).</summary>
    private ClickableImage Element(float x, float y)
    {
        var image = ui.Image("plate", ui.Root, new PixelRect(x, y, 100, 50));
        var drag = image.SceneObject.AddComponent(new ClickableImage());
        ui.Frame();
        return drag;
    }

    private static PointerEventData At(float x, float y) => new() { Position = new Vector2(x, y) };

    private static Vector2 Corner(ClickableImage drag) => new(drag.Transform.Position.X, drag.Transform.Position.Y);

    /// <summary>
    /// The element is 100 × 50, so its corner may range from 0 up to, but not including, 700 across
    /// and 550 up. From 690 a step of 9 gives 699 and is taken, while 10 gives 700 and is refused;
    /// from 10 a step of -10 gives 0 and is taken.
    /// </summary>
    [Theory]
    // Towards each edge: the step that would cross it is refused whole.
    [InlineData(10, 300, -11, 0, 10, 300)]
    [InlineData(10, 300, -10, 0, 0, 300)]
    [InlineData(690, 300, 10, 0, 690, 300)]
    [InlineData(690, 300, 9, 0, 699, 300)]
    [InlineData(300, 10, 0, -11, 300, 10)]
    [InlineData(300, 10, 0, -10, 300, 0)]
    [InlineData(300, 540, 0, 10, 300, 540)]
    [InlineData(300, 540, 0, 9, 300, 549)]
    // Diagonally into a corner's edge: no sliding along it.
    [InlineData(690, 300, 20, 30, 690, 300)]
    [InlineData(300, 10, 40, -20, 300, 10)]
    public void A_step_is_taken_whole_or_refused_whole_at_each_screen_edge(float x, float y, float dx, float dy, float endX, float endY)
    {
        var drag = Element(x, y);
        drag.OnBeginDrag(At(400, 300));

        drag.OnDrag(At(400 + dx, 300 + dy));

        Assert.Equal(new Vector2(endX, endY), Corner(drag));
    }

    [Fact]
    public void The_pointer_travel_of_refused_steps_is_lost_and_later_steps_move_by_their_own_travel()
    {
        var drag = Element(680, 300);
        drag.OnBeginDrag(At(400, 300));
        // 680 + 50 = 730 would pass the right edge. The next step is refused for the same reason,
        // since the element has not moved.
        drag.OnDrag(At(450, 300));
        drag.OnDrag(At(500, 300));
        Assert.Equal(new Vector2(680, 300), Corner(drag));

        drag.OnDrag(At(480, 310));

        // Only the last step's travel (−20, +10) counts, not the way back from 500 to where the element was grabbed.
        Assert.Equal(new Vector2(660, 310), Corner(drag));
    }

    [Fact]
    public void An_element_partly_off_screen_moves_only_by_a_step_that_brings_it_wholly_on()
    {
        var drag = Element(-30, 200);
        drag.OnBeginDrag(At(100, 100));
        // -30 + 20 = -10 is still off screen, so the step is refused. The following step of 40 is
        // again counted from -30 and ends at 10.
        drag.OnDrag(At(120, 100));
        Assert.Equal(new Vector2(-30, 200), Corner(drag));

        drag.OnDrag(At(160, 100));

        Assert.Equal(new Vector2(10, 200), Corner(drag));
    }

    [Fact]
    public void A_real_drag_follows_the_pointer_keeps_the_element_on_screen_and_ending_it_leaves_it_there()
    {
        var drag = Element(100, 100);
        // The first 10 pixels start the drag without moving the element. The next step of (100,
        // 100) takes it from (100, 100) to (200, 200), and the last one, far past the right edge,
        // is refused.
        ui.Drag(new Vector2(150, 125), new Vector2(160, 125), new Vector2(260, 225), new Vector2(2000, 225));

        var stop = Corner(drag);
        Assert.Equal(new Vector2(200, 200), stop);
        // Further frames show that nothing goes on moving the element once the pointer is up.
        ui.Frame(3);
        Assert.Equal(stop, Corner(drag));
        Assert.True(ui.Engine.Log.Contains("Begin Drag"));
    }

    [Fact]
    public void A_click_is_only_logged()
    {
        var drag = Element(100, 100);
        ui.Host.Click(new Vector2(150, 125));

        Assert.Contains("clicked", ui.Engine.Log.Recent);
        Assert.Equal(new Vector2(100, 100), Corner(drag));
    }
}
