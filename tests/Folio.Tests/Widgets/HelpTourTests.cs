/*
 * Starts the home screen twice on one preference file to check that the help tour opens by itself
 * on the first start but not on the second. It also steps the tour with a key, skips it, and opens
 * it again from the Help button.
 */
using Folio.Platform.Input;
using Folio.Platform.Preferences;
using Folio.Platform.Scenes;
using Folio.Tests.Menu;
using Folio.widgets;

namespace Folio.Tests.Widgets;

/// <summary>The help tour on the home screen, with a preference file of its own.</summary>
public sealed class HelpTourTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("folio-help-tour");

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>
    /// The store is set while the engine is being configured, and the path is the same for each
    /// home made in a test, so the second start sees what the first one saved.
    /// </summary>
    private HomeFixture Home() => new(engine => engine.Preferences = new PreferenceStore(Path.Combine(folder.FullName, "prefs.json"), engine.Log));

    private static void Press(HomeFixture home, SceneObject control)
    {
        home.Host.Click(HomeFixture.CentreOf(control));
        home.Host.Step(40);
    }

    [Fact]
    public void The_tour_opens_by_itself_on_the_first_start_only_and_again_from_the_home_screens_button()
    {
        // The first home is disposed before the second one starts, as when the app is closed and
        // opened again.
        using (var first = Home())
        {
            var tour = first.Home.FindComponent<HelpTour>()!;
            first.Host.Step(5);
            Assert.True(tour.IsOpen);

            first.Host.Input.Keys.Add(Key.Space);
            first.Host.Step();
            // The key is held for a single step, so it counts as one press.
            first.Host.Input.Keys.Clear();
            first.Host.Step(40);
            Assert.Equal(1, tour.pages!.currentPanelIndex);
            Press(first, tour.tour!.Transform.Find("Panel/Skip")!.SceneObject);
            Assert.False(tour.IsOpen);
        }

        using var again = Home();
        var shown = again.Home.FindComponent<HelpTour>()!;
        again.Host.Step(5);
        Assert.False(shown.IsOpen);

        Press(again, again.Home.Find("Help")!);

        Assert.True(shown.IsOpen);
        Assert.Equal(0, shown.pages!.currentPanelIndex);
        Assert.Single(shown.pages.panels, p => p!.ActiveSelf);
    }
}
