/*
 * Checks how a user moves through the app without a mouse, and how every scene is left again.
 * Scenes run in a headless host; input is put into the host's key set or wheel value, or a
 * button's OnSubmit is called, and frames are then stepped so the app can react. A key has to be
 * held for a frame and released for another, which the Press helpers do. State is read only after
 * enough frames have passed for scene changes and carousel moves to end.
 */
using Folio.Hosting;
using Folio.Platform.Input;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.platform;
using Folio.scenes;
using Folio.menu;
using Folio.widgets;

namespace Folio.Tests.Menu;

/// <summary>No dead ends: every scene has a way home, Escape goes back one level, and quitting is asked first.</summary>
public class WayBackTests
{
    /// <summary>
    /// Holds the key for one frame and then runs one frame without it, so a second press of the
    /// same key counts as a new press.
    /// </summary>
    private static void Press(HeadlessHost host, Key key)
    {
        host.Input.Keys.Add(key);
        host.Step();
        host.Input.Keys.Remove(key);
        host.Step();
    }

    /// <summary>
    /// Makes one theory case of each scene name in the app's content except the home scene, so a
    /// newly added scene is covered without a change here.
    /// </summary>
    public static TheoryData<string> StartScenes => [.. AppScenes.Create(Repository.Content).SceneNames.Where(n => n != HomeScene.Name)];

    [Theory]
    [MemberData(nameof(StartScenes))]
    public void Every_scene_the_app_can_start_in_has_a_home_button_that_closes_it(string name)
    {
        using var host = new HeadlessHost(AppScenes.Create(Repository.Content));
        // The full name is needed because the property StartScenes of this class hides the type.
        // OnPage turns the listed name into the scene that is really loaded.
        var (start, _) = Folio.Hosting.StartScenes.OnPage(name);
        var scene = host.Scenes.LoadScene(start!)!;
        host.Step(2);

        // FirstOrDefault gives null when there is no such button, and the pattern in the next
        // check fails for null as well as for a hidden or disabled button.
        var home = scene.GetRootObjects().SelectMany(r => r.GetComponentsInChildren<Button>()).FirstOrDefault(b => b.SceneObject.Name == "Home");
        Assert.True(home is { IsActiveAndEnabled: true }, $"{start}: no Home button shown");
        home.OnSubmit();
        host.Step(2);
        Assert.False(scene.IsLoaded, $"{start}: Home did not close the scene");
    }

    [Fact]
    public void Escape_goes_back_from_the_lesson_to_the_menu_then_to_the_books_and_never_quits()
    {
        using var home = new HomeFixture();
        home.OpenBook("Life sciences");
        Assert.True(home.Topics.ActiveSelf);
        // Asks for the lesson directly, without a tap on its card. Loading takes a number of
        // frames that is not fixed, so the test waits for the active scene to change.
        home.Manager.ClickTopic(new Folio.menu.SceneField { m_SceneName = "heart" });
        Assert.True(home.Host.WaitUntil(() => home.Host.Scenes.ActiveScene?.Name == "heart"));
        home.Host.Step(3);

        // First level: the lesson is unloaded, but the topic list it was opened from must still be
        // showing.
        Press(home.Host, Key.Escape);
        home.Host.Run(1);
        Assert.Null(home.Host.Scenes.GetSceneByName("heart"));
        Assert.True(home.Topics.ActiveSelf);

        // Second level: the topics close and the book menu takes input again.
        Press(home.Host, Key.Escape);
        home.Host.Run(1);
        Assert.False(home.Topics.ActiveSelf);
        Assert.True(home.Manager.Menu!.Enabled);

        // Top level: with nothing left to close, Escape must neither request a quit nor unload the
        // home scene.
        Press(home.Host, Key.Escape);
        home.Host.Run(1);
        Assert.False(home.Host.Engine.QuitRequested);
        Assert.True(home.Home.IsLoaded);
    }

    [Fact]
    public void The_power_button_asks_first_and_stay_escape_or_a_tap_beside_keep_the_app()
    {
        using var host = new HeadlessHost(FolioContent.Scenes(Repository.Content));
        var scene = host.Scenes.LoadScene(MoonExplorerScene.Name)!;
        host.Step(2);
        var exit = scene.Find("ExplorerCanvas/SafeArea/Exit")!.GetComponent<Button>()!;
        // Inactive objects are included so that the question is found while it is still closed.
        var question = scene.FindComponent<QuitQuestion>(includeInactive: true)!;

        exit.OnSubmit();
        host.Step();
        Assert.True(question.IsOpen);
        Assert.False(host.Engine.QuitRequested);
        // Focus starts on the button that stays, so a hasty Enter does not leave the app.
        Assert.Same(question.stay, host.Engine.Interface.Selected);
        question.stay!.OnSubmit();
        host.Step();
        Assert.False(question.IsOpen);

        exit.OnSubmit();
        host.Step();
        // One Escape may be used only once: it closes the question and must not also reach the
        // handler that leaves the scene.
        Press(host, Key.Escape);
        Assert.False(question.IsOpen);
        Assert.True(scene.IsLoaded, "the Escape that closed the question also left the scene");

        exit.OnSubmit();
        host.Step();
        // The panel has a Button of its own, which stands for a tap beside the question and closes
        // it like the stay button.
        question.panel!.GetComponent<Button>()!.OnSubmit();
        host.Step();
        Assert.False(question.IsOpen);
        Assert.False(host.Engine.QuitRequested);

        // Leaving comes last, since the checks before it need QuitRequested to be false.
        exit.OnSubmit();
        host.Step();
        question.panel.Transform.Find("Panel/Leave")!.SceneObject.GetComponent<Button>()!.OnSubmit();
        host.Step();
        Assert.True(host.Engine.QuitRequested);
    }
}

