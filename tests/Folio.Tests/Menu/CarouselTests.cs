/*
 * Exercises the topic carousel in the real home scene, through pointer input and direct calls to
 * its controller. Each test builds a HomeFixture, and most open the "Life sciences" book first, so
 * that the row has pages to scroll. The scrollbar value says where the row stands and is matched
 * against the page positions in pos. The opening and closing tests follow State from Browsing
 * through Opening, Opened and Closing and back, so their waits must fall on the right side of each
 * change.
 */
using System.Numerics;
using Folio.Platform.UI;
using Folio.menu;

namespace Folio.Tests.Menu;

public class CarouselTests
{
    private static Vector2 Middle(HomeFixture home) => HomeFixture.CentreOf(home.Home.Find("Topics/SafeArea/Scroll View")!);

    [Fact]
    public void A_drag_raises_OnChange_once_and_the_row_glides_to_the_nearest_page_on_release()
    {
        using var home = new HomeFixture();
        home.OpenBook("Life sciences");
        var changes = 0;
        home.Carousel.OnChange.AddListener(() => changes++);

        var start = Middle(home);
        // The pointer moves 520 pixels left in 20 steps, yet OnChange must count the whole drag as
        // one change. The 120 frames that follow give the row two seconds to settle.
        home.Drag(start, start - new Vector2(520, 0), frames: 20);
        home.Host.Step(120);

        Assert.Equal(1, changes);
        var carousel = home.Carousel;
        // FindIndex gives -1 when no page lies within 0.005 of the scrollbar, so the check for
        // more than 0 rejects both a row stuck between pages and one still on the first page.
        var centred = Array.FindIndex(carousel.pos!, p => MathF.Abs(p - home.Scrollbar.Value) < 0.005f);
        Assert.True(centred > 0, $"the row should rest on a page after the first, not at {home.Scrollbar.Value}");
        var page = home.Manager.VerticalLayout!.GetChild(centred);
        Assert.Same(page.GetChild(0), carousel.interactable);
        for (var i = 0; i < home.Manager.TopicList.Count; i++)
        {
            var item = home.Manager.VerticalLayout.GetChild(i);
            // Only the centred page may take clicks. The others are also drawn at half opacity,
            // which the next check reads from the colour's W.
            Assert.Equal(i == centred, item.SceneObject.GetComponent<Button>()!.Interactable);
            Assert.Equal(i == centred ? 1f : 0.5f, item.GetChild(0).SceneObject.GetComponent<Image>()!.Color.W, 2);
        }
    }

    [Fact]
    public void A_press_that_moves_less_than_a_pixel_raises_no_OnChange()
    {
        using var home = new HomeFixture();
        home.OpenBook("Life sciences");
        var changes = 0;
        home.Carousel.OnChange.AddListener(() => changes++);
        var start = Middle(home);
        home.Drag(start, start + new Vector2(0.5f, 0), frames: 4);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void Letting_go_exactly_on_the_border_between_two_pages_leaves_the_row_where_it_is()
    {
        using var home = new HomeFixture();
        home.OpenBook("Life sciences");
        var border = home.Carousel.distance / 2;
        // Hold the pointer on the header, away from the row, while the row stands on the border.
        home.Host.PointerDown(new Vector2(640, 700));
        // The value is set while the pointer is down, since a free row would glide to a page.
        // After release, 30 frames must not move it to either side.
        home.Scrollbar.Value = border;
        home.Host.Step(3);
        home.Host.PointerUp();
        home.Host.Step(30);
        Assert.Equal(border, home.Scrollbar.Value, 4);
    }

    [Fact]
    public void A_carousel_of_one_page_centres_it_and_lets_it_open()
    {
        using var home = new HomeFixture();
        var single = new TopicMenuData
        {
            TopicTitle = "One",
            Topics = [new Topic { TopicName = "The heart", Scene = new SceneField { m_SceneName = "heart" } }],
        };
        // The data goes straight to the manager, without a book button, so the test controls the
        // number of pages. The canvas must then be shown by hand.
        home.Manager.ShowMyData(single);
        home.Topics.SetActive(true);
        home.Host.Step(30);
        var item = home.Manager.TopicList[0];
        Assert.Same(item.Transform.GetChild(0), home.Carousel.interactable);
        Assert.True(item.GetComponent<Button>()!.Interactable);

        home.Host.Click(HomeFixture.CentreOf(item));
        Assert.Equal(swipe_menu.BookState.Opening, home.Carousel.State);
    }

    [Theory]
    [InlineData(false, 3.2, 2.2)]
    [InlineData(true, 0.8, 0.6)]
    public void With_reduced_motion_the_book_opens_and_closes_in_a_quarter_of_the_time(bool reduced, double opening, double closing)
    {
        using var home = new HomeFixture();
        home.Host.Engine.ReducedMotion = reduced;
        home.OpenBook("Life sciences");
        var carousel = home.Carousel;
        carousel.ClickBook();
        // With full motion this stops at 2.72 s, still opening, and the next wait completes 3.2 s.
        // With reduced motion the same points are 0.68 s and 0.8 s.
        home.Host.Run(opening * 0.85);
        Assert.Equal(swipe_menu.BookState.Opening, carousel.State);
        home.Host.Run(opening * 0.15);
        Assert.Equal(swipe_menu.BookState.Opened, carousel.State);

        carousel.resetUI();
        home.Host.Run(closing);
        Assert.Equal(swipe_menu.BookState.Browsing, carousel.State);
    }

    [Fact]
    public void A_tap_while_the_book_closes_is_refused_and_one_after_is_taken()
    {
        using var home = new HomeFixture();
        home.OpenBook("Life sciences");
        var carousel = home.Carousel;
        carousel.ClickBook();
        home.Host.Run(3.2);
        Assert.Equal(swipe_menu.BookState.Opened, carousel.State);

        carousel.resetUI();
        home.Host.Run(0.5);
        // Half a second into closing, this tap must leave the state at Closing. The further 2 s
        // make 2.5 s in all, beyond the 2.2 s allowed for a full close.
        carousel.ClickBook();
        Assert.Equal(swipe_menu.BookState.Closing, carousel.State);

        home.Host.Run(2.0);
        Assert.Equal(swipe_menu.BookState.Browsing, carousel.State);
        carousel.ClickBook();
        Assert.Equal(swipe_menu.BookState.Opening, carousel.State);
    }

    [Fact]
    public void Removing_every_page_leaves_a_carousel_that_keeps_running()
    {
        using var home = new HomeFixture();
        home.OpenBook("Life sciences");
        home.Carousel.resetPageScroll();
        home.Host.Step(10);
        Assert.Equal(0, home.Manager.VerticalLayout!.ChildCount);
        Assert.Equal(0f, home.Scrollbar.Value);
        // The log is searched as well, because frames that complete do not by themselves show that
        // no component reported a failure.
        Assert.DoesNotContain(home.Host.Engine.Log.Recent, l => l.Contains("failed in", StringComparison.Ordinal));
        // With no page to open, the click must leave the carousel in Browsing.
        home.Carousel.ClickBook();
        Assert.Equal(swipe_menu.BookState.Browsing, home.Carousel.State);
    }
}
