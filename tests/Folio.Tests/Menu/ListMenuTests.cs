/*
 * Tests the list menu: the order and scaling of its items, the slides after a tap or the back
 * button, the loading of a lesson and the single return when it closes. Show fills and settles a
 * list, Tap fires an item's click event, and ArrivalTimes with AssertTimes measures animations in
 * short frames. Many checks count the routines owned by the menu or the scenes loaded, because a
 * second tap, a failed load or a doubled home press must not leave an extra return or load behind.
 * The last test plays several lessons in a row through one menu.
 */
using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.ar;
using Folio.menu;
using Folio.scenes;

namespace Folio.Tests.Menu;

/// <summary>The list menu of the home scene, run headless in portrait.</summary>
public class ListMenuTests
{
    /// <summary>
    /// Short frames keep neighbouring items apart: their 0.05 second stagger is 12 frames of 1/240.
    /// </summary>
    private const double Step = 1.0 / 240;

    /// <summary>Half a frame early to two and a half late: a tween started between frames first plays in the next one.</summary>
    private const double Slack = 2.5 * Step;

    /// <summary>
    /// The horizontal and vertical scale of an item that has finished scaling in.
    /// </summary>
    private static readonly Vector2 Shown = new(0.9182875f, 1f);

    /// <summary>A menu of topics opening these scenes, in order; "" is a topic that cannot be opened.</summary>
    private static TopicMenuData Menu(string scenes) => new()
    {
        TopicTitle = "Test",
        Topics = [.. scenes.Split(',').Select((name, i) => new Topic { TopicName = $"Topic {i}", Scene = new SceneField { m_SceneName = name } })],
    };

    /// <summary>Shows a menu the way a book button does and lets the list settle.</summary>
    private static MenuManager Show(HomeFixture home, TopicMenuData data, int settleFrames = 60)
    {
        // The topics are switched on before the list is placed and filled, and the frames at the
        // end let the animations play out.
        home.Topics.SetActive(true);
        home.List.AdjustTopicToStartPoint();
        home.List.ShowMyData(data);
        home.Host.Step(settleFrames);
        return home.List;
    }

    /// <summary>
    /// Fires the click event directly, without a pointer, so an item can be tapped while it moves.
    /// A refused tap is then refused by the menu and not by a missed hit.
    /// </summary>
    private static void Tap(SceneObject item) => item.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>Runs short frames until every condition has held once; the seconds each took, -1 for never.</summary>
    private static double[] ArrivalTimes(HomeFixture home, Func<bool>[] conditions, double limit = 2)
    {
        // The host keeps this frame time after the method returns, so later frames in the same
        // test are short as well.
        home.Host.FrameTime = Step;
        var times = Enumerable.Repeat(-1.0, conditions.Length).ToArray();
        // Time starts at one step because conditions are read after the frame has run. The loop
        // stops early once no entry is still -1.
        for (var t = Step; t <= limit && times.Contains(-1.0); t += Step)
        {
            home.Host.Step();
            for (var i = 0; i < conditions.Length; i++)
            {
                // Only the first arrival counts, and a later change does not overwrite it. A
                // condition that is true from the start gets 1/240 second, which fails a check for
                // a real duration.
                if (times[i] < 0 && conditions[i]())
                {
                    times[i] = t;
                }
            }
        }
        return times;
    }

    /// <summary>
    /// One condition per item, in the order of the items; each reads the live transform when it is
    /// called, so it can be polled every frame.
    /// </summary>
    private static Func<bool>[] Each(IEnumerable<SceneObject> items, Func<Transform, bool> arrived) =>
        [.. items.Select(item => (Func<bool>)(() => arrived(item.Transform)))];

    private static void AssertTimes(double[] expected, double[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            // For an expected 0.3 seconds this accepts about 0.298 to 0.310, which is narrow
            // enough to notice a stagger of 0.05.
            Assert.InRange(actual[i], expected[i] - (Step / 2), expected[i] + Slack);
        }
    }

