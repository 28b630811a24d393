/*
 * Checks how layout groups place and size their children, how a content size fitter follows them,
 * and when a group lays out again. Each test builds a list or row under the fixture's canvas,
 * draws a frame or calls Refresh so that the layout runs, and then reads the resulting rectangles.
 * Positions count upwards from the bottom of the screen, so a vertical group starts at the list's
 * top edge and works down. Rectangles are compared with the helper in RectTransformTests.
 */
using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.UI;

namespace Folio.Tests.UI;

public class LayoutTests
{
    [Fact]
    public void A_vertical_group_stacks_its_children_from_the_top_and_skips_those_being_destroyed()
    {
        using var ui = new InterfaceFixture();
        var list = ui.Element("list", ui.Root, new PixelRect(100, 100, 300, 400));
        list.SceneObject.AddComponent(new VerticalLayoutGroup
        {
            Padding = new RectPadding(5, 5, 10, 10),
            Spacing = 4,
            ChildForceExpandWidth = false,
            ChildForceExpandHeight = false,
        });
        RectTransform[] items =
        [
            ui.Element("item 0", list, new PixelRect(0, 0, 100, 30)),
            ui.Element("item 1", list, new PixelRect(0, 0, 100, 40)),
            ui.Element("item 2", list, new PixelRect(0, 0, 100, 50)),
        ];
        var hidden = ui.Element("hidden", list, new PixelRect(0, 0, 100, 70));
        hidden.SceneObject.SetActive(false);
        ui.Frame();

        // The list's top edge is at 500. Less the padding of 10, the first item starts at 490, the
        // second at 490 - 30 - 4 = 456 and the third at 456 - 40 - 4 = 412. The left edge is 100 +
        // 5.
        Assert.Equal([490f, 456f, 412f], items.Select(i => i.GetWorldRect().YMax));
        Assert.All(items, i => Assert.Equal(105f, i.GetWorldRect().X));

        items[1].SceneObject.Destroy();
        // Refresh lays out without stepping a frame after Destroy, and the last item must already
        // take the freed place: 490 - 30 - 4 = 456.
        ui.Interface.Refresh();

        Assert.Equal(456f, items[2].GetWorldRect().YMax);
    }

