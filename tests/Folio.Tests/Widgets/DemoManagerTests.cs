/*
 * Tests the panel switcher that fades one page out and the next one in, on three stacked pages
 * with a fixed frame time of 1/60 second. The constructor builds the pages with the first one
 * shown; the tests then ask for changes and step frames to see which page is active and how opaque
 * it is. The last test links a help tour to the same switcher and steps through it with key
 * presses.
 */
using Folio.Platform.Input;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.Tests.UI;
using Folio.widgets;

namespace Folio.Tests.Widgets;

public sealed class DemoManagerTests : IDisposable
{
    private readonly InterfaceFixture ui = new();
    private readonly DemoManager demo;

    public DemoManagerTests()
    {
        var holder = ui.Element("pages", ui.Root, new PixelRect(0, 0, 400, 300)).SceneObject;
        demo = holder.AddComponent(new DemoManager());
        for (var i = 0; i < 3; i++)
        {
            var page = ui.Element($"Page {i}", holder.Transform, new PixelRect(0, 0, 400, 300)).SceneObject;
            page.AddComponent(new CanvasGroup());
            // Starts from the state the switcher is expected to keep when at rest: one active
            // page, which is also the current panel set below.
            page.SetActive(i == 0);
            demo.panels.Add(page);
        }
        demo.currentPanel = demo.panels[0];
        ui.Host.FrameTime = 1.0 / 60;
        ui.Frame();
    }

    public void Dispose() => ui.Dispose();

    private SceneObject Page(int i) => demo.panels[i]!;

    private float Alpha(int i) => Page(i).GetComponent<CanvasGroup>()!.Alpha;

    [Fact]
    public void A_change_fades_the_shown_panel_out_then_the_new_one_in_in_about_an_eighth_of_a_second_each()
    {
        demo.ChangePanel(2);
        ui.Frame(4);
        Assert.True(Page(0).ActiveSelf);
        Assert.InRange(Alpha(0), 0.01f, 0.99f);

        // Counts on from the four frames already run. An eighth of a second is 7.5 frames at this
        // frame time, hence the range of 7 to 10 below; the limit of 30 keeps a fade that never
        // ends from hanging the test.
        var frames = 4;
        while (Page(0).ActiveSelf && frames < 30)
        {
            ui.Frame();
            frames++;
        }
        Assert.InRange(frames, 7, 10);
        Assert.True(Page(2).ActiveSelf);
        Assert.Equal(2, demo.currentPanelIndex);

        // 12 frames are 0.2 seconds, enough for the fade-in to complete.
        ui.Frame(12);
        Assert.Equal(1f, Alpha(2));
        Assert.False(demo.IsChanging);
        Assert.False(Page(1).ActiveSelf);
    }

    [Theory]
    // The page shown already, and pages that do not exist: nothing changes, and a missing page is named.
    [InlineData(0, false)]
    [InlineData(3, true)]
    [InlineData(-1, true)]
    public void A_change_to_the_shown_page_or_to_no_page_leaves_the_shown_panel_as_it_is(int page, bool logged)
    {
        demo.ChangePanel(page);
        ui.Frame(30);

        Assert.True(Page(0).ActiveSelf);
        Assert.Equal(1f, Alpha(0));
        Assert.Equal(0, demo.currentPanelIndex);
        Assert.Equal(logged, ui.Engine.Log.Contains($"there is no panel {page}"));
    }

    /// <summary>
    /// A gap of 3 frames falls within the fade-out of the old panel, and 10 frames come about when
    /// the new one has begun to fade in. The last case asks for the same page twice.
    /// </summary>
    [Theory]
    // A second change asked for while the first still fades: both run, and the last asked for ends up shown alone.
    [InlineData(3, 1, 2)]
    [InlineData(10, 1, 2)]
    [InlineData(3, 2, 2)]
    public void A_change_asked_for_during_a_fade_ends_with_one_panel_shown_fully(int framesBetween, int first, int second)
    {
        demo.ChangePanel(first);
        ui.Frame(framesBetween);
        demo.ChangePanel(second);
        ui.Frame(60);

        Assert.Equal(second, demo.currentPanelIndex);
        Assert.Equal(demo.panels[second], demo.currentPanel);
        Assert.Single(demo.panels, p => p!.ActiveSelf);
        Assert.True(Page(second).ActiveSelf);
        Assert.Equal(1f, Alpha(second));
        Assert.False(demo.IsChanging);
    }

    [Fact]
    public void Keys_step_the_help_tour_through_its_pages_and_it_closes_after_the_last()
    {
        var canvas = ui.Scene.CreateObject("tour");
        var tour = canvas.AddComponent(new HelpTour { tour = demo.SceneObject, pages = demo });
        var press = demo.SceneObject.AddComponent(new Print { m_MyEvent = new CustomEvents() });
        // A key press raises the Print component's event, which moves the tour on.
        press.m_MyEvent!.Event.AddListener(tour.Next);
        tour.Open();

        var shown = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            ui.Press(Key.Space);
            // A key pressed during the fade is let go, not queued.
            ui.Press(Key.Space);
            ui.Frame(40);
            // -1 records a closed tour. The first press leads from page 0 to 1, the second to 2,
            // the third closes the tour and the fourth must not open it again.
            shown.Add(tour.IsOpen ? demo.currentPanelIndex : -1);
        }

        Assert.Equal([1, 2, -1, -1], shown);
        tour.Open();
        Assert.True(tour.IsOpen);
        // Opening again starts at the first page, not at page 2 where the tour was closed.
        Assert.Equal(0, demo.currentPanelIndex);
        Assert.Single(demo.panels, p => p!.ActiveSelf);
    }
}