    /// <summary>
    /// Depth is left out of the comparison, and the tiny tolerance means that the tween has to have
    /// ended, not merely come close.
    /// </summary>
    private static bool ScaledIn(Transform t) => Vector2.Distance(new Vector2(t.LocalScale.X, t.LocalScale.Y), Shown) < 1e-6f;

    private static Func<Transform, bool> AtLocalX(float x) => t => MathF.Abs(t.LocalPosition.X - x) < 1e-3f;

    private static List<string> CountLoads(HomeFixture home)
    {
        // The returned list keeps growing as scenes load, so tests take it before the tap and read
        // it after.
        var loads = new List<string>();
        home.Host.Scenes.SceneLoaded += (s, _) => loads.Add(s.Name);
        return loads;
    }

    private static Scene WaitForLesson(HomeFixture home, string name)
    {
        // Waits for the lesson to be the active scene and not merely loaded; the message names the
        // one that did not open.
        Assert.True(home.Host.WaitUntil(() => home.Host.Scenes.ActiveScene?.Name == name, TimeSpan.FromSeconds(20)), $"{name} did not open");
        return home.Host.Scenes.ActiveScene!;
    }

    /// <summary>
    /// Only root objects are searched, so a lesson must carry its AR_UI on one of them.
    /// </summary>
    private static AR_UI HomeButtonOf(Scene lesson) =>
        lesson.GetRootObjects().Select(o => o.GetComponent<AR_UI>()).First(ui => ui is not null)!;

    [Fact]
    public void The_list_puts_the_last_playable_topic_on_top_names_playable_items_first_and_disables_the_others()
    {
        using var home = new HomeFixture(menu: HomeMenu.List);
        // The empty name makes the middle topic unplayable, which gives items a and c playable and
        // b not.
        var list = Show(home, Menu("heart,,eye"));
        var (a, b, c) = (list.TopicList[0], list.TopicList[1], list.TopicList[2]);

        // The last playable topic, c, moves to the top and the others keep their order: a, b, c
        // becomes c, a, b.
        Assert.Equal([c, a, b], list.VerticalLayout!.GetChildren().Select(t => t.SceneObject));
        Assert.Equal([MenuManager.PlayableItemName, "TopicItem", MenuManager.PlayableItemName], list.TopicList.Select(i => i.Name));
        Assert.False(b.GetComponent<Button>()!.Interactable);
        // Without a listener the item stays dead even when its click event is fired directly.
        Assert.Equal(0, b.GetComponent<Button>()!.OnClick.ListenerCount);
        Assert.All([a, c], item => Assert.True(item.GetComponent<Button>()!.Interactable));
        // The list keeps its topics in catalogue order, and items stand home in the middle of the column.
        Assert.All(list.TopicList, item => Assert.Equal(540f, item.Transform.LocalPosition.X, 0.01f));
    }

    [Theory]
    [InlineData("Life sciences", "Fertilisation")]
    [InlineData("Physics and chemistry", "Metro train")]
    [InlineData("Earth and sky", "Volcano")]
    public void A_book_button_shows_its_last_playable_topic_at_the_top(string book, string top)
    {
        using var home = new HomeFixture(menu: HomeMenu.List);
        var button = home.Home.Find($"Menu/SafeArea/Books/Book {book}")!.GetComponent<Button>()!;
        button.OnClick.Invoke();
        // The coming-soon topic is the sixth of its book: it scales in over 0.7 + 5 × 0.07 seconds.
        home.Host.Run(1.2);

        // The topics are read from the argument that the scene's button really passes, so the test
        // follows the catalogue and holds no copy of it.
        var data = (TopicMenuData)button.OnClick.Persistent.First(l => l.Argument is TopicMenuData).Argument!;
        var list = home.List;
        var topIndex = Array.FindIndex(data.Topics, t => t.TopicName == top);
        // TopicList keeps catalogue order, so an index into the data also fits it; only the
        // children of the layout show the order on screen.
        Assert.Same(list.TopicList[topIndex], list.VerticalLayout!.GetChild(0).SceneObject);
        Assert.Equal(data.Topics.Length, list.VerticalLayout.ChildCount);
        Assert.Equal(book, list.TopicTitle!.GetComponentInChildren<Text>()!.Value);
        Assert.True(home.Topics.ActiveSelf);
        Assert.All(list.TopicList, item => Assert.True(ScaledIn(item.Transform)));
    }

