/*
 * Loads the showcase from the application's own scene list, clicks the centre of its Moon explorer
 * button and waits for the explorer to load.
 */
using System.Numerics;
using Folio.Hosting;
using Folio.Platform;
using Folio.Platform.UI;
using Folio.scenes;

namespace Folio.Tests.Transitions;

public sealed class ShowcaseDoorTests
{
    [Fact]
    public void The_showcase_opens_the_Moon_explorer_in_its_place()
    {
        using var host = new HeadlessHost(AppScenes.Create(Repository.Content));
        var showcase = host.Scenes.LoadScene(AppScenes.Showcase)!;
        host.Step();
        var rect = ((RectTransform)showcase.Find("ShowcaseCanvas/OpenMoonExplorer")!.Transform).GetWorldRect();

        host.Click(new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));

        Assert.True(host.WaitUntil(() => host.Scenes.GetSceneByName(MoonExplorerScene.Name) is not null));
        // The explorer replaces the showcase and is not added on top of it, so the showcase must
        // be unloaded.
        Assert.False(showcase.IsLoaded);
        Assert.Equal(MoonExplorerScene.Name, host.Scenes.ActiveScene!.Name);
    }
}
