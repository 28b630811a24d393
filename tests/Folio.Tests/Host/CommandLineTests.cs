/*
 * Checks how command line arguments become host options, an error text or a request to print
 * information. Most tests call CommandLine.Parse with a short scene list of their own and compare
 * the whole result. WindowOptions, which works without a scene list, is held to the same answer as
 * Parse whenever it gives one. The last two tests go through App.Run and check the exit code and
 * what lands on the error writer.
 */
using Folio.Hosting;
using Folio.Platform.Desktop.Host;
using Folio.Platform.Input;

namespace Folio.Tests.Host;

public class CommandLineTests
{
    /// <summary>
    /// The scenes Parse is told about. Their order shows in the expected messages, which list them
    /// as "home, showcase".
    /// </summary>
    private static readonly string[] Scenes = ["home", "showcase"];

    /// <summary>
    /// Pairs of a command line and the complete error text. The line is split at single spaces, so
    /// no argument here can contain one. A value that starts with a dash, such as -1280x720, is
    /// still taken as the option's value and quoted in the message.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "--scene foo", "folio: unknown scene 'foo' (known: home, showcase; --list-lessons shows the lessons)" },
        { "--scene Home", "folio: unknown scene 'Home' (did you mean 'home'?) (known: home, showcase; --list-lessons shows the lessons)" },
        { "--size abc", "folio: --size must look like 1280x720, not 'abc'" },
        { "--size 1280x", "folio: --size must look like 1280x720, not '1280x'" },
        { "--size -1280x720", "folio: --size must look like 1280x720, not '-1280x720'" },
        { "--size 100x100", "folio: --size 100x100 is out of range (160x120 to 16384x16384)" },
        { "--size 99999x720", "folio: --size 99999x720 is out of range (160x120 to 16384x16384)" },
        { "--device tv", "folio: --device must be desktop or handheld, not 'tv'" },
        { "--frames -3", "folio: --frames must be a whole number of at least 1, not '-3'" },
        { "--frames 0", "folio: --frames must be a whole number of at least 1, not '0'" },
        { "--frames 2.5", "folio: --frames must be a whole number of at least 1, not '2.5'" },
        { "--frames many", "folio: --frames must be a whole number of at least 1, not 'many'" },
        { "--safe-area 1,2,3", "folio: --safe-area must look like 40,0,20,0 (top,right,bottom,left in pixels), not '1,2,3'" },
        { "--safe-area 0,0,-4,0", "folio: --safe-area must look like 40,0,20,0 (top,right,bottom,left in pixels), not '0,0,-4,0'" },
        { "--headless --screenshot x.png", "folio: --screenshot needs a window; it cannot be used with --headless" },
        { "--bogus", "folio: unknown option or argument '--bogus' (see --help)" },
        { "lesson", "folio: unknown option or argument 'lesson' (see --help)" },
        { "--size", "folio: required argument missing for option: '--size'" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Bad_input_gives_one_line_naming_it(string args, string expected)
    {
        var outcome = CommandLine.Parse(args.Split(' '), Scenes);
        Assert.Null(outcome.Options);
        Assert.Equal(expected, outcome.Error);
    }

    [Fact]
    public void No_arguments_start_the_first_scene_in_a_1280_by_720_desktop_window()
    {
        var options = CommandLine.Parse([], Scenes).Options!;
        // The two are separate objects, so this relies on HostOptions comparing by value. Any
        // default that Parse changed would fail here.
        Assert.Equal(new HostOptions(), options);
        // Parse leaves the scene open and does not fill in "home".
        Assert.Null(options.Scene);
        Assert.Equal((1280, 720), (options.Width, options.Height));
        Assert.Equal(DeviceKind.Desktop, options.Device);
    }

    [Fact]
    public void Every_option_reaches_the_host_options()
    {
        // "800X600" and "Handheld" are in mixed case on purpose: sizes and device names are read
        // in either case, while a scene name is not, as the error for 'Home' shows.
        var outcome = CommandLine.Parse(
            ["--scene", "showcase", "--size", "800X600", "--device", "Handheld", "--frames", "30", "--screenshot", "/tmp/a.png",
             "--fullscreen", "--mute", "--accelerometer", "tilt.csv", "--safe-area", "40,0,20,8", "--report-startup", "--report-frames"],
            Scenes);
        Assert.Null(outcome.Error);
        // Comparing the whole object also catches an option that sets a property nobody asked for.
        Assert.Equal(
            new HostOptions
            {
                Scene = "showcase",
                Width = 800,
                Height = 600,
                Device = DeviceKind.Handheld,
                Frames = 30,
                ScreenshotPath = "/tmp/a.png",
                Fullscreen = true,
                Mute = true,
                AccelerometerPath = "tilt.csv",
                SafeArea = new SafeAreaInsets(40, 0, 20, 8),
                ReportStartup = true,
                ReportFrames = true,
            },
            outcome.Options);
    }

    [Fact]
    public void Headless_runs_take_frames_without_a_window()
    {
        var options = CommandLine.Parse(["--headless", "--frames", "5"], Scenes).Options!;
        Assert.True(options.Headless);
        Assert.Equal(5, options.Frames);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--version")]
    public void Help_and_version_print_and_run_nothing(string arg)
    {
        var outcome = CommandLine.Parse([arg], Scenes);
        Assert.True(outcome.PrintsInformation);
        Assert.Null(outcome.Options);
    }

    /// <summary>
    /// Null means no window may open early. That holds for runs that need no window (--headless,
    /// --help, --list-lessons), for a size that will be refused, and for --scene, whose name cannot
    /// be checked before the scene list is there.
    /// </summary>
    public static TheoryData<string, (int Width, int Height, bool Fullscreen)?> WindowsAhead => new()
    {
        { "", (1280, 720, false) },
        { "--size 800x600 --fullscreen --mute --frames 5", (800, 600, true) },
        { "--headless", null },
        { "--scene showcase", null },
        { "--help", null },
        { "--list-lessons", null },
        { "--size abc", null },
    };

    [Theory]
    [MemberData(nameof(WindowsAhead))]
    public void The_window_opens_ahead_of_the_scene_list_only_for_a_command_line_sure_to_open_it(string args, (int Width, int Height, bool Fullscreen)? expected)
    {
        // Dropping empty entries turns "" into no arguments at all; a plain split would pass one
        // empty argument.
        var options = CommandLine.WindowOptions(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(expected, options is null ? null : (options.Width, options.Height, options.Fullscreen));
        if (options is not null)
        {
            // The early window has to be opened with the options the full parse arrives at later,
            // or the run would go on in a window that doesn't match them.
            Assert.Equal(CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), Scenes).Options, options);
        }
    }

    [Fact]
    public void The_app_exits_with_2_and_one_line_on_bad_input()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = App.Run(["--scene", "nowhere"], output, error);
        Assert.Equal(2, code);
        var line = error.ToString();
        // App.Run uses the program's own scene list, so the test pins just its beginning and its
        // end and leaves room for scenes to be added between.
        Assert.StartsWith("folio: unknown scene 'nowhere' (known: ui_final_safe_area, heart, ", line, StringComparison.Ordinal);
        Assert.EndsWith($"showcase; --list-lessons shows the lessons){Environment.NewLine}", line, StringComparison.Ordinal);
        // Nothing may follow the message, such as a usage text or a stack trace.
        Assert.Single(line.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_headless_run_steps_the_given_frames_and_exits_0()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        // The frame count is what ends this run, as there is no window to close.
        var code = App.Run(["--headless", "--frames", "3"], output, error);
        Assert.Equal(0, code);
        Assert.Equal("", error.ToString());
    }
}
