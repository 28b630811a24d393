/*
 * Checks which object the interface reports under a point, and that masks and hidden canvases
 * affect both hits and drawing. Tests place images at known pixel rectangles in an
 * InterfaceFixture, run a frame to lay them out, then call Interface.Raycast with points chosen to
 * lie in particular overlaps. A hit yields the scene object, compared by name, and a miss yields
 * null. One theory drives several ways of letting the pointer through by applying a single Blocker
 * change to the same two overlapping images.
 */
using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.UI;

namespace Folio.Tests.UI;

public class HitTestTests
{
    public enum Blocker
    {
        /// <summary>
        /// Has no case in the switch below, so the scene stays unchanged and the upper image wins.
        /// </summary>
        None,
        NotARaycastTarget,
        GroupLetsRaysThrough,
        ObjectInactive,
        ImageDisabled,
        CanvasDisabled,
        /// <summary>
        /// The control case: a group on the lower canvas must not influence the upper one, so "top"
        /// is still expected.
        /// </summary>
        ParentCanvasGroupOfTheOtherCanvas,
    }

    /// <summary>
    /// Lies inside both images, which cover 100 to 200 on each axis, so the result depends only on
    /// order and on the blocker.
    /// </summary>
    private static readonly Vector2 Point = new(150, 150);

    [Theory]
    [InlineData(Blocker.None, "top")]
    [InlineData(Blocker.NotARaycastTarget, "bottom")]
    [InlineData(Blocker.GroupLetsRaysThrough, "bottom")]
    [InlineData(Blocker.ObjectInactive, "bottom")]
    [InlineData(Blocker.ImageDisabled, "bottom")]
    [InlineData(Blocker.CanvasDisabled, "bottom")]
    [InlineData(Blocker.ParentCanvasGroupOfTheOtherCanvas, "top")]
    public void The_pointer_hits_the_top_most_graphic_that_catches_it(Blocker blocker, string expected)
    {
        using var ui = new InterfaceFixture();
        // The top canvas comes first in the hierarchy but sorts above the other one.
        var upper = ui.AddCanvas("upper", sortOrder: 1);
        var top = ui.Image("top", upper.RectTransform!, new PixelRect(100, 100, 100, 100));
        var bottom = ui.Image("bottom", ui.Root, new PixelRect(100, 100, 100, 100));
        switch (blocker)
        {
            case Blocker.NotARaycastTarget:
                top.RaycastTarget = false;
                break;
            case Blocker.GroupLetsRaysThrough:
                // Placed on the canvas object, not on the image, so the setting has to be
                // inherited by the graphics below it.
                upper.SceneObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
                break;
            case Blocker.ObjectInactive:
                top.SceneObject.SetActive(false);
                break;
            case Blocker.ImageDisabled:
                top.Enabled = false;
                break;
            case Blocker.CanvasDisabled:
                upper.Enabled = false;
                break;
            case Blocker.ParentCanvasGroupOfTheOtherCanvas:
                ui.Canvas.SceneObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
                break;
        }
        ui.Frame();

        Assert.Equal(expected, ui.Interface.Raycast(Point)?.Name);
        // Outside both images, so there must be no hit whichever blocker applies.
        Assert.True(ui.Interface.Raycast(new Vector2(50, 50)) is null);
    }

    [Fact]
    public void Later_siblings_and_canvases_later_in_the_hierarchy_are_on_top()
    {
        using var ui = new InterfaceFixture();
        ui.Image("first", ui.Root, new PixelRect(0, 0, 100, 100));
        ui.Image("second", ui.Root, new PixelRect(50, 0, 100, 100));
        var later = ui.AddCanvas("later canvas");
        ui.Image("on later canvas", later.RectTransform!, new PixelRect(120, 0, 100, 100));
        ui.Frame();

        // The images span x 0 to 100, 50 to 150 and 120 to 220. 25 is in the first alone, 75 is in
        // the first two, and 130 is in the second and the one on the later canvas.
        Assert.Equal("first", ui.Interface.Raycast(new Vector2(25, 50))?.Name);
        Assert.Equal("second", ui.Interface.Raycast(new Vector2(75, 50))?.Name);
        Assert.Equal("on later canvas", ui.Interface.Raycast(new Vector2(130, 50))?.Name);
    }

