/*
 * Checks that a home scene file with a JSON error brings up the error screen, and that quitting is
 * left to its button. The broken file is written first, then a headless host with HomeWhenEmpty
 * runs until the error scene exists. xUnit makes a new instance for the test, so the folder
 * belongs to this run alone.
 */
using Folio.Hosting;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.scenes;
using Folio.Tests.Content;

namespace Folio.Tests.Robustness;

/// <summary>A home scene that can't be loaded shows what failed, and a way out, instead of a black window.</summary>
public sealed class ContentErrorScreenTests : IDisposable
{
    private readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_broken_home_scene_shows_the_file_and_line_with_a_quit_button()
    {
        folder.Write("scenes/home.json", "{\"format\":1,\n\"objects\":[{\"name\":\"A\",}]}")
            .WriteSceneList([(HomeScene.Name, "scenes/home.json")]);
        using var host = new HeadlessHost(new Platform.Content.ContentSceneSource(folder.Library));
        host.Engine.AddSystem(new HomeWhenEmpty(host.Engine), FramePhase.Input);

        Assert.True(host.WaitUntil(() => host.Scenes.GetSceneByName(ContentErrorScreen.SceneName) is not null));
        host.Step(3);

        // Single also shows that no half-loaded home scene stays beside the error screen.
        var screen = Assert.Single(host.Scenes.LoadedScenes);
        var texts = screen.GetRootObjects().SelectMany(r => r.GetComponentsInChildren<Text>()).Select(t => t.Value).ToList();
        Assert.Contains(ContentErrorScreen.Title, texts);
        Assert.Contains(texts, t => t.StartsWith("scenes/home.json: ", StringComparison.Ordinal) && t.Contains("line 2", StringComparison.Ordinal));
        var quit = screen.GetRootObjects().SelectMany(r => r.GetComponentsInChildren<Button>()).Single();
        Assert.False(host.Engine.QuitRequested);
        quit.OnClick.Invoke();
        Assert.True(host.Engine.QuitRequested);
    }
}