    /// <summary>
    /// The unplayable topic has index 1, and one step of the delay is 0.07. An empty container
    /// gives 0.7 + 0.07 = 0.77, and one that held items gives 0.3 + 0.07 = 0.37.
    /// </summary>
    [Theory]
    [InlineData(false, 0.77)]
    [InlineData(true, 0.37)]
    public void Playable_items_scale_in_over_0_3_seconds_the_others_over_the_running_delay(bool containerHeldItems, double unplayable)
    {
        using var home = new HomeFixture(menu: HomeMenu.List);
        var menu = Menu("heart,,eye");
        if (containerHeldItems)
        {
            // Filling the list once leaves items in the container, which is what the second fill
            // has to find.
            Show(home, menu);
        }
        home.Topics.SetActive(true);
        // No frame runs between the fill and the measurement, so the times count from the start of
        // the scaling.
        home.List.ShowMyData(menu);

        AssertTimes([0.3, unplayable, 0.3], ArrivalTimes(home, Each(home.List.TopicList, ScaledIn)));
    }

    /// <summary>
    /// The first item takes 0.7 seconds and each later one 0.05 more, playable or not, so the fifth
    /// arrives at 0.7 + 4 × 0.05 = 0.9.
    /// </summary>
    public static TheoryData<string, double[]> SlideOuts => new()
    {
        { "heart,eye,stomach", [0.7, 0.75, 0.8] },
        { "heart,,eye,,stomach", [0.7, 0.75, 0.8, 0.85, 0.9] },
    };

    [Theory]
    [MemberData(nameof(SlideOuts))]
    public void A_tap_slides_the_items_out_one_after_another_and_loads_the_lesson_just_after_the_last(string scenes, double[] durations)
    {
        using var home = new HomeFixture(menu: HomeMenu.List);
        var list = Show(home, Menu(scenes));
        var loading = list.LoadingText!;
        Tap(list.TopicList[0]);

        // Items leave to twice the list's home position. The loading text is measured as one extra
        // entry after them.
        var times = ArrivalTimes(home, [.. Each(list.TopicList, AtLocalX(2 * list.Position)), () => loading.ActiveSelf]);

        // The text is due 0.05 after the last item: with three topics at 0.8 + 0.05 = 0.85
        // seconds.
        AssertTimes([.. durations, durations[^1] + 0.05], times);
        Assert.Equal(Vector2.Zero, new Vector2(list.TopicTitle!.Transform.LocalScale.X, list.TopicTitle.Transform.LocalScale.Y));
        Assert.False(list.scroll!.Enabled);
    }

    /// <summary>
    /// Playable items take 0.5 seconds wherever they stand. An unplayable one takes 0.7 as the
    /// first item and 0.55 later, so ",heart," gives 0.7, 0.5, 0.55.
    /// </summary>
    public static TheoryData<string, double[]> BackSlides => new()
    {
        { "heart,eye,stomach", [0.5, 0.5, 0.5] },
        { ",heart,", [0.7, 0.5, 0.55] },
        { "heart,,", [0.5, 0.55, 0.55] },
    };

