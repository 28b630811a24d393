/*
 * Checks what the interface hands to the renderer for images, text labels and toggles. Tests build
 * elements in an InterfaceFixture and call Frame, which lays out the tree and refreshes
 * Interface.DrawItems, then inspect those items. Property changes made between frames therefore
 * show in the list only after another Frame or a simulated click. The last test needs no
 * interface, because sprite size and texture coordinates come from the sprite alone.
 */
using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Rendering;
using Folio.Platform.UI;

namespace Folio.Tests.UI;

public class GraphicTests
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_stays_within_zero_and_one(float asked, float kept)
    {
        using var ui = new InterfaceFixture();
        var image = ui.Image("bar", ui.Root, new PixelRect(0, 0, 100, 10));
        image.Type = ImageType.Filled;

        // Out-of-range values are clamped, but NaN passes through an ordinary clamp unchanged and
        // so needs its own answer, here 0. Both the property and the draw item must hold the kept
        // value.
        image.FillAmount = asked;
        ui.Frame();

        Assert.Equal(kept, image.FillAmount);
        Assert.Equal(kept, ui.Interface.DrawItems[0].FillAmount);
    }

    [Fact]
    public void Draw_items_carry_the_final_colour_with_the_groups_alpha_in_draw_order()
    {
        using var ui = new InterfaceFixture();
        var panel = ui.Image("panel", ui.Root, new PixelRect(0, 0, 400, 400));
        panel.Color = new Vector4(0, 0, 1, 1);
        panel.SceneObject.AddComponent(new CanvasGroup { Alpha = 0.5f });
        var inner = ui.Element("inner", panel.Transform, new PixelRect(0, 0, 200, 200));
        inner.SceneObject.AddComponent(new CanvasGroup { Alpha = 0.5f });
        var icon = inner.SceneObject.AddComponent(new Image { Color = new Vector4(1, 0, 0, 0.8f) });
        var free = ui.Element("free", inner, new PixelRect(0, 0, 10, 10));
        // Ignoring parent groups cuts off both 0.5 factors above, so this image is drawn at full
        // alpha. The icon, under both groups, gets 0.8 × 0.5 × 0.5 = 0.2.
        free.SceneObject.AddComponent(new CanvasGroup { Alpha = 1f, IgnoreParentGroups = true });
        free.SceneObject.AddComponent<Image>();
        var invisible = ui.Image("invisible", ui.Root, new PixelRect(0, 0, 10, 10));
        invisible.Alpha = 0;
        ui.Frame();

        var items = ui.Interface.DrawItems.ToArray();
        Assert.Equal([panel, icon, free.SceneObject.GetComponent<Image>()!], items.Select(i => i.Graphic));
        Assert.Equal(new Vector4(0, 0, 1, 0.5f), items[0].Color);
        Assert.Equal(new Vector4(1, 0, 0, 0.2f), items[1].Color);
        Assert.Equal(Vector4.One, items[2].Color);
        // Zero alpha removes the image from the draw list but not from hit testing: as the last
        // sibling it still catches the pointer.
        Assert.Equal(ui.Interface.Raycast(new Vector2(5, 5)), invisible.SceneObject);
    }

    [Fact]
    public void A_text_label_changes_version_only_when_its_layout_changes()
    {
        using var ui = new InterfaceFixture();
        var label = ui.Element("label", ui.Root, new PixelRect(0, 0, 300, 40)).SceneObject.AddComponent(new Text { Value = "Volcano" });
        ui.Frame();
        var before = ui.Interface.DrawItems[0].TextVersion;

        // Setting an equal value and changing only the colour leave the version alone, since
        // neither affects layout. The new value and bold below each add one, hence before + 2.
        label.Value = "Volcano";
        label.Color = new Vector4(1, 0, 0, 1);
        ui.Frame();
        var unchanged = ui.Interface.DrawItems[0].TextVersion;
        label.Value = "Water cycle";
        label.Bold = true;
        ui.Frame();

        var item = ui.Interface.DrawItems[0];
        Assert.Equal(before, unchanged);
        Assert.Equal(before + 2, item.TextVersion);
        Assert.Equal(("Water cycle", FontStyle.Bold, 14), (item.Text, item.FontStyle, item.FontSize));
    }

    [Fact]
    public void Empty_text_and_an_off_toggle_s_check_mark_are_not_drawn()
    {
        using var ui = new InterfaceFixture();
        ui.Element("empty", ui.Root, new PixelRect(0, 0, 300, 40)).SceneObject.AddComponent<Text>();
        var box = ui.Image("box", ui.Root, new PixelRect(0, 100, 40, 40));
        var check = ui.Image("check", box.Transform, new PixelRect(5, 5, 30, 30));
        var toggle = box.SceneObject.AddComponent(new Toggle { Graphic = check });
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);
        ui.Frame();
        Assert.Equal(["box"], Drawn(ui));

        // The point lies inside both the box (y 100 to 140) and the check mark (y 105 to 135), so
        // a click has to reach the toggle on the box whichever image is hit. The click also brings
        // the draw list up to date, without a call to Frame.
        ui.Host.Click(new Vector2(20, 120));
        Assert.Equal(["box", "check"], Drawn(ui));
        ui.Host.Click(new Vector2(20, 120));

        Assert.Equal([true, false], changes);
        Assert.Equal(["box"], Drawn(ui));
    }

    [Fact]
    public void Preserve_aspect_centres_the_sprite_at_its_proportions()
    {
        using var ui = new InterfaceFixture();
        var sprite = new Sprite(new Texture2D(64, 32, "wide"), new PixelRect(0, 0, 64, 32));
        var image = ui.Image("picture", ui.Root, new PixelRect(100, 100, 200, 200));
        image.Sprite = sprite;
        image.PreserveAspect = true;
        ui.Frame();

        var item = ui.Interface.DrawItems[0];
        // The sprite is twice as wide as high, so in a 200 by 200 box it becomes 200 by 100, with
        // 50 pixels left above and below: y is 100 + 50.
        RectTransformTests.AssertRect(new PixelRect(100, 150, 200, 100), item.Bounds);
        Assert.Same(sprite.Texture, item.Texture);
        Assert.Equal(new Vector4(0, 0, 1, 1), item.Uv);
    }

    [Fact]
    public void Native_size_and_sprite_coordinates_follow_the_sprite()
    {
        var texture = new Texture2D(256, 128);
        var sprite = new Sprite(texture, new PixelRect(64, 32, 128, 64), pixelsPerUnit: 200);

        // At 200 pixels per unit the 128 by 64 rect comes out at half size. The coordinates are
        // the rect's edges over the texture size: 64/256 and 32/128 to 192/256 and 96/128.
        Assert.Equal(new Vector2(64, 32), sprite.NativeSize);
        Assert.Equal(new Vector4(0.25f, 0.25f, 0.75f, 0.75f), sprite.Uv);
    }

    /// <summary>
    /// Reads the list as it stands, so callers must have run a frame or click first. Names come
    /// back in draw order.
    /// </summary>
    private static string[] Drawn(InterfaceFixture ui) => [.. ui.Interface.DrawItems.ToArray().Select(i => i.Graphic.SceneObject.Name)];
}
