/*
 * Checks how anchors, pivot, size and offsets turn into rectangles on the screen, and how canvas
 * scale, rotation, parents, copies and safe areas change them. The tests place elements under the
 * fixture's canvas, 1280 by 720 unless a test asks for another size, and compare world rectangles
 * through AssertRect. Many read the result straight after a change, without a frame, because
 * geometry has to be up to date at once. The tests of the scaler and the safe area draw a frame
 * first, so that those components can act.
 */
using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.Tests.UI;

public class RectTransformTests
{
    /// <summary>Anchors, pivot, size delta and anchored position of an element.</summary>
    public readonly record struct Layout(float MinX, float MinY, float MaxX, float MaxY, float PivotX, float PivotY, float Width, float Height, float X, float Y);

    /// <summary>
    /// A null parent puts the element straight on the canvas. Where the anchors meet, the size is
    /// used as it is: "centred" spans 640 - 50 and 360 - 25, giving (590, 335). Where they are
    /// apart, the size is added to the distance between them: "stretched with margins" is 1280 - 20
    /// by 720 - 40. In the last case the parent covers (440, 260) to (840, 460), and anchors from
    /// 0.5 to 1 across take its right half.
    /// </summary>
    public static TheoryData<string, Layout?, Layout, PixelRect> Cases => new()
    {
        { "centred", null, new(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0), new(590, 335, 100, 50) },
        { "bottom-left corner", null, new(0, 0, 0, 0, 0, 0, 200, 100, 10, 20), new(10, 20, 200, 100) },
        { "top-right corner", null, new(1, 1, 1, 1, 1, 1, 100, 100, -10, -10), new(1170, 610, 100, 100) },
        { "top-left, pivot top-left", null, new(0, 1, 0, 1, 0, 1, 300, 40, 20, -30), new(20, 650, 300, 40) },
        { "stretched with margins", null, new(0, 0, 1, 1, 0.5f, 0.5f, -20, -40, 0, 0), new(10, 20, 1260, 680) },
        { "stretched across, pivot bottom", null, new(0, 0.5f, 1, 0.5f, 0.5f, 0, 0, 80, 0, 100), new(0, 460, 1280, 80) },
        { "in a parent, bottom centre", new(0, 0, 0, 0, 0, 0, 400, 300, 100, 100), new(0.5f, 0, 0.5f, 0, 0.5f, 0, 50, 50, 0, 10), new(275, 110, 50, 50) },
        { "in a parent, stretched", new(0, 0, 0, 0, 0, 0, 400, 300, 100, 100), new(0, 0, 1, 1, 0, 0, -40, -20, 20, 10), new(120, 110, 360, 280) },
        { "in a centred parent, half of it", new(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 400, 200, 0, 0), new(0.5f, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0), new(640, 260, 200, 200) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_size_place_the_element_on_the_screen(string name, Layout? parent, Layout child, PixelRect expected)
    {
        using var ui = new InterfaceFixture();
        var holder = parent is { } p ? Apply(ui.Element("parent", ui.Root, default), p) : ui.Root;
        var element = Apply(ui.Element(name, holder, default), child);

        AssertRect(expected, element.GetWorldRect());
    }

    /// <summary>
    /// For a window of 2560 by 720 the width asks for a scale of 2 and the height for 1. A match of
    /// 0 takes the width, 1 takes the height, and 0.5 gives the square root of 2, not the plain
    /// average of 1.5. The interface scale multiplies the result: 640 / 1280 * 1.5 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f, 1f)]
    [InlineData(2560, 1440, 0f, 1f, 2f)]
    [InlineData(2560, 720, 1f, 1f, 1f)]
    [InlineData(2560, 720, 0f, 1f, 2f)]
    [InlineData(2560, 720, 0.5f, 1f, 1.41421354f)]
    [InlineData(640, 360, 0f, 1.5f, 0.75f)]
    public void The_scaler_scales_the_canvas_with_the_window(int width, int height, float match, float interfaceScale, float scale)
    {
        using var ui = new InterfaceFixture(width, height);
        ui.Canvas.SceneObject.AddComponent(new CanvasScaler
        {
            ScaleMode = CanvasScaleMode.ScaleWithScreenSize,
            ReferenceResolution = new Vector2(1280, 720),
            MatchWidthOrHeight = match,
        });
        ui.Interface.InterfaceScale = interfaceScale;
        var corner = ui.Element("corner", ui.Root, new PixelRect(10, 10, 100, 50));
        var stretched = ui.Element("stretched", ui.Root, default);
        stretched.AnchorMax = Vector2.One;
        ui.Frame();

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        AssertRect(new PixelRect(10 * scale, 10 * scale, 100 * scale, 50 * scale), corner.GetWorldRect());
        // A stretched element fills the window at any of these scales, since the canvas's own size
        // in units shrinks as its scale grows.
        AssertRect(new PixelRect(0, 0, width, height), stretched.GetWorldRect());
    }

    /// <summary>
    /// Values outside the range are moved to the nearer limit, and one inside it is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(0.1f, InterfaceSystem.MinInterfaceScale)]
    [InlineData(1.25f, 1.25f)]
    [InlineData(9f, InterfaceSystem.MaxInterfaceScale)]
    public void The_interface_scale_stays_within_its_range(float asked, float kept)
    {
        using var ui = new InterfaceFixture();
        ui.Interface.InterfaceScale = asked;
        Assert.Equal(kept, ui.Interface.InterfaceScale);
    }

    [Fact]
    public void Rotation_and_scale_turn_the_element_about_its_pivot()
    {
        using var ui = new InterfaceFixture();
        var element = ui.Element("turned", ui.Root, default);
        element.Pivot = new Vector2(0.5f, 0.5f);
        element.SizeDelta = new Vector2(100, 50);
        element.AnchoredPosition = new Vector2(640, 360);
        element.LocalEulerAngles = new Vector3(0, 0, 90);
        element.LocalScale = new Vector3(2, 2, 1);

        var corners = element.GetWorldCorners();

        // Scaled by 2, the element reaches 100 across and 50 up from its pivot at (640, 360). A
        // quarter turn anticlockwise takes the corner (-100, -50) to (50, -100), which is (690,
        // 260) on the screen. The corner names follow the element as it turns, so BottomLeft ends
        // up at the lower right.
        AssertPoint(new Vector2(690, 260), corners.BottomLeft);
        AssertPoint(new Vector2(590, 460), corners.TopRight);
        AssertRect(new PixelRect(590, 260, 100, 200), element.GetWorldRect());
        Assert.False(corners.IsAxisAligned);
        Assert.True(element.ContainsScreenPoint(new Vector2(600, 450)));
        Assert.False(element.ContainsScreenPoint(new Vector2(700, 450)));
    }

    [Fact]
    public void Writing_the_world_position_moves_the_anchored_position_and_ignores_depth()
    {
        using var ui = new InterfaceFixture();
        var element = ui.Element("dragged", ui.Root, new PixelRect(100, 100, 50, 50));

        element.Position = new Vector3(300, 200, 7);

        // Anchors and pivot are at the bottom-left of an unscaled canvas, so the anchored position
        // equals the world position, and the 7 is dropped.
        Assert.Equal(new Vector2(300, 200), element.AnchoredPosition);
        AssertRect(new PixelRect(300, 200, 50, 50), element.GetWorldRect());
    }

    [Fact]
    public void A_parent_that_changes_size_carries_its_children_at_once()
    {
        using var ui = new InterfaceFixture();
        var panel = ui.Element("panel", ui.Root, new PixelRect(0, 0, 400, 300));
        var fill = ui.Element("fill", panel, default);
        fill.AnchorMax = Vector2.One;
        var topRight = ui.Element("badge", panel, new PixelRect(-20, -20, 20, 20));
        // The badge now hangs from the panel's top-right corner at an offset of (-20, -20), so its
        // lower left is at (600 - 20, 500 - 20) once the panel has grown.
        topRight.AnchorMin = topRight.AnchorMax = Vector2.One;

        panel.SizeDelta = new Vector2(600, 500);

        AssertRect(new PixelRect(0, 0, 600, 500), fill.GetWorldRect());
        AssertRect(new PixelRect(580, 480, 20, 20), topRight.GetWorldRect());
    }

    [Fact]
    public void Reparenting_keeps_either_the_anchored_values_or_the_place_on_screen()
    {
        using var ui = new InterfaceFixture();
        var left = ui.Element("left", ui.Root, new PixelRect(0, 0, 200, 200));
        var right = ui.Element("right", ui.Root, new PixelRect(600, 100, 200, 200));
        var kept = ui.Element("kept", left, new PixelRect(10, 10, 20, 20));
        var stays = ui.Element("stays", left, new PixelRect(10, 10, 20, 20));

        // Keeping the anchored (10, 10) moves the element to (610, 110) in the new parent. Keeping
        // the place on screen rewrites the anchored position instead: 10 - 600 = -590 and 10 - 100
        // = -90.
        kept.SetParent(right, worldPositionStays: false);
        stays.SetParent(right, worldPositionStays: true);

        AssertRect(new PixelRect(610, 110, 20, 20), kept.GetWorldRect());
        AssertRect(new PixelRect(10, 10, 20, 20), stays.GetWorldRect());
        Assert.Equal(new Vector2(-590, -90), stays.AnchoredPosition);
    }

    [Fact]
    public void A_copy_of_a_template_keeps_its_layout_under_a_new_parent()
    {
        using var ui = new InterfaceFixture();
        // The template is never added to the scene or given a parent, so the copy must take its
        // layout from the stored values alone.
        var template = new SceneObject("item", new RectTransform());
        var t = (RectTransform)template.Transform;
        t.AnchorMin = new Vector2(0, 1);
        t.AnchorMax = new Vector2(1, 1);
        t.Pivot = new Vector2(0.5f, 1);
        t.SizeDelta = new Vector2(-20, 60);
        t.AnchoredPosition = new Vector2(0, -10);
        var list = ui.Element("list", ui.Root, new PixelRect(100, 100, 300, 400));

        var copy = (RectTransform)ui.Engine.Instantiate(template, list).Transform;

        Assert.Equal(t.AnchoredPosition, copy.AnchoredPosition);
        // The list spans 100 to 400 across and its top is at 500. The copy is 300 - 20 = 280 wide
        // and centred, and its top edge hangs 10 below the list's, so it covers 430 to 490.
        AssertRect(new PixelRect(110, 430, 280, 60), copy.GetWorldRect());
    }

    [Fact]
    public void Offsets_move_the_corners_against_their_anchors()
    {
        using var ui = new InterfaceFixture();
        var element = ui.Element("panel", ui.Root, default);
        element.AnchorMax = Vector2.One;

        // OffsetMin moves the lower-left corner and OffsetMax the upper-right one, so a negative
        // OffsetMax pulls inwards: 1280 - 10 - 30 = 1240 and 720 - 20 - 40 = 660. Reading both
        // back shows that setting the second leaves the first alone.
        element.OffsetMin = new Vector2(10, 20);
        element.OffsetMax = new Vector2(-30, -40);

        AssertRect(new PixelRect(10, 20, 1240, 660), element.GetWorldRect());
        Assert.Equal(new Vector2(10, 20), element.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), element.OffsetMax);
    }

    [Fact]
    public void A_safe_area_fits_its_element_to_the_unobscured_part_of_the_screen()
    {
        using var ui = new InterfaceFixture();
        ui.Host.Input.SafeArea = new PixelRect(40, 0, 1200, 700);
        var safe = ui.Element("safe", ui.Root, default);
        safe.SceneObject.AddComponent<SafeArea>();

        ui.Frame();

        AssertRect(new PixelRect(40, 0, 1200, 700), safe.GetWorldRect());
    }

    /// <summary>
    /// Overwrites the bottom-left anchoring that the fixture gives a new element, and returns the
    /// element so that calls can be nested.
    /// </summary>
    private static RectTransform Apply(RectTransform t, Layout l)
    {
        t.AnchorMin = new Vector2(l.MinX, l.MinY);
        t.AnchorMax = new Vector2(l.MaxX, l.MaxY);
        t.Pivot = new Vector2(l.PivotX, l.PivotY);
        t.SizeDelta = new Vector2(l.Width, l.Height);
        t.AnchoredPosition = new Vector2(l.X, l.Y);
        return t;
    }

    /// <summary>
    /// Compares to three decimals, because scaling and rotation leave small rounding errors. It is
    /// internal so that LayoutTests can use it too.
    /// </summary>
    internal static void AssertRect(PixelRect expected, PixelRect actual)
    {
        const int digits = 3;
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
        Assert.Equal(expected.Width, actual.Width, digits);
        Assert.Equal(expected.Height, actual.Height, digits);
    }

    private static void AssertPoint(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}