    [Theory]
    [MemberData(nameof(BackSlides))]
    public void The_back_button_slides_playable_items_out_in_half_a_second_and_the_others_after_the_first_in_0_55(string scenes, double[] durations)
    {
        using var home = new HomeFixture(menu: HomeMenu.List);
        var list = Show(home, Menu(scenes));
        list.retour();

        AssertTimes(durations, ArrivalTimes(home, Each(list.TopicList, AtLocalX(2 * list.Position))));
        // The running delay must be back at its starting value, or the next animation would begin
        // from a changed one.
        Assert.Equal(0.7f, list.delay);
        Assert.Equal(1, home.Host.Scenes.SceneCount);
    }

    [Fact]
    public void A_tap_while_the_items_still_slide_in_opens_nothing_and_the_list_comes_back_to_life()
    {
        using var home = new HomeFixture(menu: HomeMenu.List);
        var list = Show(home, Menu("heart,eye"));
        var loads = CountLoads(home);
        // Starts the slide in again; 0.4 seconds later the items are still on their way.
        list.ShowTopics();
        home.Host.Run(0.4);
        Tap(list.TopicList[0]);
        // The scroll going off shows that the tap did have an effect, so the checks below prove a
        // recovery and not a tap that was ignored.
        Assert.False(list.scroll!.Enabled);

        // Leaves time for both the slide and the recovery, so a late load would be seen.
        home.Host.Run(2);
        Assert.Empty(loads);
        Assert.False(list.LoadingText!.ActiveSelf);
        Assert.True(list.scroll.Enabled);
        Assert.True(list.CanClick);
        Assert.Equal(0.7f, list.delay);

        // The same topic now opens, which shows that the refused tap left no lock behind.
        Tap(list.TopicList[0]);
        WaitForLesson(home, "heart");
        Assert.Equal(["heart"], loads);
    }

    [Fact]
    public void A_second_tap_before_the_lesson_has_returned_opens_nothing()
    {
        using var home = new HomeFixture(menu: HomeMenu.List);
        var list = Show(home, Menu("heart,eye"));
        var loads = CountLoads(home);
        Tap(list.TopicList[0]);
        Tap(list.TopicList[0]);
        // Still inside the slide out, which takes at least 0.7 seconds, so this tap hits another
        // item before any lesson has loaded.
        home.Host.Run(0.3);
        Tap(list.TopicList[1]);

        var lesson = WaitForLesson(home, "heart");
        home.Host.Run(2);
        Assert.Equal(["heart"], loads);
        // The home scene and one lesson.
        Assert.Equal(2, home.Host.Scenes.SceneCount);

        // Still refused while the menu comes back; accepted once it is back.
        home.Host.Scenes.UnloadSceneAsync(lesson);
        home.Host.Run(0.5);
        Tap(list.TopicList[1]);
        // Together with the half second above, 1.5 seconds after the unload the return is over and
        // taps count again.
        home.Host.Run(1);
        Assert.Equal(["heart"], loads);
        Tap(list.TopicList[1]);
        WaitForLesson(home, "eye");
        Assert.Equal(["heart", "eye"], loads);
    }

