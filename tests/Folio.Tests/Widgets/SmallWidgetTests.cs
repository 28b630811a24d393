/*
 * Checks the progress bar, the star rating and the Print component by stepping them through single
 * frames. A test builds its component in the fixture's scene, sets the frame length or the input
 * on ui.Host, and then calls ui.Frame, so its expected values depend on exactly how many frames it
 * asks for. For the bar, a frame adds speed times FrameTime, which is where the expected numbers
 * come from. xUnit creates a new instance of the class for each case, so the fixture and its scene
 * are not carried from one case to the next.
 */
using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Input;
using Key = Folio.Platform.Input.Key;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.Tests.UI;
using Folio.widgets;

namespace Folio.Tests.Widgets;

public sealed class SmallWidgetTests : IDisposable
{
    private readonly InterfaceFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Wires a bar to a fill image and a label. The setup callback runs before the bar joins the
    /// scene, so the starting values are in place before its first frame, and the tuple hands back
    /// the parts the asserts read.
    /// </summary>
    private (ProgressBar Bar, Image Fill, Text Label) Bar(Action<ProgressBar> setup)
    {
        var fill = ui.Image("fill", ui.Root, new PixelRect(0, 0, 200, 10));
        var label = ui.Element("label", ui.Root, new PixelRect(0, 20, 80, 20)).SceneObject.AddComponent(new Text());
        var bar = new ProgressBar { loadingBar = fill.Transform, textPercent = label.Transform };
        setup(bar);
        ui.Scene.CreateObject("bar").AddComponent(bar);
        return (bar, fill, label);
    }

    /// <summary>
    /// One frame adds 10 * 0.05 = 0.5, so 99.9 becomes 100.4 in the first frame and the other four
    /// must add nothing. The fill stays at 1 and the label at 100% although the value itself is
    /// above 100.
    /// </summary>
    [Fact]
    public void Without_a_stop_or_restart_the_bar_climbs_past_100_and_stays_full()
    {
        var (bar, fill, label) = Bar(b => { b.isOn = true; b.speed = 10; b.currentPercent = 99.9f; });
        ui.Host.FrameTime = 0.05;

        ui.Frame(5);

        Assert.Equal(100.4f, bar.currentPercent, 3);
        Assert.Equal(1f, fill.FillAmount);
        Assert.Equal("100%", label.Value);
    }

    [Theory]
    // A value landing on exactly 100 goes back to 0 even without restart; with restart anything at or past 100 does.
    [InlineData(99.5f, false, 0f)]
    [InlineData(99.9f, true, 0.5f)]
    public void Reaching_100_starts_again(float start, bool restart, float expected)
    {
        var (bar, _, _) = Bar(b => { b.isOn = true; b.speed = 10; b.currentPercent = start; b.restart = restart; });
        ui.Host.FrameTime = 0.05;

        // Steps are 0.5 here. 99.5 lands on exactly 100 and is 0 within one frame; 99.9 passes to
        // 100.4, is 0 after the first frame and needs the second to show the climb to 0.5.
        ui.Frame(restart ? 2 : 1);

        Assert.Equal(expected, bar.currentPercent, 3);
    }

    [Theory]
    // With a stop at 50 the value advances while it is at most 50: 50 itself moves once more, then it stays.
    [InlineData(false, 48f, 10, new[] { 49f, 50f, 51f, 51f })]
    // With the loop it returns to 0 in the frame it reaches or passes 50, then climbs again.
    [InlineData(true, 48f, 10, new[] { 49f, 0f, 1f, 2f })]
    public void A_specified_stop_holds_or_loops_the_value(bool loop, float start, int speed, float[] frames)
    {
        var (bar, _, _) = Bar(b => { b.isOn = true; b.speed = speed; b.currentPercent = start; b.enableSpecified = true; b.specifiedValue = 50; b.enableLoop = loop; });
        // Speed 10 at 0.1 gives steps of 1. Without the loop, 51 is the first value above the stop
        // and stays; with it, 50 becomes 0 inside the same frame, so 50 itself is not seen.
        ui.Host.FrameTime = 0.1;

        var seen = new List<float>();
        foreach (var _ in frames)
        {
            ui.Frame();
            // Repeated float additions can be off in the last digits; rounding to three places
            // lets the arrays be compared exactly.
            seen.Add(MathF.Round(bar.currentPercent, 3));
        }

        Assert.Equal(frames, seen);
    }

    [Fact]
    public void A_bar_that_is_off_still_draws_the_value_written_into_it()
    {
        var (bar, fill, label) = Bar(b => b.speed = 50);
        ui.Frame();
        // Written after the first frame, so the second one has to draw it without letting speed 50
        // move it.
        bar.currentPercent = 37.8f;

        ui.Frame();

        Assert.Equal(37.8f, bar.currentPercent);
        Assert.Equal(0.378f, fill.FillAmount, 4);
        // The label drops the fraction instead of rounding, so 37.8 reads 37%, while the fill
        // keeps it as 0.378.
        Assert.Equal("37%", label.Value);
    }

