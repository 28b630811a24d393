/*
 * Checks the system that opens the home scene when no scene is left. The constructor adds it to a
 * fresh headless host in the input phase, and tests then load and close scenes and step frames so
 * that it can react. The last test builds a second host whose source has no scenes.
 */
using Folio.Hosting;
using Folio.Platform;
using Folio.Platform.Scenes;
using Folio.platform;
using Folio.scenes;

namespace Folio.Tests.Host;

public sealed class HomeWhenEmptyTests : IDisposable
{
    private readonly HeadlessHost host = new(FolioContent.Scenes(Repository.Content));

    public HomeWhenEmptyTests() => host.Engine.AddSystem(new HomeWhenEmpty(host.Engine), FramePhase.Input);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("heart", "LessonCanvas/SafeArea/Home")]
    [InlineData("moon_explorer", "ExplorerCanvas/SafeArea/Home")]
    [InlineData("ar_pages", "ARInterface/SafeArea/Home")]
    public void Closing_a_scene_started_on_its_own_opens_the_menu_instead_of_an_empty_window(string start, string home)
    {
        // A failed load returns null here, so the engine's recent log lines go into the exception
        // to show the cause.
        var scene = host.Scenes.LoadScene(start) ?? throw new InvalidOperationException(string.Join("\n", host.Engine.Log.Recent));
        host.Step(3);
        Assert.Equal(1, host.Scenes.SceneCount);

        var button = scene.Find(home) ?? throw new InvalidOperationException($"no {home} in {start}");
        button.GetComponent<Platform.UI.Button>()!.OnClick.Invoke();

        // The menu arrives over later frames, so the test steps until it is loaded instead of
        // checking straight after the click.
        Assert.True(host.WaitUntil(() => host.Scenes.GetSceneByName(HomeScene.Name) is { IsLoaded: true }));
        Assert.False(scene.IsLoaded);
        Assert.Equal(1, host.Scenes.SceneCount);
    }

    [Fact]
    public void A_lesson_opened_over_the_menu_leaves_it_alone_and_nothing_is_opened_after_quitting()
    {
        var home = host.Scenes.LoadScene(HomeScene.Name)!;
        host.Scenes.LoadScene("heart", LoadSceneMode.Additive);
        host.Step(3);
        host.Scenes.UnloadSceneAsync(host.Scenes.GetSceneByName("heart")!);
        host.Step(3);
        // Two scenes minus the lesson leaves the very menu instance loaded first, not a reloaded
        // one.
        Assert.Equal([home], host.Scenes.LoadedScenes);

        // Quit has to come before the unload: the scene count then drops to 0 and must stay there.
        host.Engine.Quit();
        host.Scenes.UnloadSceneAsync(home);
        host.Step(3);
        Assert.Equal(0, host.Scenes.SceneCount);
    }

    [Fact]
    public void A_home_scene_that_cannot_load_is_asked_for_once()
    {
        using var bare = new HeadlessHost(new CodeSceneSource());
        bare.Engine.AddSystem(new HomeWhenEmpty(bare.Engine), FramePhase.Input);
        bare.Step(10);
        // Ten frames pass with no scene loaded, yet one failure line is allowed, so a retry on
        // each frame would fail here.
        Assert.Single(bare.Engine.Log.Recent, line => line.Contains($"'{HomeScene.Name}' couldn't be loaded", StringComparison.Ordinal));
    }
}
