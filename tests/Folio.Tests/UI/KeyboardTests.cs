/*
 * Checks how keys move the selection between controls and act on the selected one. Each test makes
 * a Menu, whose fixture holds three buttons and has drawn one frame, and sends keys through Press.
 * Press steps once with the key held and once after releasing it, so the same key twice in a row
 * counts as two presses. Results are read from Selected, the name of the selected control, and
 * from Clicked, which the button listeners fill.
 */
using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.UI;

namespace Folio.Tests.UI;

public class KeyboardTests
{
    /// <summary>Three buttons made in the opposite of reading order: "top left", "top right", then "below" them.</summary>
    private sealed class Menu : IDisposable
    {
        public Menu()
        {
            // The reversed creation order keeps a walk in creation order from passing as reading
            // order. Ui is set by its initializer before this body runs, so Add can use it.
            Below = Add("below", new PixelRect(100, 300, 200, 50));
            TopRight = Add("top right", new PixelRect(400, 500, 200, 50));
            TopLeft = Add("top left", new PixelRect(100, 500, 200, 50));
            Ui.Frame();
        }

        public InterfaceFixture Ui { get; } = new();

        public Button TopLeft { get; }

        public Button TopRight { get; }

        public Button Below { get; }

        public List<string> Clicked { get; } = [];

        public string? Selected => Ui.Interface.Selected?.SceneObject.Name;

        public void Dispose() => Ui.Dispose();

        private Button Add(string name, PixelRect rect)
        {
            var b = Ui.Button(name, Ui.Root, rect);
            b.OnClick.AddListener(() => Clicked.Add(name));
            return b;
        }
    }

    [Fact]
    public void Tab_walks_the_controls_in_reading_order_and_wraps_both_ways()
    {
        using var m = new Menu();
        var seen = new List<string?>();

        for (var i = 0; i < 4; i++)
        {
            m.Ui.Press(Key.Tab);
            seen.Add(m.Selected);
        }
        // The fourth Tab has wrapped to "top left", so the first Shift+Tab must wrap backwards to
        // "below".
        for (var i = 0; i < 2; i++)
        {
            m.Ui.Press(Key.Tab, shift: true);
            seen.Add(m.Selected);
        }

        Assert.Equal(["top left", "top right", "below", "top left", "below", "top right"], seen);
        Assert.True(m.Ui.Interface.ShowFocusRing);
    }

    [Fact]
    public void Enter_and_space_click_the_selected_button_and_the_focus_ring_marks_it()
    {
        using var m = new Menu();

        m.Ui.Press(Key.Tab);
        m.Ui.Press(Key.Enter);
        m.Ui.Press(Key.Tab);
        m.Ui.Press(Key.Space);

        Assert.Equal(["top left", "top right"], m.Clicked);
        var focused = m.Ui.Interface.DrawItems.ToArray().Where(d => d.Focused).Select(d => d.Graphic.SceneObject.Name);
        Assert.Equal(["top right"], focused);
    }

    [Fact]
    public void Locked_hidden_and_opted_out_controls_are_passed_over()
    {
        using var m = new Menu();
        m.TopRight.Interactable = false;
        m.TopLeft.Navigation = NavigationMode.None;
        var extra = m.Ui.Button("hidden", m.Ui.Root, new PixelRect(700, 500, 100, 50));
        extra.SceneObject.SetActive(false);
        m.Ui.Frame();

        // Only "below" can still take the focus, so the first Tab lands there and the second wraps
        // round to it again.
        m.Ui.Press(Key.Tab);
        m.Ui.Press(Key.Tab);

        Assert.Equal("below", m.Selected);
    }

    [Fact]
    public void Navigation_order_comes_before_reading_order()
    {
        using var m = new Menu();
        // "below" is last in reading order, so only its lower order number can bring it first.
        m.Below.NavigationOrder = -1;

        m.Ui.Press(Key.Tab);

        Assert.Equal("below", m.Selected);
    }

    /// <summary>
    /// Nothing lies to the left of or above "top left", so those two arrows leave the selection
    /// where it is.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, "top right")]
    [InlineData(Key.Down, "below")]
    [InlineData(Key.Left, "top left")]
    [InlineData(Key.Up, "top left")]
    public void Arrows_move_to_the_nearest_control_that_way(Key arrow, string expected)
    {
        using var m = new Menu();
        m.TopLeft.Select();

        m.Ui.Press(arrow);

        Assert.Equal(expected, m.Selected);
    }

    [Fact]
    public void A_selected_slider_takes_the_arrows_along_it_but_not_across()
    {
        using var m = new Menu();
        // The slider lies between the two rows of buttons. Each Right adds 0.1 to its value, while
        // Down runs across it and so moves the selection on to "below".
        var slider = m.Ui.Image("slider", m.Ui.Root, new PixelRect(100, 400, 200, 20)).SceneObject.AddComponent<Slider>();
        m.Ui.Frame();
        slider.Select();

        m.Ui.Press(Key.Right);
        m.Ui.Press(Key.Right);
        m.Ui.Press(Key.Down);

        Assert.Equal(0.2f, slider.Value, 4);
        Assert.Equal("below", m.Selected);
    }

    [Fact]
    public void Escape_raises_back_with_the_selection()
    {
        using var m = new Menu();
        var backs = new List<Selectable?>();
        m.Ui.Interface.Back.Add(backs.Add);
        m.Below.Select();

        m.Ui.Press(Key.Escape);

        // Comparing the whole list also shows that one key press raises Back just once.
        Assert.Equal([m.Below], backs);
    }

    [Fact]
    public void A_selected_control_that_goes_away_loses_the_focus()
    {
        using var m = new Menu();
        m.Ui.Press(Key.Tab);

        m.TopLeft.SceneObject.Destroy();
        m.Ui.Frame(2);

        Assert.Null(m.Ui.Interface.Selected);
        // With nothing selected, Tab starts again from the first control left in reading order.
        m.Ui.Press(Key.Tab);
        Assert.Equal("top right", m.Selected);
    }
}
