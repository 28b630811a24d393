/*
 * Checks how the text after --scene is turned into a scene, and what a user is told when it
 * matches nothing. CommandLine.Parse gets the scene names from the shipped content together with
 * the aliases StartScenes builds from the library. Further tests cover lessons that open on a
 * printed page and the printed list of lessons.
 */
using Folio.Hosting;
using Folio.platform;
using Folio.scenes;

namespace Folio.Tests.Host;

/// <summary>A teacher starts a lesson by its name, its title or its topic, and gets a hint for a typo.</summary>
public class StartSceneTests
{
    private static readonly Platform.Content.ContentSceneSource Source = FolioContent.Scenes(Repository.Content);
    /// <summary>
    /// Must stay below Source: static fields are initialised in the order they are written, and
    /// this one reads Source. Being static, both are built once and not for each test.
    /// </summary>
    private static readonly Dictionary<string, string> Aliases = StartScenes.Aliases(Source.Library);

    /// <summary>
    /// Case and extra spaces do not matter, and a title works with or without the part after its
    /// colon. Breathing is a topic that leads to the shared pages scene.
    /// </summary>
    [Theory]
    [InlineData("heart", "heart")]
    [InlineData("The heart", "heart")]
    [InlineData("  the   HEART: a double pump ", "heart")]
    [InlineData("home", HomeScene.Name)]
    [InlineData("day and night", "day_and_night")]
    [InlineData("Breathing", ArPagesScene.Name)]
    [InlineData("Phases of the Moon", "moon_phases")]
    public void A_scene_is_found_by_its_name_title_or_topic(string given, string scene)
    {
        var outcome = CommandLine.Parse(["--scene", given], Source.SceneNames, Aliases);
        Assert.Null(outcome.Error);
        Assert.Equal(scene, outcome.Options!.Scene);
    }

    /// <summary>
    /// Aliases take part in the search as well as scene names, so "the hart" is answered with "the
    /// heart" and not with "heart".
    /// </summary>
    [Theory]
    [InlineData("hart", "(did you mean 'heart'?)")]
    [InlineData("the hart", "(did you mean 'the heart'?)")]
    [InlineData("globus", "(did you mean 'globe'?)")]
    public void A_typo_gets_the_nearest_name(string given, string hint)
    {
        var outcome = CommandLine.Parse(["--scene", given], Source.SceneNames, Aliases);
        Assert.Contains(hint, outcome.Error, StringComparison.Ordinal);
        Assert.Contains("--list-lessons", outcome.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_huge_name_is_refused_shortened_and_without_a_search_for_a_hint()
    {
        // Comparing two million characters with every name would be slow, so such input gets no
        // hint, and the message must stay under 2,000 characters.
        var outcome = CommandLine.Parse(["--scene", new string('x', 2_000_000)], Source.SceneNames, Aliases);
        Assert.NotNull(outcome.Error);
        Assert.True(outcome.Error.Length < 2_000, "the whole name was echoed");
        Assert.DoesNotContain("did you mean", outcome.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A page lesson yields the shared scene plus its own name as the page. Other names pass
    /// through with a null page, and null stays null.
    /// </summary>
    [Theory]
    [InlineData("volcano", ArPagesScene.Name, "volcano")]
    [InlineData("breathing_lungs", ArPagesScene.Name, "breathing_lungs")]
    [InlineData("water_cycle_page", ArPagesScene.Name, "water_cycle_page")]
    [InlineData("heart", "heart", null)]
    [InlineData(null, null, null)]
    public void A_pages_lesson_opens_on_the_ar_host_with_its_page_first(string? given, string? scene, string? page) =>
        Assert.Equal((scene, page), StartScenes.OnPage(given));

    [Fact]
    public void The_list_names_every_lesson_with_its_book()
    {
        var output = new StringWriter();
        StartScenes.ListLessons(output, Source.Library);
        var text = output.ToString();
        foreach (var lesson in Folio.lessons.LessonRegistry.Records)
        {
            // The scene name is padded to 22 columns, and longer names are not cut. The expected
            // lines come from the registry, so a new lesson is checked without changing this test.
            Assert.Contains($"  {lesson.SceneName,-22} {lesson.Title} (", text, StringComparison.Ordinal);
        }
        Assert.Contains("(Earth and sky) — on a printed page", text, StringComparison.Ordinal);
        Assert.True(CommandLine.Parse(["--list-lessons"], Source.SceneNames, Aliases).ListLessons);
    }
}