    [Fact]
    public void A_topic_whose_scene_is_not_in_the_scene_list_brings_the_list_back_ready_for_the_next_tap()
    {
        using var home = new HomeFixture(menu: HomeMenu.List);
        var list = Show(home, Menu("nowhere,heart"));
        var loads = CountLoads(home);
        Tap(list.TopicList[0]);
        // The slide out of two items and the loading text need about 0.8 seconds; the rest is for
        // the failed load and the return.
        home.Host.Run(2);

        Assert.True(home.Host.Engine.Log.Contains("'nowhere'"));
        Assert.False(list.LoadingText!.ActiveSelf);
        Assert.True(list.Menu!.Enabled);
        Assert.True(home.Topics.ActiveSelf);
        Assert.True(list.scroll!.Enabled);
        // The tap shrinks the title to zero, so it has to grow back. Its depth scale is copied
        // from the title itself, which leaves only width and height to be checked.
        Assert.Equal(Vector3.One with { Z = list.TopicTitle!.Transform.LocalScale.Z }, list.TopicTitle.Transform.LocalScale);
        Assert.All(list.TopicList, item => Assert.True(ScaledIn(item.Transform)));
        Assert.All(list.TopicList, item => Assert.Equal(540f, item.Transform.LocalPosition.X, 0.01f));

        Tap(list.TopicList[1]);
        var lesson = WaitForLesson(home, "heart");
        home.Host.Run(1);
        Assert.Equal(["heart"], loads);
        // The failed load left no return behind: the lesson's unload brings exactly one.
        home.Host.Scenes.UnloadSceneAsync(lesson);
        home.Host.Run(0.5);
        // Half a second after the unload the return is still running, so a second one left by the
        // failed load would be counted here.
        Assert.Equal(1, home.Host.Engine.Routines.CountOwnedBy(list));
        Assert.True(list.Menu.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_a_lesson_or_going_back_keeps_every_thumbnail_inside_the_glass_panel_until_it_has_left(bool open)
    {
        using var home = new HomeFixture(menu: HomeMenu.List);
        var list = Show(home, Menu("heart,eye,stomach,heart,eye,stomach"));
        var viewport = list.scroll!.Viewport!;
        var glass = (RectTransform)list.glassPanel!.Transform;
        if (open)
        {
            Tap(list.TopicList[0]);
        }
        else
        {
            // Going back uses a real click on the button, while opening fires the item's event.
            home.Host.Click(HomeFixture.CentreOf(list.retourBtn!));
        }
        // Checks every frame of the slide, because an item could stick out halfway and look right
        // at both ends.
        for (var frame = 0; frame < 60; frame++)
        {
            home.Host.Step();
            var panel = glass.GetWorldRect();
            var view = viewport.GetWorldRect();
            foreach (var item in list.TopicList)
            {
                var rect = ((RectTransform)item.Transform).GetWorldRect();
                // The viewport clips the items, so only the part of a thumbnail inside it can be
                // seen and has to lie on the glass.
                var (x0, x1) = (MathF.Max(rect.X, view.X), MathF.Min(rect.XMax, view.XMax));
                var (y0, y1) = (MathF.Max(rect.Y, view.Y), MathF.Min(rect.YMax, view.YMax));
                // An overlap under one unit, or an item scaled almost to nothing, counts as not
                // visible.
                if (x1 - x0 < 1 || y1 - y0 < 1 || item.Transform.LocalScale.X < 0.01f)
                {
                    continue;
                }
                // Half a unit of tolerance takes up rounding in the world rectangles.
                Assert.True(x0 >= panel.X - 0.5f && x1 <= panel.XMax + 0.5f && y0 >= panel.Y - 0.5f && y1 <= panel.YMax + 0.5f,
                    $"frame {frame}: {item.Name} shows at {x0:0}..{x1:0} × {y0:0}..{y1:0}, outside the panel {panel}");
            }
        }
    }

    [Fact]
    public void The_home_button_and_the_unloaded_lesson_give_one_return_of_the_controller_and_the_screen_turns_upright()
    {
        using var home = new HomeFixture(menu: HomeMenu.List);
        var list = Show(home, Menu("heart"));
        Tap(list.TopicList[0]);
        var lesson = WaitForLesson(home, "heart");
        home.Host.Step(10);
        Assert.False(list.Menu!.Enabled);
        Assert.False(home.Topics.ActiveSelf);
        (home.Host.Input.ScreenWidth, home.Host.Input.ScreenHeight) = (1280, 720);
        // The new size is seen by the engine only after a frame; wider than high then reads as
        // landscape.
        home.Host.Step();
        Assert.Equal(ScreenOrientation.LandscapeLeft, home.Host.Engine.Input.Orientation);

        var homeButton = HomeButtonOf(lesson);
        homeButton.HomeBtn();
        // The second press falls in the same frame as the first and must not add another return,
        // which the routine count below would show.
        homeButton.HomeBtn();
        home.Host.Step();
        Assert.False(lesson.IsLoaded);
        // The controller's own return, and one list animation from the home button.
        Assert.Equal(2, home.Host.Engine.Routines.CountOwnedBy(list));
        Assert.True(list.Menu.Enabled);
        Assert.True(home.Topics.ActiveSelf);
        Assert.True(list.LoadingText!.ActiveSelf);
        home.Host.Run(0.5);
        // After half a second one of the two routines has ended and the other still runs; after
        // another second neither is left.
        Assert.Equal(1, home.Host.Engine.Routines.CountOwnedBy(list));
        Assert.Equal(ScreenOrientation.Portrait, home.Host.Engine.Input.Orientation);
        home.Host.Run(1);
        Assert.False(list.LoadingText.ActiveSelf);
        Assert.Equal(0, home.Host.Engine.Routines.CountOwnedBy(list));
        Assert.All(list.TopicList, item => Assert.True(ScaledIn(item.Transform)));
        Assert.Equal(1, home.Host.Scenes.SceneCount);
    }

    [Theory]
    [InlineData(HomeMenu.List)]
    [InlineData(HomeMenu.Carousel)]
    public void Only_the_unload_of_the_opened_lesson_brings_the_menu_back(HomeMenu menu)
    {
        using var home = new HomeFixture(menu: menu);
        // The two menus have different controllers, so each branch keeps just the canvas, and the
        // checks below serve both.
        Canvas menuCanvas;
        if (menu == HomeMenu.List)
        {
            var list = Show(home, Menu("heart"));
            menuCanvas = list.Menu!;
            Tap(list.TopicList[0]);
        }
        else
        {
            home.OpenBook("Life sciences");
            menuCanvas = home.Manager.Menu!;
            // Calls the topic directly and so skips the opening of the book, which this test does
            // not need.
            home.Manager.ClickTopic(new SceneField { m_SceneName = "heart" });
        }
        var lesson = WaitForLesson(home, "heart");
        // A scene of the lesson's own comes and goes while the lesson runs.
        home.Host.Scenes.LoadSceneAsync("eye", LoadSceneMode.Additive);
        // The lookup gives null until the scene is there, and it must be there before it can be
        // unloaded.
        Assert.True(home.Host.WaitUntil(() => home.Host.Scenes.GetSceneByName("eye") is not null));
        home.Host.Scenes.UnloadSceneAsync(home.Host.Scenes.GetSceneByName("eye")!);
        // Longer than a return needs, so a menu that reacted to the wrong scene would be visible
        // by now.
        home.Host.Run(2);
        Assert.False(menuCanvas.Enabled);
        Assert.False(home.Topics.ActiveSelf);

        home.Host.Scenes.UnloadSceneAsync(lesson);
        home.Host.Run(2);
        Assert.True(menuCanvas.Enabled);
        Assert.True(home.Topics.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_list_menu_is_not_reached_by_the_lesson_unloading()
    {
        using var home = new HomeFixture(menu: HomeMenu.List);
        var list = Show(home, Menu("heart"));
        Tap(list.TopicList[0]);
        var lesson = WaitForLesson(home, "heart");
        home.Controller.Destroy();
        // Lets the destruction take effect before the lesson unloads.
        home.Host.Step();
        (home.Host.Input.ScreenWidth, home.Host.Input.ScreenHeight) = (1280, 720);

        home.Host.Scenes.UnloadSceneAsync(lesson);
        home.Host.Step(30);
        Assert.True(list.IsDestroyed);
        // The canvas was switched off for the lesson, and with the menu gone nothing may switch it
        // on again.
        Assert.False(list.Menu!.Enabled);
        // A return would have turned the screen upright, so the landscape size still standing
        // shows that none ran.
        Assert.Equal((1280, 720), (home.Host.Engine.Input.ScreenWidth, home.Host.Engine.Input.ScreenHeight));
        Assert.DoesNotContain(home.Host.Engine.Log.Recent, line => line.Contains("Routine", StringComparison.Ordinal) || line.Contains("failed", StringComparison.Ordinal));
    }

    /// <summary>Lessons in a row, book/topic: each opened from its book and closed with its own home button.</summary>
    private static readonly string[] Rounds =
        ["Life sciences/The heart", "Earth and sky/Volcano", "Physics and chemistry/Thermometer", "Earth and sky/Globe", "Life sciences/The heart"];

    [Fact]
    public void Lessons_open_and_close_one_after_another_each_with_one_return()
    {
        using var home = new HomeFixture(menu: HomeMenu.List);
        var list = home.List;
        foreach (var round in Rounds)
        {
            // Splits at the first slash: "Earth and sky/Volcano" becomes the book "Earth and sky"
            // and the topic "Volcano".
            var (book, topic) = (round[..round.IndexOf('/')], round[(round.IndexOf('/') + 1)..]);
            var bookButton = home.Home.Find($"Menu/SafeArea/Books/Book {book}")!;
            home.Host.Click(HomeFixture.CentreOf(bookButton));
            home.Host.Step(60);
            var data = (TopicMenuData)bookButton.GetComponent<Button>()!.OnClick.Persistent.First(l => l.Argument is TopicMenuData).Argument!;
            var index = Array.FindIndex(data.Topics, t => t.TopicName == topic);
            Tap(list.TopicList[index]);

            var lesson = WaitForLesson(home, data.Topics[index].Scene.SceneName);
            home.Host.Step(5);
            (home.Host.Input.ScreenWidth, home.Host.Input.ScreenHeight) = (1280, 720);
            // The lesson needs a frame in the new size before the centre of its home button is
            // read, or the click could miss.
            home.Host.Step();
            var homeButton = lesson.Find("Home")!;
            home.Host.Click(HomeFixture.CentreOf(homeButton));
            Assert.False(lesson.IsLoaded);

            var returns = 0;
            var wasShown = list.LoadingText!.ActiveSelf;
            // The return may already have begun during the click, so a loading text that is
            // showing now counts as the first one.
            returns += wasShown ? 1 : 0;
            for (var i = 0; i < 150; i++)
            {
                home.Host.Step();
                var shown = list.LoadingText.ActiveSelf;
                // Only a change from hidden to shown counts: shown, shown, hidden is one return,
                // and shown, hidden, shown would be two.
                returns += shown && !wasShown ? 1 : 0;
                wasShown = shown;
            }
            Assert.Equal(1, returns);
            Assert.Equal(0, home.Host.Engine.Routines.CountOwnedBy(list));
            Assert.Equal(ScreenOrientation.Portrait, home.Host.Engine.Input.Orientation);
            Assert.True(list.Menu!.Enabled);
            Assert.All(list.TopicList, item => Assert.True(ScaledIn(item.Transform)));

            home.Host.Click(HomeFixture.CentreOf(list.retourBtn!));
            // The topics stay active while the items slide away and are switched off only after
            // the slide, as the last check of the round shows.
            Assert.True(home.Topics.ActiveSelf);
            home.Host.Run(ListHomeScene.BackSlideSeconds + 0.05);
            // The 1 is an integer, so xunit compares to one decimal place and does not allow a
            // difference of one unit.
            Assert.All(list.TopicList, item => Assert.Equal(2 * list.Position, item.Transform.LocalPosition.X, 1));
            Assert.False(home.Topics.ActiveSelf);
        }
        Assert.Equal(1, home.Host.Scenes.SceneCount);
        Assert.DoesNotContain(home.Host.Engine.Log.Recent, line => line.Contains("failed", StringComparison.Ordinal));
    }
}