    [Fact]
    public void A_mask_hides_the_parts_of_its_children_outside_it_from_the_pointer_and_from_drawing()
    {
        using var ui = new InterfaceFixture();
        // The mask spans x 100 to 300. In the same coordinates "inside" covers 100 to 200,
        // "across" 250 to 350 and "outside" 400 to 500, so x 320 is on "across" yet cut off by the
        // mask.
        var viewport = ui.Element("viewport", ui.Root, new PixelRect(100, 100, 200, 100));
        viewport.SceneObject.AddComponent<RectMask2D>();
        ui.Image("inside", viewport, new PixelRect(0, 0, 100, 100));
        ui.Image("across", viewport, new PixelRect(150, 0, 100, 100));
        ui.Image("outside", viewport, new PixelRect(300, 0, 100, 100));
        ui.Frame();

        Assert.Equal("inside", ui.Interface.Raycast(new Vector2(150, 150))?.Name);
        Assert.Equal("across", ui.Interface.Raycast(new Vector2(280, 150))?.Name);
        Assert.Null(ui.Interface.Raycast(new Vector2(320, 150)));
        Assert.Null(ui.Interface.Raycast(new Vector2(450, 150)));
        var drawn = ui.Interface.DrawItems.ToArray();
        Assert.Equal(["inside", "across"], drawn.Select(d => d.Graphic.SceneObject.Name));
        // The clip rectangle is the mask's own, not its overlap with the image, and even "inside",
        // which needs no cutting, carries it.
        Assert.All(drawn, d => Assert.Equal(new PixelRect(100, 100, 200, 100), d.ClipRect));
        Assert.All(drawn, d => Assert.True(d.IsClipped));
    }

    [Fact]
    public void A_rotated_graphic_is_hit_on_its_turned_shape_only()
    {
        using var ui = new InterfaceFixture();
        var diamond = ui.Image("diamond", ui.Root, new PixelRect(0, 0, 100, 100)).RectTransform!;
        diamond.Pivot = new Vector2(0.5f);
        diamond.AnchoredPosition = new Vector2(300, 300);
        diamond.LocalEulerAngles = new Vector3(0, 0, 45);
        ui.Frame();

        // Turned by 45 degrees, the square reaches about 70.7 from its centre along the axes. 65
        // straight along y is a hit although the unturned square ends at 50, while the corner
        // point 45, 45 is now outside.
        Assert.Equal("diamond", ui.Interface.Raycast(new Vector2(300, 365))?.Name);
        Assert.Null(ui.Interface.Raycast(new Vector2(345, 345)));
    }

    [Fact]
    public void A_disabled_canvas_under_a_canvas_hides_its_part_of_the_tree()
    {
        using var ui = new InterfaceFixture();
        var panel = ui.Element("panel", ui.Root, new PixelRect(0, 0, 400, 400));
        // The canvas sits on the panel itself, so disabling it must also hide the button below it,
        // although the outer canvas stays enabled.
        var nested = panel.SceneObject.AddComponent<Canvas>();
        ui.Image("button", panel, new PixelRect(0, 0, 100, 100));
        ui.Frame();
        Assert.Equal("button", ui.Interface.Raycast(new Vector2(50, 50))?.Name);

        nested.Enabled = false;
        ui.Frame();

        Assert.Null(ui.Interface.Raycast(new Vector2(50, 50)));
        Assert.Equal(0, ui.Interface.DrawItems.Length);
    }

    [Fact]
    public void A_canvas_hidden_after_it_was_drawn_no_longer_catches_the_pointer()
    {
        using var ui = new InterfaceFixture();
        var button = ui.Button("menu button", ui.Root, new PixelRect(0, 0, 100, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Frame();

        ui.Canvas.Enabled = false;

        // No frame has run since the canvas was disabled, so the raycast must look at its present
        // state and not rely on what was last drawn.
        Assert.Null(ui.Interface.Raycast(new Vector2(50, 50)));
        ui.Host.Click(new Vector2(50, 50));
        Assert.Equal(0, clicks);
    }
}
