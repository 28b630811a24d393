using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Folio.Platform.Content;
using Folio.Platform.Desktop.Host;
using Folio.Platform.Input;
using Folio.Platform.Vision.Feed;
using Folio.location;
using Folio.scenes;

namespace Folio.Hosting;

/// <summary>What the command line asks for: options to run with, help or the version, or one line saying what is wrong.</summary>
public sealed record CommandLineOutcome(HostOptions? Options, string? Error, ParseResult Parsed)
{
    /// <summary>The camera AR scenes watch, given with <c>--camera</c>; null leaves it to the settings.</summary>
    public CameraChoice? Camera { get; init; }

    /// <summary>Write the components' debug lines too (<c>--verbose</c>).</summary>
    public bool Verbose { get; init; }

    /// <summary>Print the lessons a teacher can open and stop (<c>--list-lessons</c>).</summary>
    public bool ListLessons { get; init; }

    /// <summary>Press the start lesson's Play once it is shown (<c>--play</c>, with <c>--scene</c>).</summary>
    public bool Play { get; init; }

    /// <summary>The home menu asked for with <c>--menu</c>; null leaves the choice to the settings file.</summary>
    public HomeMenu? Menu { get; init; }

    /// <summary>The fixed "you are here" place of <c>--location LAT,LON</c>; null leaves it to the settings.</summary>
    public Location? Location { get; init; }

    /// <summary>Help or the version was asked for: <see cref="ParseResult.Invoke"/> prints it.</summary>
    public bool PrintsInformation => Options is null && Error is null && !ListLessons;
}

/// <summary>Reads the command line into <see cref="HostOptions"/>. Pure: nothing is opened, read or started.</summary>
public static class CommandLine
{
    public const string Program = "folio";

    /// <summary>
    /// Reads <paramref name="args"/>; a scene is named by its name in <paramref name="sceneNames"/> or by one
    /// of <paramref name="aliases"/> (a lesson's title or short name, any case), which gives the scene name.
    /// </summary>
    public static CommandLineOutcome Parse(IReadOnlyList<string> args, IReadOnlyList<string> sceneNames, IReadOnlyDictionary<string, string>? aliases = null) =>
        Read(args, sceneNames, aliases, checkScene: true);

    /// <summary>
    /// The options of a command line that is sure to open a window, read before the scene list is known,
    /// so the window can open while the content is read. Null when it opens none, asks for help or the
    /// version, is wrong, or names a scene: that is checked against the list first, so a mistyped name
    /// gets its line without a window flashing up.
    /// </summary>
    public static HostOptions? WindowOptions(IReadOnlyList<string> args) =>
        Read(args, [], null, checkScene: false).Options is { Headless: false, Scene: null } options ? options : null;

