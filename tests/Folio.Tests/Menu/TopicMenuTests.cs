/*
 * Drives the home scene through HomeFixture and checks the way from a book button to the topic
 * cards and back. Each test builds its own fixture, opens a book by its title or hands menu data
 * straight to ShowMyData, then reads the manager, the carousel and the topic panel. Time moves
 * only when the host is stepped, so effects that need a frame, such as the removal of old cards,
 * are checked after a Step.
 */
using Folio.Platform.UI;
using Folio.menu;

namespace Folio.Tests.Menu;

public class TopicMenuTests
{
    [Fact]
    public void The_home_scene_loads_with_its_menu_music_and_the_topic_list_hidden()
    {
        using var home = new HomeFixture();
        Assert.Equal(0, home.Home.BuildIndex);
        Assert.False(home.Topics.ActiveSelf);
        Assert.True(home.Manager.backgroundMusic!.IsPlaying);
        Assert.False(home.Manager.PagesScroll!.Enabled);
        Assert.Equal(60, home.Host.Engine.Clock.TargetFrameRate);
        Assert.DoesNotContain(home.Host.Engine.Log.Recent, l => l.Contains("failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Life sciences", 7)]
    [InlineData("Physics and chemistry", 9)]
    [InlineData("Earth and sky", 6)]
    public void A_book_button_shows_its_topics_as_pages_with_their_thumbnails(string book, int pages)
    {
        using var home = new HomeFixture();
        home.OpenBook(book);

        Assert.True(home.Topics.ActiveSelf);
        Assert.Equal(book, home.Manager.TopicTitle!.Value);
        Assert.Equal(pages, home.Manager.TopicList.Count);
        Assert.Equal(pages, home.Manager.VerticalLayout!.ChildCount);
        Assert.Equal(pages, home.Carousel.pos!.Length);
        // Child 0 of an item carries the thumbnail, so a null Sprite means a card without its
        // picture.
        Assert.All(home.Manager.TopicList, item => Assert.NotNull(item.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.Sprite));
        Assert.True(home.Manager.PagesScroll!.Enabled);
    }

    [Fact]
    public void Showing_a_menu_into_a_filled_container_replaces_the_items_and_shortens_the_delay()
    {
        using var home = new HomeFixture();
        // Reads the menu data from the persistent argument of the book button's first click
        // listener, so ShowMyData gets the same object the button holds.
        var data = (TopicMenuData)home.Home.Find("Menu/SafeArea/Books/Book Life sciences")!.GetComponent<Button>()!.OnClick.Persistent[0].Argument!;
        home.Manager.ShowMyData(data);
        Assert.Equal(0.7f, home.Manager.delay);
        // Copied, because the second ShowMyData refills TopicList and the old items are still
        // needed below.
        var first = home.Manager.TopicList.ToArray();

        home.Manager.ShowMyData(data);
        Assert.Equal(0.3f, home.Manager.delay);
        Assert.False(home.Manager.CanClick);
        // Destruction is deferred: the old items are only marked here, and the next Step takes
        // them out, leaving 7 children rather than old and new together.
        Assert.All(first, item => Assert.True(item.IsMarkedForDestroy));
        home.Host.Step();
        Assert.Equal(7, home.Manager.VerticalLayout!.ChildCount);
        Assert.All(first, item => Assert.True(item.IsDestroyed));
    }

    [Fact]
    public void The_coming_soon_topic_is_shown_but_a_tap_on_it_opens_nothing()
    {
        using var home = new HomeFixture();
        home.OpenBook("Earth and sky");
        var last = home.Manager.TopicList[^1];
        Assert.Equal(0, last.GetComponent<Button>()!.OnClick.ListenerCount);
        Assert.Equal(1, home.Manager.TopicList[0].GetComponent<Button>()!.OnClick.ListenerCount);

        // Scrolls to the end, position 1, so the last card sits in the middle when tapped. A tap
        // on a side card only scrolls, which would let the test pass for the wrong reason.
        home.Scrollbar.Value = 1;
        home.Carousel.scroll_pos = 1;
        home.Host.Step(40);
        home.Host.Click(HomeFixture.CentreOf(last));
        home.Host.Step(240);

        Assert.Equal(swipe_menu.BookState.Browsing, home.Carousel.State);
        Assert.Equal(1, home.Host.Scenes.SceneCount);
    }

    [Fact]
    public void The_back_button_returns_from_the_topics_to_the_books()
    {
        using var home = new HomeFixture();
        home.OpenBook("Life sciences");
        home.Host.Click(HomeFixture.CentreOf(home.Manager.retourBtn!));
        Assert.False(home.Topics.ActiveSelf);
        Assert.True(home.Home.Find("Menu/SafeArea/Books") is not null);
    }
}
