/*
 * Checks how mouse and finger input becomes clicks, drags, enter and exit events and button
 * states. Each test builds elements on the fixture's canvas and draws a frame first, since the
 * pointer sees only what has been drawn. It then sets pointer input on the host, which takes
 * effect when the host steps. Results come from click counters, from the event list of a
 * PointerRecorder, or from the state that the interface and the button expose.
 */
using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.UI;

namespace Folio.Tests.UI;

public class PointerEventTests
{
    [Fact]
    public void A_press_and_release_on_the_same_object_is_a_click_and_bubbles_to_the_handler()
    {
        using var ui = new InterfaceFixture();
        var button = ui.Button("button", ui.Root, new PixelRect(100, 100, 200, 60));
        var label = ui.Element("label", button.Transform, new PixelRect(10, 10, 100, 40)).SceneObject.AddComponent(new Text { Value = "Go" });
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Frame();

        // The point lies inside the label, which covers (110, 110) to (210, 150). The raycast
        // therefore returns the label, and the click has to climb to its parent to reach the
        // button.
        ui.Host.Click(new Vector2(150, 125));

        Assert.Equal(1, clicks);
        Assert.Equal(label.SceneObject, ui.Interface.Raycast(new Vector2(150, 125)));
        Assert.False(ui.Interface.IsPressOnInterface);
    }

    [Fact]
    public void A_press_that_starts_on_the_interface_is_told_apart_from_one_on_the_scene()
    {
        using var ui = new InterfaceFixture();
        ui.Image("panel", ui.Root, new PixelRect(0, 0, 200, 200));
        ui.Frame();

        ui.Host.PointerDown(new Vector2(100, 100));
        ui.Host.Step();
        ui.Host.PointerMove(new Vector2(600, 600));
        ui.Host.Step();
        // Read while the button is still held: the press belongs to the panel it began on,
        // although the pointer has already left it.
        var fromPanel = (ui.Interface.IsPressOnInterface, ui.Interface.IsPointerOverInterface);
        ui.Host.PointerUp();
        ui.Host.Step();
        // The second press starts where there is no panel, so the flag must follow the new press
        // and not remember the last one.
        ui.Host.PointerDown(new Vector2(600, 600));
        ui.Host.Step();

        Assert.Equal((true, false), fromPanel);
        Assert.False(ui.Interface.IsPressOnInterface);
    }