    private static CommandLineOutcome Read(IReadOnlyList<string> args, IReadOnlyList<string> sceneNames, IReadOnlyDictionary<string, string>? aliases, bool checkScene)
    {
        var scene = new Option<string?>("--scene") { Description = $"Start in this scene ({string.Join(", ", sceneNames)}).", HelpName = "NAME" };
        var size = new Option<(int Width, int Height)?>("--size") { Description = "Window size in pixels.", HelpName = "WxH", CustomParser = ParseSize };
        var device = new Option<DeviceKind?>("--device") { Description = "desktop, or handheld: the mouse acts as one finger.", HelpName = "desktop|handheld", CustomParser = ParseDevice };
        var headless = new Option<bool>("--headless") { Description = "No window and no GL: run the engine alone." };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames.", HelpName = "N", CustomParser = ParseFrames };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame.", HelpName = "FILE" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Fill the screen." };
        var mute = new Option<bool>("--mute") { Description = "Play no sound." };
        var noInterface = new Option<bool>("--no-interface") { Description = "Draw only the 3D view, without the on-screen interface (for thumbnails)." };
        var accelerometer = new Option<string?>("--accelerometer") { Description = "Play a recorded accelerometer (CSV lines: time,x,y,z) instead of Alt + arrow keys.", HelpName = "FILE" };
        var safeArea = new Option<SafeAreaInsets?>("--safe-area") { Description = "Safe-area insets in pixels: top,right,bottom,left.", HelpName = "T,R,B,L", CustomParser = ParseSafeArea };
        var reportStartup = new Option<bool>("--report-startup") { Description = "Print the time from process start to the first frame." };
        var reportFrames = new Option<bool>("--report-frames") { Description = "Print at exit the frame-time median and p95 and the bytes allocated per frame on the main thread (after a warm-up)." };
        var camera = new Option<CameraChoice?>("--camera") { Description = "The camera AR scenes watch: desk (a page on a desk, moved with the keys and mouse; the default), a webcam number, or a video file. Overrides \"camera\" in settings.json.", HelpName = "desk|N|FILE", CustomParser = ParseCamera };
        var verbose = new Option<bool>("--verbose") { Description = "Also write the debug lines (components' trace, finished videos) to the log." };
        var listLessons = new Option<bool>("--list-lessons") { Description = "Print the lessons a teacher can open (with their --scene names) and stop." };
        var play = new Option<bool>("--play") { Description = "With --scene: press the lesson's Play once it is shown, so it opens already running." };
        var location = new Option<Location?>("--location") { Description = "Pin \"you are here\" on the globes at this place (degrees, e.g. 47.37,8.54) instead of asking the device. Overrides \"location\" in settings.json.", HelpName = "LAT,LON", CustomParser = ParseLocation };
        var menu = new Option<HomeMenu?>("--menu") { Description = "The topic menu: carousel (the default), or list, in portrait. Overrides \"menu\" in settings.json.", HelpName = "list|carousel", CustomParser = ParseMenu };

        var root = new RootCommand("Folio: science lessons with animated models, narration and printed pages.")
        {
            scene, size, device, headless, frames, screenshot, fullscreen, mute, noInterface, accelerometer, safeArea, reportStartup, menu,
        };
        root.Options.Add(camera);
        root.Options.Add(reportFrames);
        root.Options.Add(play);
        root.Options.Add(listLessons);
        root.Options.Add(verbose);
        root.Options.Add(location);
        var parsed = root.Parse(args);

        if (parsed.Errors.Count > 0)
        {
            return new CommandLineOutcome(null, $"{Program}: {Describe(parsed.Errors[0])}", parsed);
        }
        // The root command has no action of its own: any action is help or the version.
        if (parsed.Action is not null)
        {
            return new CommandLineOutcome(null, null, parsed);
        }

        if (parsed.GetValue(listLessons))
        {
            return new CommandLineOutcome(null, null, parsed) { ListLessons = true };
        }
        var sceneName = parsed.GetValue(scene);
        if (checkScene && sceneName is not null && !sceneNames.Contains(sceneName))
        {
            if (aliases is not null && aliases.TryGetValue(Alias(sceneName), out var named))
            {
                sceneName = named;
            }
            else
            {
                return Fail($"unknown scene '{Shorten(sceneName)}'{Hint(sceneName, sceneNames, aliases)} (known: {string.Join(", ", sceneNames)}; --list-lessons shows the lessons)", parsed);
            }
        }
        if (parsed.GetValue(play) && sceneName is null)
        {
            return Fail("--play needs --scene: it presses Play in the lesson the app starts in", parsed);
        }
        var isHeadless = parsed.GetValue(headless);
        var screenshotPath = parsed.GetValue(screenshot);
        if (isHeadless && screenshotPath is not null)
        {
            return Fail("--screenshot needs a window; it cannot be used with --headless", parsed);
        }
        if (screenshotPath is not null && string.IsNullOrWhiteSpace(screenshotPath))
        {
            return Fail("--screenshot needs a file name", parsed);
        }
        var (width, height) = parsed.GetValue(size) ?? (1280, 720);
        var options = new HostOptions
        {
            Scene = sceneName,
            Width = width,
            Height = height,
            Device = parsed.GetValue(device) ?? DeviceKind.Desktop,
            Headless = isHeadless,
            Frames = parsed.GetValue(frames),
            ScreenshotPath = screenshotPath,
            Fullscreen = parsed.GetValue(fullscreen),
            Mute = parsed.GetValue(mute),
            HideInterface = parsed.GetValue(noInterface),
            AccelerometerPath = parsed.GetValue(accelerometer),
            SafeArea = parsed.GetValue(safeArea),
            ReportStartup = parsed.GetValue(reportStartup),
            ReportFrames = parsed.GetValue(reportFrames),
        };
        return new CommandLineOutcome(options, null, parsed) { Camera = parsed.GetValue(camera), Menu = parsed.GetValue(menu), Location = parsed.GetValue(location), Play = parsed.GetValue(play), Verbose = parsed.GetValue(verbose) };
    }

