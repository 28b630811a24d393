/*
 * Follows the choice of home menu from its inputs to the scene built from it. The command-line
 * cases go through CommandLine.Parse, whose outcome carries either one error line or options with
 * a nullable menu, and one case runs App.Run to see the exit code. The file cases write into a
 * temporary folder and read back with AppSettings.ReadMenu. The last test gives a menu to
 * FolioContent.UseHomeMenu and loads the scene in a headless host. xUnit makes a new instance for
 * each case, so no case sees another's folder.
 */
using Folio.Hosting;
using Folio.Platform.Scenes;
using Folio.menu;
using Folio.platform;
using Folio.scenes;

namespace Folio.Tests.Menu;

/// <summary>Which home menu runs: <c>--menu</c> on the command line, else <c>settings.json</c>, else the carousel.</summary>
public sealed class MenuChoiceTests : IDisposable
{
    private static readonly string[] Scenes = ["home", "showcase"];

    private readonly string folder = Directory.CreateTempSubdirectory("folio-settings").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("", null)]
    [InlineData("--menu list", HomeMenu.List)]
    [InlineData("--menu carousel", HomeMenu.Carousel)]
    [InlineData("--menu List", HomeMenu.List)]
    [InlineData("--scene showcase --menu list --mute", HomeMenu.List)]
    public void The_command_line_names_the_menu_or_leaves_it_open(string args, HomeMenu? menu)
    {
        // Splitting "" without RemoveEmptyEntries would give one empty argument; with it the
        // parser gets an empty array, as when nothing is typed.
        var outcome = CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), Scenes);
        Assert.Null(outcome.Error);
        Assert.NotNull(outcome.Options);
        // Null means that no menu was named, which differs from Carousel: only null leaves the
        // choice to the next source.
        Assert.Equal(menu, outcome.Menu);
    }

    [Theory]
    [InlineData("--menu grid", "folio: --menu must be list or carousel, not 'grid'")]
    [InlineData("--menu", "folio: required argument missing for option: '--menu'")]
    public void A_bad_menu_gives_one_line(string args, string expected)
    {
        var outcome = CommandLine.Parse(args.Split(' '), Scenes);
        Assert.Null(outcome.Options);
        Assert.Equal(expected, outcome.Error);
    }

    [Fact]
    public void The_app_exits_with_2_on_an_unknown_menu()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        Assert.Equal(2, App.Run(["--menu", "tiles"], output, error));
        Assert.Equal($"folio: --menu must be list or carousel, not 'tiles'{Environment.NewLine}", error.ToString());
    }

    [Theory]
    [InlineData(null, HomeMenu.Carousel, null)]
    [InlineData("""{"menu": "list"}""", HomeMenu.List, null)]
    [InlineData("""{"menu": "LIST"}""", HomeMenu.List, null)]
    [InlineData("""{"menu": "carousel"}""", HomeMenu.Carousel, null)]
    [InlineData("""{}""", HomeMenu.Carousel, null)]
    [InlineData("""{"menu": "grid"}""", HomeMenu.Carousel, "\"menu\" must be \"list\" or \"carousel\", not \"grid\"; using the carousel menu")]
    [InlineData("""{"menu": 2}""", HomeMenu.Carousel, "\"menu\" must be \"list\" or \"carousel\", not 2; using the carousel menu")]
    [InlineData("""{"menu": "list", "colour": "red"}""", HomeMenu.List, "ignoring unknown setting 'colour'")]
    [InlineData("""{"menu": "list" """, HomeMenu.Carousel, "is unreadable")]
    [InlineData("""["list"]""", HomeMenu.Carousel, "does not hold a JSON object; using the carousel menu")]
    public void The_settings_file_picks_the_menu_and_a_bad_one_is_named_and_keeps_the_carousel(string? text, HomeMenu menu, string? logged)
    {
        var path = Path.Combine(folder, AppSettings.FileName);
        // A null text leaves the file absent, and the case expects the carousel with an empty log:
        // a missing file is no error.
        if (text is not null)
        {
            File.WriteAllText(path, text);
        }
        var log = new Log();

        Assert.Equal(menu, AppSettings.ReadMenu(path, log));
        if (logged is null)
        {
            Assert.Empty(log.Recent);
        }
        else
        {
            var line = Assert.Single(log.Recent);
            // The line must name the file as well as the problem, so that a user can find what to
            // mend.
            Assert.Contains(path, line, StringComparison.Ordinal);
            Assert.Contains(logged, line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_settings_file_sits_beside_the_preferences()
    {
        var preferences = Platform.Preferences.PreferenceStore.DefaultPath();
        Assert.Equal(Path.Combine(Path.GetDirectoryName(preferences)!, "settings.json"), AppSettings.DefaultPath());
    }

    [Theory]
    [InlineData(HomeMenu.Carousel, typeof(NewMenuManager))]
    [InlineData(HomeMenu.List, typeof(MenuManager))]
    public void The_scene_list_builds_the_chosen_home_menu(HomeMenu menu, Type controller)
    {
        var source = FolioContent.Scenes(Repository.Content);
        // The menu is set on the source before the host loads the scene from it.
        FolioContent.UseHomeMenu(source, menu);
        using var host = new HeadlessHost(source);
        var home = host.Scenes.LoadScene(HomeScene.Name)!;

        var roots = home.GetRootObjects();
        // The controller is the last root but one, and its object has the same name for both
        // menus, so only the component's exact type tells them apart.
        Assert.Equal("MenuController", roots[^2].Name);
        Assert.Single(roots[^2].Components, c => c.GetType() == controller);
        // Choosing a menu must leave home as the first scene of the list.
        Assert.Equal(0, home.BuildIndex);
    }
}