    /// <summary>
    /// Moves of 3 and 4 pixels stay clicks, while 12 pixels become a drag. Even the longest move
    /// ends at (162, 120), still inside the button, so it is the drag and not the place of release
    /// that cancels the click.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 1)]
    [InlineData(0f, -4f, 1)]
    [InlineData(12f, 0f, 0)]
    public void A_small_wobble_still_clicks_but_a_drag_does_not(float dx, float dy, int expectedClicks)
    {
        using var ui = new InterfaceFixture();
        var list = ui.Element("list", ui.Root, new PixelRect(0, 0, 600, 600));
        // The recorder sits on the button's parent, so it sees a drag that starts on the button
        // only if the event climbs up to it.
        var dragged = list.SceneObject.AddComponent<PointerRecorder>();
        var button = ui.Button("button", list, new PixelRect(100, 100, 200, 60));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Frame();

        ui.Drag(new Vector2(150, 120), new Vector2(150 + dx, 120 + dy));

        Assert.Equal(expectedClicks, clicks);
        Assert.Equal(expectedClicks == 0, dragged.Events.Any(e => e.StartsWith("begin", StringComparison.Ordinal)));
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Releasing_on_another_object_is_no_click()
    {
        using var ui = new InterfaceFixture();
        var button = ui.Button("button", ui.Root, new PixelRect(100, 100, 100, 100));
        ui.Image("elsewhere", ui.Root, new PixelRect(300, 100, 100, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Frame();

        ui.Host.PointerDown(new Vector2(150, 150));
        ui.Host.Step();
        // The move and the release share one step, so the release has to be judged at the new
        // position, over the other image.
        ui.Host.PointerMove(new Vector2(350, 150));
        ui.Host.PointerUp();
        ui.Host.Step();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_drag_reports_its_steps_in_order_with_the_pointer_position()
    {
        using var ui = new InterfaceFixture();
        var image = ui.Image("draggable", ui.Root, new PixelRect(100, 100, 100, 100));
        var recorder = image.SceneObject.AddComponent<PointerRecorder>();
        ui.Frame();

        ui.Drag(new Vector2(150, 150), new Vector2(152, 150), new Vector2(170, 150), new Vector2(170, 150), new Vector2(190, 160));

        // The move to 152 is too short to start a drag and reports nothing. At 170 the drag begins
        // and reports its first step in the same frame. The repeated 170 adds no event because the
        // pointer did not move. The release gives "up" before "end", and there is no "exit"
        // because (190, 160) is still inside the image.
        Assert.Equal(
            ["enter@150,150", "down@150,150", "begin@170,150", "drag@170,150", "drag@190,160", "up@190,160", "end@190,160"],
            recorder.Events);
    }

    [Fact]
    public void Enter_and_exit_follow_the_mouse_over_nested_objects()
    {
        using var ui = new InterfaceFixture();
        var panel = ui.Image("panel", ui.Root, new PixelRect(0, 0, 400, 400));
        var outer = panel.SceneObject.AddComponent<PointerRecorder>();
        var child = ui.Image("child", panel.Transform, new PixelRect(100, 100, 100, 100));
        var inner = child.SceneObject.AddComponent<PointerRecorder>();
        ui.Frame();

        foreach (var p in new[] { new Vector2(50, 50), new Vector2(150, 150), new Vector2(50, 50), new Vector2(600, 600) })
        {
            ui.Host.PointerMove(p);
            ui.Host.Step();
        }

        // Moving onto the child does not leave the panel, because the child is nested in it, so
        // the panel gets no exit at (150, 150) and no second enter on the way back.
        Assert.Equal(["enter@50,50", "exit@600,600"], outer.Events);
        Assert.Equal(["enter@150,150", "exit@50,50"], inner.Events);
        Assert.False(ui.Interface.IsPointerOverInterface);
    }

    [Fact]
    public void A_finger_taps_like_the_mouse_clicks()
    {
        using var ui = new InterfaceFixture();
        var button = ui.Button("button", ui.Root, new PixelRect(100, 100, 100, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Frame();

        ui.Host.Input.Fingers.Add((0, new Vector2(150, 150), 1));
        ui.Host.Step();
        Assert.True(ui.Interface.IsPointerOverInterface);
        // Taking the finger out of the list is what lifts it, and the lift completes the tap.
        ui.Host.Input.Fingers.Clear();
        ui.Host.Step(2);

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The ways a button is kept from clicking. It is public because a public test method takes it
    /// as a parameter.
    /// </summary>
    public enum Lock
    {
        ButtonNotInteractable,
        GroupNotInteractable,
        ButtonDisabled,
    }

    [Theory]
    [InlineData(Lock.ButtonNotInteractable)]
    [InlineData(Lock.GroupNotInteractable)]
    [InlineData(Lock.ButtonDisabled)]
    public void A_locked_button_does_not_click_but_still_hides_what_is_under_it(Lock how)
    {
        using var ui = new InterfaceFixture();
        var below = ui.Button("below", ui.Root, new PixelRect(100, 100, 100, 100));
        // The pages element is added after "below", so its button covers the one with the same
        // rectangle.
        var pages = ui.Element("pages", ui.Root, new PixelRect(0, 0, 600, 600));
        var button = ui.Button("button", pages, new PixelRect(100, 100, 100, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The step of 100 tells the failures apart: 1 would mean that the locked button clicked,
        // 100 that the click fell through to the one below.
        below.OnClick.AddListener(() => clicks += 100);
        switch (how)
        {
            case Lock.ButtonNotInteractable:
                button.Interactable = false;
                break;
            case Lock.GroupNotInteractable:
                // The group sits on the parent, so the lock has to reach the button from above.
                pages.SceneObject.AddComponent(new CanvasGroup { Interactable = false });
                break;
            case Lock.ButtonDisabled:
                button.Enabled = false;
                break;
        }
        ui.Frame();

        ui.Host.Click(new Vector2(150, 150));

        Assert.Equal(0, clicks);
        // The Disabled state is checked only where the button itself is still enabled but not
        // interactable.
        if (how != Lock.ButtonDisabled)
        {
            Assert.Equal(SelectionState.Disabled, button.State);
        }
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_interface_keeps_working()
    {
        using var ui = new InterfaceFixture();
        var button = ui.Button("button", ui.Root, new PixelRect(100, 100, 100, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        ui.Frame();

        // The exception must not escape from this call, or the test would end here. The second
        // click then shows that the failure left no press stuck and no event blocked.
        ui.Host.Click(new Vector2(150, 150));
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => clicks++);
        ui.Host.Click(new Vector2(150, 150));

        Assert.True(ui.Engine.Log.Contains("broken listener"));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_pressed_button_shows_its_pressed_tint_and_fades_back()
    {
        using var ui = new InterfaceFixture();
        var button = ui.Button("button", ui.Root, new PixelRect(100, 100, 100, 100));
        ui.Frame();

        ui.Host.PointerDown(new Vector2(150, 150));
        ui.Host.Run(0.2);
        Assert.Equal(button.Colors.Pressed, button.TargetGraphic!.TransitionTint);
        // The button's image is the only graphic on the canvas, so it is the first draw item.
        Assert.Equal(button.Colors.Pressed, ui.Interface.DrawItems[0].Color);

        ui.Host.PointerUp();
        // Moving away in the same step as the release keeps a hover tint out of the result.
        ui.Host.PointerMove(new Vector2(600, 600));
        ui.Host.Step(2);
        var halfway = button.TargetGraphic.TransitionTint.X;
        ui.Host.Run(0.2);

        // The press selected the button: it settles on the selected tint.
        Assert.InRange(halfway, button.Colors.Pressed.X + 0.01f, button.Colors.Selected.X - 0.01f);
        Assert.Equal(button.Colors.Selected, button.TargetGraphic.TransitionTint);
        Assert.Equal(button, ui.Interface.Selected);
        // Selecting with the pointer leaves the focus ring off, unlike selecting with Tab.
        Assert.False(ui.Interface.ShowFocusRing);
    }
}