    private static CommandLineOutcome Fail(string problem, ParseResult parsed) => new(null, $"{Program}: {problem}", parsed);

    /// <summary>How a scene's alias is compared: trimmed, single spaces, lower case.</summary>
    public static string Alias(string name) => string.Join(' ', name.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).ToLowerInvariant();

    /// <summary>The longest name a "did you mean" hint is looked for: beyond it no real name is near.</summary>
    private const int HintedLength = 64;

    private static string Hint(string wrong, IReadOnlyList<string> sceneNames, IReadOnlyDictionary<string, string>? aliases) =>
        wrong.Length > HintedLength ? "" : NameHints.Suggest(Alias(wrong), aliases is null ? sceneNames : sceneNames.Concat(aliases.Keys));

    private static string Shorten(string name) => name.Length > HintedLength ? name[..HintedLength] + "…" : name;

    private static string Describe(ParseError error)
    {
        var text = error.Message.TrimEnd('.');
        if (text.StartsWith("Unrecognized command or argument", StringComparison.Ordinal))
        {
            var start = text.IndexOf('\'', StringComparison.Ordinal);
            var token = start >= 0 ? text[start..] : text;
            return $"unknown option or argument {token} (see --help)";
        }
        return text.Length > 0 && error.SymbolResult is OptionResult ? char.ToLowerInvariant(text[0]) + text[1..] : text;
    }

    private static (int Width, int Height)? ParseSize(ArgumentResult result)
    {
        var text = Single(result);
        var parts = text.Split('x', 'X');
        if (parts.Length != 2 || !TryWhole(parts[0], out var w) || !TryWhole(parts[1], out var h))
        {
            result.AddError($"--size must look like 1280x720, not '{text}'");
            return null;
        }
        if (w is < 160 or > 16384 || h is < 120 or > 16384)
        {
            result.AddError($"--size {text} is out of range (160x120 to 16384x16384)");
            return null;
        }
        return (w, h);
    }

    private static DeviceKind? ParseDevice(ArgumentResult result)
    {
        var text = Single(result);
        switch (text.ToLowerInvariant())
        {
            case "desktop":
                return DeviceKind.Desktop;
            case "handheld":
                return DeviceKind.Handheld;
            default:
                result.AddError($"--device must be desktop or handheld, not '{text}'");
                return null;
        }
    }

    private static CameraChoice? ParseCamera(ArgumentResult result)
    {
        if (!CameraChoice.TryParse(Single(result), out var choice, out var problem))
        {
            result.AddError($"--camera: {problem}");
            return null;
        }
        return choice;
    }

    private static HomeMenu? ParseMenu(ArgumentResult result)
    {
        var text = Single(result);
        if (HomeMenus.TryParse(text, out var menu))
        {
            return menu;
        }
        result.AddError($"--menu must be list or carousel, not '{text}'");
        return null;
    }

    private static Location? ParseLocation(ArgumentResult result)
    {
        var text = Single(result);
        if (Location.TryParse(text, out var place))
        {
            return place;
        }
        result.AddError($"--location must be a latitude and a longitude in degrees, like 47.37,8.54 (-90 to 90, -180 to 180), not '{text}'");
        return null;
    }

    private static int? ParseFrames(ArgumentResult result)
    {
        var text = Single(result);
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < 1)
        {
            result.AddError($"--frames must be a whole number of at least 1, not '{text}'");
            return null;
        }
        return n;
    }

    private static SafeAreaInsets? ParseSafeArea(ArgumentResult result)
    {
        var text = Single(result);
        var parts = text.Split(',');
        var values = new int[4];
        if (parts.Length != 4 || !TryWhole(parts[0], out values[0]) || !TryWhole(parts[1], out values[1])
            || !TryWhole(parts[2], out values[2]) || !TryWhole(parts[3], out values[3]))
        {
            result.AddError($"--safe-area must look like 40,0,20,0 (top,right,bottom,left in pixels), not '{text}'");
            return null;
        }
        return new SafeAreaInsets(values[0], values[1], values[2], values[3]);
    }

    private static string Single(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[0].Value : "";

    private static bool TryWhole(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