    /// <summary>
    /// The two children take 80 of the list's 400 units of height, which leaves 320 to share out:
    /// the first top is 500, 500 - 160 or 500 - 320. Across, 200 units are left, so the left edge
    /// is 100, 200 or 300.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 500f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 340f, 200f)]
    [InlineData(TextAnchor.LowerRight, 180f, 300f)]
    public void Children_that_leave_room_sit_where_the_alignment_says(TextAnchor alignment, float top, float left)
    {
        using var ui = new InterfaceFixture();
        var list = ui.Element("list", ui.Root, new PixelRect(100, 100, 300, 400));
        list.SceneObject.AddComponent(new VerticalLayoutGroup { ChildAlignment = alignment, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
        var first = ui.Element("first", list, new PixelRect(0, 0, 100, 40));
        ui.Element("second", list, new PixelRect(0, 0, 100, 40));
        ui.Frame();

        Assert.Equal(top, first.GetWorldRect().YMax, 3);
        Assert.Equal(left, first.GetWorldRect().X, 3);
    }

    [Fact]
    public void A_group_that_sizes_its_children_shares_its_room_by_their_preferences()
    {
        using var ui = new InterfaceFixture();
        var row = ui.Element("row", ui.Root, new PixelRect(0, 0, 600, 100));
        row.SceneObject.AddComponent(new HorizontalLayoutGroup
        {
            Spacing = 10,
            ControlChildWidth = true,
            ControlChildHeight = true,
            ChildForceExpandWidth = false,
        });
        var fixedItem = ui.Element("fixed", row, default);
        fixedItem.SceneObject.AddComponent(new LayoutElement { PreferredWidth = 100 });
        var stretchy = ui.Element("stretchy", row, default);
        stretchy.SceneObject.AddComponent(new LayoutElement { PreferredWidth = 50, FlexibleWidth = 1 });
        var ignored = ui.Element("ignored", row, new PixelRect(7, 7, 7, 7));
        ignored.SceneObject.AddComponent(new LayoutElement { IgnoreLayout = true });
        ui.Frame();

        // The preferences and the spacing take 100 + 50 + 10 of the 600 units. The other 440 go to
        // the one flexible child, which becomes 490 wide and starts at 110. The ignored child
        // keeps its own rectangle and takes no room or spacing.
        RectTransformTests.AssertRect(new PixelRect(0, 0, 100, 100), fixedItem.GetWorldRect());
        RectTransformTests.AssertRect(new PixelRect(110, 0, 490, 100), stretchy.GetWorldRect());
        RectTransformTests.AssertRect(new PixelRect(7, 7, 7, 7), ignored.GetWorldRect());
    }

    [Fact]
    public void A_content_size_fitter_grows_a_list_with_its_items_and_text()
    {
        using var ui = new InterfaceFixture();
        var list = ui.Element("list", ui.Root, new PixelRect(0, 0, 300, 10));
        // With the pivot on the top edge, a change of height moves only the bottom edge, so the
        // top stays at 700.
        list.Pivot = new Vector2(0, 1);
        list.AnchoredPosition = new Vector2(0, 700);
        list.SceneObject.AddComponent(new VerticalLayoutGroup { Padding = new RectPadding(0, 0, 10, 10), Spacing = 5, ControlChildHeight = true, ControlChildWidth = true });
        list.SceneObject.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        ui.Element("a", list, default).SceneObject.AddComponent(new LayoutElement { PreferredHeight = 40 });
        var label = ui.Element("b", list, default).SceneObject.AddComponent(new Text { Value = "thirty characters fit one line", FontSize = 20 });
        ui.Frame();

        // The approximate measurer at size 20: 10 units a character, 24 a line; 30 characters just fill the 300 units.
        var lineHeight = 20 * 1.2f;
        Assert.Equal(10 + 40 + 5 + lineHeight + 10, list.Size.Y, 3);
        Assert.Equal(700f, list.GetWorldRect().YMax, 3);

        // These 50 characters measure 500 units, more than the 300 of the list, so the text wraps
        // and the height goes from 89 to 113.
        label.Value = "this text is now long enough to need a second line";
        ui.Frame();

        Assert.Equal(10 + 40 + 5 + (2 * lineHeight) + 10, list.Size.Y, 3);
    }

    [Fact]
    public void A_child_moved_by_other_means_keeps_its_place_until_the_group_has_reason_to_lay_out_again()
    {
        using var ui = new InterfaceFixture();
        var list = ui.Element("list", ui.Root, new PixelRect(0, 0, 300, 400));
        var group = list.SceneObject.AddComponent(new VerticalLayoutGroup { ChildForceExpandHeight = false, ChildForceExpandWidth = false });
        var item = ui.Element("item", list, new PixelRect(0, 0, 100, 40));
        ui.Frame();
        var arranged = item.LocalPosition;

        // The offset has to survive several frames, which shows that the group does not place its
        // children again on each frame.
        item.LocalPosition = arranged + new Vector3(347, 0, 0);
        ui.Frame(3);
        Assert.Equal(arranged.X + 347, item.LocalPosition.X);

        // A new child is one reason to lay out again, and switching the group off and on, further
        // down, is another. Both put the moved item back where it was first arranged.
        ui.Element("another", list, new PixelRect(0, 0, 100, 40));
        ui.Frame();
        Assert.Equal(arranged, item.LocalPosition);

        item.LocalPosition = arranged + new Vector3(50, 0, 0);
        group.Enabled = false;
        group.Enabled = true;
        ui.Frame();
        Assert.Equal(arranged, item.LocalPosition);
    }
}
