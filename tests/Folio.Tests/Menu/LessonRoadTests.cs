/*
 * Follows a lesson from the carousel menu: a tap opens the centred book, the lesson scene loads on
 * top of the home scene, and closing it brings the menu back. The tests drive a HomeFixture by
 * frames or by waiting on a condition, and read scene loads from a list that CountLoads fills.
 * Besides the normal road they cover a home button pressed where there is no lesson, one pressed
 * while another scene is active, and a topic whose scene cannot be loaded.
 */
using System.Numerics;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.ar;
using Folio.menu;
using Folio.scenes;

namespace Folio.Tests.Menu;

/// <summary>The whole road of a lesson: tap the centred book, open it, load the lesson, close it, come back.</summary>
public class LessonRoadTests
{
    /// <summary>
    /// The handler goes on adding names to the caller's list, so subscribe before the tap whose
    /// loads are to be counted; scenes loaded earlier are not in it.
    /// </summary>
    private static int CountLoads(HomeFixture home, List<string> loads)
    {
        home.Host.Scenes.SceneLoaded += (s, _) => loads.Add(s.Name);
        return loads.Count;
    }

    /// <summary>
    /// A real pointer click on the middle of the centred book, so the carousel must have settled
    /// and have an interactable book.
    /// </summary>
    private static void TapCentredBook(HomeFixture home) =>
        home.Host.Click(HomeFixture.CentreOf(home.Carousel.interactable!.Parent!.SceneObject));

    [Fact]
    public void A_tap_opens_the_book_loads_the_lesson_behind_the_bar_and_the_home_button_brings_the_menu_back()
    {
        using var home = new HomeFixture();
        var loads = new List<string>();
        CountLoads(home, loads);
        var opened = 0;
        home.OpenBook("Life sciences");
        home.Carousel.BookOpened.AddListener(() => opened++);

        TapCentredBook(home);
        Assert.Equal(swipe_menu.BookState.Opening, home.Carousel.State);
        Assert.False(home.Manager.retourBtn!.ActiveSelf);
        Assert.True(home.Manager.clicksound!.IsPlaying);
        // The opening lasts longer than 2.8 seconds, so the event must not have fired yet; the
        // next wait catches it.
        home.Host.Run(2.8);
        Assert.Equal(0, opened);
        Assert.True(home.Host.RunUntil(() => opened == 1, 30));
        Assert.True(home.Manager.LoadingText!.ActiveSelf);
        Assert.False(home.Manager.backgroundMusic!.IsPlaying);

        Assert.True(home.Host.WaitUntil(() => loads.Count == 1));
        var lesson = home.Host.Scenes.GetSceneByName("heart")!;
        Assert.Same(lesson, home.Host.Scenes.ActiveScene);
        Assert.False(home.Manager.Menu!.Enabled);
        Assert.False(home.Topics.ActiveSelf);
        Assert.False(home.Manager.LoadingText.ActiveSelf);
        // The bar is the second child of the loading text and must have reached full, even though
        // the text is hidden by now.
        Assert.Equal(1f, home.Manager.LoadingText.Transform.GetChild(1).SceneObject.GetComponent<Image>()!.FillAmount);
        Assert.NotNull(lesson.Find("Heart"));

        lesson.Find("LessonUI")!.GetComponent<AR_UI>()!.HomeBtn();
        // One frame is enough to unload the lesson; the menu itself needs the half second that
        // follows.
        home.Host.Step();
        Assert.False(lesson.IsLoaded);
        home.Host.Run(0.5);
        Assert.True(home.Manager.Menu.Enabled);
        Assert.True(home.Topics.ActiveSelf);
        Assert.True(home.Manager.retourBtn.ActiveSelf);
        Assert.True(home.Manager.backgroundMusic.IsPlaying);
        // Persistent listeners come with the scene, so the difference counts those added at run
        // time. Zero means that this test's own counter is gone too, and a leftover listener
        // cannot start a second load on the next visit.
        Assert.Equal(0, home.Carousel.BookOpened.ListenerCount - home.Carousel.BookOpened.Persistent.Count);
        home.Host.Run(2.5);
        Assert.Equal(swipe_menu.BookState.Browsing, home.Carousel.State);

        // A second visit starts exactly one load.
        TapCentredBook(home);
        Assert.Equal(swipe_menu.BookState.Opening, home.Carousel.State);
        Assert.True(home.Host.WaitUntil(() => loads.Count == 2));
        // Thirty more frames give a duplicate load the time to show up in the list.
        home.Host.Step(30);
        Assert.Equal(["heart", "heart"], loads);
        Assert.Equal(2, home.Host.Scenes.SceneCount);
    }