    /// <summary>
    /// A state name gives the rating shown and, after the f, the one it came from. At the start
    /// there is no earlier rating, so 2 to 5 use the change from 1, and 1 uses the change from 5.
    /// Numbers outside 1 to 5 show Unrated, yet startupRating keeps them.
    /// </summary>
    [Theory]
    [InlineData(1, "Rating1_f5")]
    [InlineData(2, "Rating2_f1")]
    [InlineData(3, "Rating3_f1")]
    [InlineData(4, "Rating4_f1")]
    [InlineData(5, "Rating5_f1")]
    [InlineData(0, "Unrated")]
    [InlineData(6, "Unrated")]
    public void The_first_frame_shows_the_start_rating(int start, string state)
    {
        var obj = ui.Scene.CreateObject("stars");
        var animator = obj.AddComponent(new Animator { Controller = RatingPanel.StarsController() });
        var rating = obj.AddComponent(new RatingSystem { ratingAnimator = animator, startupRating = start });

        ui.Frame(2);

        Assert.Equal(state, animator.CurrentState.Name);
        Assert.Equal(start, rating.startupRating);
    }

    [Theory]
    // Up, down, the same again, between stars, off the row: (presses in turn, the state after each, the rating after each).
    [InlineData(1, new[] { 3f, 3f }, new[] { "Rating3_f1", "Rating3_f1" }, new[] { 3, 3 })]
    [InlineData(5, new[] { 2f, 4f }, new[] { "Rating2_f5", "Rating4_f2" }, new[] { 2, 4 })]
    [InlineData(2, new[] { 2.5f, 0f, 6f }, new[] { "Rating2_f1", "Rating2_f1", "Rating2_f1" }, new[] { 2, 2, 2 })]
    [InlineData(9, new[] { 3f }, new[] { "Unrated" }, new[] { 9 })]
    public void A_star_press_plays_the_change_from_the_current_rating_only_when_it_changes(int start, float[] presses, string[] states, int[] ratings)
    {
        var obj = ui.Scene.CreateObject("stars");
        var animator = obj.AddComponent(new Animator { Controller = RatingPanel.StarsController() });
        var rating = obj.AddComponent(new RatingSystem { ratingAnimator = animator, startupRating = start });
        ui.Frame(2);

        for (var i = 0; i < presses.Length; i++)
        {
            // Each change starts from the rating the last accepted press left: from 5, pressing 2
            // plays Rating2_f5, then 4 plays Rating4_f2. Presses of 2.5, 0 and 6 alter nothing,
            // and a start of 9 stays Unrated even when 3 is pressed.
            rating.setRating(presses[i]);
            ui.Frame();
            Assert.Equal(states[i], animator.CurrentState.Name);
            Assert.Equal(ratings[i], rating.startupRating);
        }
    }

    [Theory]
    // Every kind of key counts: letters, digits, arrows, function keys, modifiers, Escape.
    [InlineData(new[] { Key.A }, 1)]
    [InlineData(new[] { Key.Digit7 }, 1)]
    [InlineData(new[] { Key.Left }, 1)]
    [InlineData(new[] { Key.F5 }, 1)]
    [InlineData(new[] { Key.LeftShift }, 1)]
    [InlineData(new[] { Key.Escape }, 1)]
    [InlineData(new[] { Key.A, Key.B, Key.Space }, 1)]
    [InlineData(new Key[0], 0)]
    public void A_key_press_raises_one_hit_in_its_frame_however_many_keys_went_down(Key[] keys, int hits)
    {
        var print = ui.Scene.CreateObject("print").AddComponent(new Print());
        // The event is read only after a frame has run, because the component must have set it by
        // then.
        ui.Frame();
        var raised = new List<HitEventArgs>();
        print.m_MyEvent!.Event.AddListener(raised.Add);

        foreach (var key in keys)
        {
            ui.Host.Input.Keys.Add(key);
        }
        // The test leaves the keys in the set for both frames: the first may raise one hit, the
        // second none.
        ui.Frame();
        ui.Frame();

        Assert.Equal(hits, raised.Count);
        Assert.All(raised, hit => Assert.Equal(new HitEventArgs(50, false), hit));
    }

    [Fact]
    public void A_held_key_raises_no_more_hits_and_a_mouse_press_raises_one()
    {
        var print = ui.Scene.CreateObject("print").AddComponent(new Print());
        ui.Frame();
        var raised = 0;
        print.m_MyEvent!.Event.AddListener(_ => raised++);
        ui.Host.Input.Keys.Add(Key.Enter);
        ui.Frame(3);
        // Enter gave its one hit in the three frames before. Clearing it first means the second
        // hit can come only from the mouse press.
        ui.Host.Input.Keys.Clear();
        ui.Host.PointerDown(new Vector2(10, 10));
        ui.Frame();

        Assert.Equal(2, raised);
    }
}