/// <summary>Tab reaches only what a pupil can see and press.</summary>
public class KeyboardFocusTests
{
    [Fact]
    public void Tab_never_reaches_the_book_buttons_under_the_open_carousel()
    {
        using var home = new HomeFixture();
        // Collected while the book chooser is showing; the same instances are compared later, when
        // the carousel lies over them.
        var books = home.Home.Find("Menu/SafeArea/Books")!.GetComponentsInChildren<Button>();
        Assert.NotEmpty(books);

        // On the book chooser Tab reaches the books (after the settings button above them).
        bool OnABook() => home.Host.Engine.Interface.Selected is Button focused && books.Contains(focused);
        // Shows first that Tab can focus a book at all; otherwise the check that it never does so
        // under the carousel would prove nothing. The loop ends at the first book reached, after
        // at most 4 presses.
        for (var i = 0; i < 4 && !OnABook(); i++)
        {
            home.Host.Input.Keys.Add(Key.Tab);
            home.Host.Step();
            home.Host.Input.Keys.Remove(Key.Tab);
            home.Host.Step();
        }
        Assert.Contains(home.Host.Engine.Interface.Selected, books);

        home.OpenBook("Life sciences");
        var seen = new List<Selectable?>();
        for (var i = 0; i < 12; i++)
        {
            home.Host.Input.Keys.Add(Key.Tab);
            home.Host.Step();
            home.Host.Input.Keys.Remove(Key.Tab);
            home.Host.Step();
            seen.Add(home.Host.Engine.Interface.Selected);
        }
        // If focus were simply lost, each entry would be null and the next check would pass
        // without meaning.
        Assert.Contains(seen, s => s is not null);
        Assert.DoesNotContain(seen, s => s is Button b && books.Contains(b));
    }
}

/// <summary>The carousel from the keyboard and the wheel.</summary>
public class CarouselKeyTests
{
    /// <summary>
    /// Holds the key for one frame, then runs 40 frames so the carousel can settle before its
    /// position is read.
    /// </summary>
    private static void Press(HomeFixture home, Key key)
    {
        home.Host.Input.Keys.Add(key);
        home.Host.Step();
        home.Host.Input.Keys.Remove(key);
        home.Host.Step(40);
    }

    [Fact]
    public void The_arrows_and_the_wheel_move_the_carousel_enter_opens_the_middle_book_and_a_new_book_starts_at_its_first_card()
    {
        using var home = new HomeFixture();
        home.OpenBook("Life sciences");
        var carousel = home.Carousel;
        Assert.Equal(0, carousel.scroll_pos);

        Press(home, Key.Right);
        Press(home, Key.Right);
        // pos holds one scroll position per card, so two steps from card 0 end at pos[2]. The
        // match is to 4 decimals, not exact.
        Assert.Equal(carousel.pos![2], carousel.scroll_pos, 4);
        Assert.Same(carousel.Transform.GetChild(2).GetChild(0), carousel.interactable);
        Press(home, Key.Left);
        Assert.Equal(carousel.pos[1], carousel.scroll_pos, 4);
        // The wheel value is set for a single frame and put back to 0, so it counts as one notch:
        // -1 moves one card on, from pos[1] to pos[2].
        home.Host.Input.Scroll = -1;
        home.Host.Step();
        home.Host.Input.Scroll = 0;
        home.Host.Step(40);
        Assert.Equal(carousel.pos[2], carousel.scroll_pos, 4);

        // Another book, after going back, opens at its first card.
        home.Home.Find("Topics/SafeArea/Header/Back")!.GetComponent<Button>()!.OnSubmit();
        home.Host.Run(1.5);
        home.OpenBook("Physics and chemistry");
        // The same carousel stood at pos[2] for the previous book, so 0 here shows that opening a
        // book resets it.
        Assert.Equal(0, carousel.scroll_pos);

        // The state is still Opening after the 41 frames that Press runs, so it can be read here.
        Press(home, Key.Enter);
        Assert.Equal(swipe_menu.BookState.Opening, carousel.State);
    }

    [Fact]
    public void A_tap_on_a_side_card_brings_it_to_the_middle_and_a_tap_on_the_middle_card_opens_it()
    {
        using var home = new HomeFixture();
        home.OpenBook("Life sciences");
        var carousel = home.Carousel;
        var side = carousel.Transform.GetChild(1).SceneObject;

        // The first tap only scrolls: the state stays Browsing while card 1 moves to the middle
        // and becomes the interactable one.
        home.Host.Click(HomeFixture.CentreOf(side));
        home.Host.Step(60);
        Assert.Equal(swipe_menu.BookState.Browsing, carousel.State);
        Assert.Equal(carousel.pos![1], carousel.scroll_pos, 4);
        Assert.Same(side.Transform.GetChild(0), carousel.interactable);
        // The view is 1280 pixels wide, so its middle is x = 640; 10 pixels either way are
        // allowed.
        Assert.InRange(HomeFixture.CentreOf(side).X, 630, 650);

        // The place is worked out again because the card has moved; the same card now opens, as it
        // is in the middle.
        home.Host.Click(HomeFixture.CentreOf(side));
        home.Host.Step();
        Assert.Equal(swipe_menu.BookState.Opening, carousel.State);
    }
}