    [Theory]
    [InlineData(HomeMenu.Carousel)]
    [InlineData(HomeMenu.List)]
    public void The_home_button_in_the_home_scene_does_nothing(HomeMenu menu)
    {
        using var home = new HomeFixture(menu: menu);
        // The button sits on an object of the home scene, so the scene it would close is the menu
        // itself.
        var button = home.Controller.AddComponent(new AR_UI());
        button.HomeBtn();
        home.Host.Step(5);
        Assert.True(home.Home.IsLoaded);
        Assert.Equal(1, home.Host.Scenes.SceneCount);
    }

    [Fact]
    public void The_home_button_closes_its_own_lesson_when_a_scene_the_lesson_loaded_is_the_active_one()
    {
        using var home = new HomeFixture();
        home.OpenBook("Life sciences");
        home.Manager.ClickTopic(new SceneField { m_SceneName = "heart" });
        Assert.True(home.Host.WaitUntil(() => home.Host.Scenes.ActiveScene?.Name == "heart"));
        var lesson = home.Host.Scenes.ActiveScene!;
        // The lesson's extra scene becomes the active one, so a button that closed the active
        // scene would close "eye" and leave "heart" open.
        home.Host.Scenes.LoadSceneAsync("eye", LoadSceneMode.Additive);
        Assert.True(home.Host.WaitUntil(() => home.Host.Scenes.ActiveScene?.Name == "eye"));

        var button = lesson.Find("LessonUI")!.GetComponent<AR_UI>()!;
        button.HomeBtn();
        // The second press comes before any frame has run and must not ask for another unload; the
        // log check at the end would show it.
        button.HomeBtn();
        home.Host.Step();
        Assert.False(lesson.IsLoaded);
        Assert.NotNull(home.Host.Scenes.GetSceneByName("eye"));
        home.Host.Run(0.5);
        Assert.True(home.Manager.Menu!.Enabled);
        Assert.DoesNotContain(home.Host.Engine.Log.Recent, l => l.Contains("couldn't be unloaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_topic_whose_scene_is_not_in_the_scene_list_leaves_the_menu_ready_for_the_next_tap()
    {
        using var home = new HomeFixture();
        // The broken topic comes first, so it is the book in the centre when the menu opens.
        var broken = new TopicMenuData
        {
            TopicTitle = "Broken",
            Topics =
            [
                new Topic { TopicName = "Missing", Scene = new SceneField { m_SceneName = "nowhere" } },
                new Topic { TopicName = "The heart", Scene = new SceneField { m_SceneName = "heart" } },
            ],
        };
        home.Manager.ShowMyData(broken);
        home.Topics.SetActive(true);
        home.Host.Step(30);
        var loads = new List<string>();
        CountLoads(home, loads);

        TapCentredBook(home);
        // Long enough for the book to open, the load to fail and the menu to recover.
        home.Host.Run(3.5);

        Assert.True(home.Host.Engine.Log.Contains("'nowhere'"));
        Assert.False(home.Manager.LoadingText!.ActiveSelf);
        Assert.True(home.Manager.retourBtn!.ActiveSelf);
        Assert.True(home.Manager.backgroundMusic!.IsPlaying);
        Assert.True(home.Manager.Menu!.Enabled);
        home.Host.Run(2.5);
        Assert.Equal(swipe_menu.BookState.Browsing, home.Carousel.State);

        // Bar and carousel position are both moved to the far end, which centres the second of the
        // two books.
        home.Scrollbar.Value = 1;
        home.Carousel.scroll_pos = 1;
        home.Host.Step(60);
        TapCentredBook(home);
        Assert.True(home.Host.WaitUntil(() => loads.Count == 1));
        home.Host.Step(30);
        Assert.Equal(["heart"], loads);
        // The return reacts to the lesson's unload only once: the failed load left no subscription behind.
        home.Host.Scenes.UnloadSceneAsync(home.Host.Scenes.GetSceneByName("heart")!);
        home.Host.Run(0.5);
        Assert.True(home.Manager.Menu.Enabled);
    }
}
