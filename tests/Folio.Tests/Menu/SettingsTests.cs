/*
 * Tests user settings from the panel's controls through the running engine to the JSON file and
 * back. Panel tests build a home screen with its preferences in a temporary folder, press
 * controls, then compare the engine's state, the panel's labels and the file. File tests skip the
 * screen and call UserSettings.Read and Save directly, checking that untouched entries survive and
 * that bad values fall back with a log line. The rest cover camera choice, camera discovery and
 * channel loudness on a headless host. Files must be written before the home screen or Read is
 * started, since that is when they are loaded.
 */
using Folio.Hosting;
using Folio.Platform.Audio;
using Folio.Platform.Input;
using Folio.Platform.Preferences;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.Platform.Vision.Feed;
using Folio.audio;
using Folio.location;
using Folio.scenes;
using Folio.widgets;

namespace Folio.Tests.Menu;

/// <summary>The settings panel of the home screen, the settings file behind it, and the settings kept while Folio runs.</summary>
public sealed class SettingsTests : IDisposable
{
    // Entries the panel does not set: kept as they were written, escapes and spacing inside them included.
    private const string Unknown = "\"schoolPhone\": \"+44 20 7946 0000\"";
    private const string Nested = "\"classes\": [ \"7a\",\"7b\" , {\"room\": \"\\u00e9t\\u00e9\"} ]";

    private readonly string folder = Directory.CreateTempSubdirectory("folio-settings-panel").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string SettingsPath => Path.Combine(folder, AppSettings.FileName);

    /// <summary>A home screen whose preferences, and so its settings file, live in this test's folder.</summary>
    private HomeFixture Home() => new(
        engine =>
        {
            // The store is replaced first because the next call writes into whichever store is
            // set; in the other order the flag would be missing from this one.
            engine.Preferences = new PreferenceStore(Path.Combine(folder, "prefs.json"), engine.Log);
            // A pupil who has seen the help tour: on a first start it would cover the books.
            engine.Preferences.SetInt(HelpTour.SeenKey, 1);
        },
        skipIntro: true);

    /// <summary>A made-up list of the machine's cameras: one camera with its metadata node, and a node that is no camera.</summary>
    private string Cameras()
    {
        // Mimics a device folder: one directory for each node, each with optional "index" and
        // "name" files.
        var root = Path.Combine(folder, "video4linux");
        // A null index or title leaves that file out, which is how a node with nothing but its
        // directory name is made.
        void Node(string name, string? index, string? title)
        {
            var node = Directory.CreateDirectory(Path.Combine(root, name)).FullName;
            if (index is not null)
            {
                File.WriteAllText(Path.Combine(node, "index"), index + "\n");
            }
            if (title is not null)
            {
                File.WriteAllText(Path.Combine(node, "name"), title + "\n");
            }
        }
        // Of these four, two are offered: video0 under its title, and video4, which has neither
        // file, as "camera 4". video1 is passed over for its index of 1, and vbi0 because its
        // directory is not a video node, although its index is 0.
        Node("video0", "0", "Classroom Visualiser: Classroom Vis");
        Node("video1", "1", "Classroom Visualiser");
        Node("video4", null, null);
        Node("vbi0", "0", "teletext");
        return root;
    }

    /// <summary>
    /// Clicks at the control's centre through the host instead of calling its handler, so the path
    /// from pointer to setting is tested too.
    /// </summary>
    private static void Press(HomeFixture home, SceneObject control) => home.Host.Click(HomeFixture.CentreOf(control));

    [Fact]
    public void Each_control_changes_its_setting_at_once_and_saves_it_keeping_the_files_other_entries()
    {
        // Written before the home screen is built, so that the start reads it; the voice volume of
        // 0.5 checked below proves that it did. In this raw string single braces are JSON and
        // double ones insert the constants.
        File.WriteAllText(SettingsPath, $$"""{ "menu": "carousel", {{Unknown}}, "voiceVolume": 0.5,  {{Nested}} }""");
        using var home = Home();
        var engine = home.Host.Engine;
        var panel = home.Home.FindComponent<SettingsPanel>(includeInactive: true)!;
        // Set before the camera switch is pressed, so the choices come from the made-up nodes and
        // not from the machine running the test.
        panel.cameraFolder = Cameras();
        Assert.Equal(0.5f, engine.Audio.GetVolume(AudioChannel.Voice));
        Press(home, panel.opener!.SceneObject);
        Assert.True(panel.IsOpen);
        SceneObject Control(string name) => panel.panel!.Transform.Find($"Box/{name}")!.SceneObject;

        panel.voice!.Value = 0.25f;
        panel.music!.Value = 0f;
        Press(home, Control("Sound/CaptionsSwitch"));
        // Two presses take the size from its default of 1 to 1.25, so there is a step between
        // them.
        Press(home, Control("Sound/Larger"));
        Press(home, Control("Sound/Larger"));
        Press(home, Control("Screen/FullscreenSwitch"));
        Press(home, Control("Screen/MotionSwitch"));
        Press(home, Control("Screen/MenuSwitch"));
        Press(home, Control("Screen/CameraSwitch"));
        Press(home, Control("Screen/LocationSwitch"));

        Assert.Equal(0.25f, engine.Audio.GetVolume(AudioChannel.Voice));
        Assert.Equal(0f, engine.Audio.GetVolume(AudioChannel.Music));
        // The fallback of 1 makes a missing entry fail: 0 can only come from a stored value.
        Assert.Equal(0, engine.Preferences!.GetInt(Captions.PreferenceKey, 1));
        Assert.Equal(1.25f, engine.Interface.InterfaceScale);
        // Both parts must hold: a request is waiting, and it asks for fullscreen rather than for a
        // window.
        Assert.True(engine.Screen.TryTakeFullscreenRequest(out var full) && full);
        Assert.True(engine.ReducedMotion);
        // The menu label says "next start" because the running home screen keeps its menu, whereas
        // the other settings have been applied by now.
        Assert.Equal(
            ["Captions: off", "125 %", "Fullscreen: on", "Reduced motion: on", "Menu: list (next start)", "Camera: Classroom Visualiser", "Location: off"],
            new[] { panel.captions!, panel.size!, panel.fullscreen!, panel.motion!, panel.menu!, panel.camera!, panel.location! }.Select(t => t.Value));
        // EffectsVolume is left out because no control here touches it, so it must still have its
        // default. The settings compare by value, which lets one expected object check both the
        // panel's copy and the file.
        var expected = new UserSettings
        {
            VoiceVolume = 0.25f,
            MusicVolume = 0,
            InterfaceSize = 1.25f,
            Fullscreen = true,
            ReducedMotion = true,
            Menu = HomeMenu.List,
            Camera = CameraChoice.Webcam(0),
            Location = LocationChoice.None,
        };
        Assert.Equal(expected, panel.Settings);
        // A globe opened now asks no one: the choice holds from the next globe.
        Assert.Equal(LocationChoice.None, LocationChoice.For(engine));
        // Reads from disk again, so a change held only in memory would fail here.
        Assert.Equal(expected, UserSettings.Read(SettingsPath, new Log()));
        var saved = File.ReadAllText(SettingsPath);
        Assert.Contains(Unknown, saved, StringComparison.Ordinal);
        Assert.Contains(Nested, saved, StringComparison.Ordinal);

        // The camera goes round the desk and the machine's capture devices (not a camera's metadata node), and back.
        Press(home, Control("Screen/CameraSwitch"));
        // The switch has already gone from the desk to webcam 0. This press reaches camera 4, and
        // the next one wraps round to the desk.
        Assert.Equal("Camera: camera 4", panel.camera!.Value);
        Press(home, Control("Screen/CameraSwitch"));
        Assert.Equal(CameraChoice.Desk, panel.Settings.Camera);

        // Escape closes the panel and does not also take the menu back a level.
        Press(home, Control("Close"));
        home.OpenBook("Life sciences");
        Assert.True(home.Topics.ActiveSelf);
        panel.Open();
        home.Host.Step();
        // The key is held for one step and released for another, so both edges are seen while the
        // panel closes. Had the same press also reached the menu, the topics would no longer be
        // active.
        home.Host.Input.Keys.Add(Key.Escape);
        home.Host.Step();
        home.Host.Input.Keys.Remove(Key.Escape);
        home.Host.Step();
        Assert.False(panel.IsOpen);
        Assert.True(home.Topics.ActiveSelf);
    }

    [Fact]
    public void The_interface_size_of_ctrl_plus_and_of_the_panel_stay_in_step_and_are_saved()
    {
        using var home = Home();
        var engine = home.Host.Engine;
        var panel = home.Home.FindComponent<SettingsPanel>(includeInactive: true)!;
        panel.Open();
        home.Host.Step();

        // What the desktop host does on Ctrl +.
        engine.Interface.InterfaceScale = 1.5f;
        // The scale was changed without going through the panel, so the step gives the new size
        // time to reach both the label and the file.
        home.Host.Step();
        Assert.Equal("150 %", panel.size!.Value);
        Assert.Equal(1.5f, UserSettings.Read(SettingsPath, new Log()).InterfaceSize);

        panel.Smaller();
        home.Host.Step();
        Assert.Equal(1.25f, engine.Interface.InterfaceScale);
        Assert.Equal(1.25f, UserSettings.Read(SettingsPath, new Log()).InterfaceSize);
        // The next Ctrl + starts from the panel's size.
        Assert.Equal(1.5f, Platform.Desktop.Interface.InterfaceZoom.Next(engine.Interface.InterfaceScale, 1));
    }

    /// <summary>
    /// Covers the defaults, a set with nearly everything changed, and the largest size with a path
    /// that has a space in it. The coordinates have no exact binary form, so they come back equal
    /// only if enough digits are saved.
    /// </summary>
    public static TheoryData<UserSettings> RoundTrips => new()
    {
        new UserSettings(),
        new UserSettings
        {
            VoiceVolume = 0.125f,
            EffectsVolume = 0,
            MusicVolume = 0.75f,
            ReducedMotion = true,
            Menu = HomeMenu.List,
            InterfaceSize = 0.75f,
            Fullscreen = true,
            Camera = CameraChoice.Webcam(2),
            Location = new LocationChoice(LocationSource.Fixed, new Location(-33.87f, 151.21f, 0)),
        },
        new UserSettings { InterfaceSize = 3, Camera = CameraChoice.VideoFile("/srv/lessons/desk page.mp4"), Location = LocationChoice.None },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void The_settings_read_back_as_they_were_saved(UserSettings settings)
    {
        var log = new Log();
        Assert.True(settings.Save(SettingsPath, log));
        // Save and Read share one log, so the empty check after this covers both.
        Assert.Equal(settings, UserSettings.Read(SettingsPath, log));
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void A_save_that_changes_nothing_keeps_the_file_as_written_and_writes_no_defaults()
    {
        // A recording named from the settings file's own folder, and a location spelled the user's way.
        var written = $$"""{"camera":"clips/page.mp4", "location": " 47.37 , 8.54 ", {{Nested}}, "fullscreen": false}""";
        File.WriteAllText(SettingsPath, written);
        var settings = UserSettings.Read(SettingsPath, new Log());
        // The relative name is resolved against the settings file's folder in memory only; the
        // save below must still write "clips/page.mp4".
        Assert.Equal(CameraChoice.VideoFile(Path.Combine(folder, "clips", "page.mp4")), settings.Camera);

        Assert.True(settings.Save(SettingsPath, new Log()));
        // Saving lays the entries out one to a line but keeps their order and the text of each
        // value, even the spaces in the location. Settings missing from the file are not added,
        // and "fullscreen" stays although it equals its default.
        Assert.Equal("{\n  \"camera\": \"clips/page.mp4\",\n  \"location\": \" 47.37 , 8.54 \",\n  " + Nested + ",\n  \"fullscreen\": false\n}\n", File.ReadAllText(SettingsPath));
        Assert.True((settings with { Fullscreen = true }).Save(SettingsPath, new Log()));
        Assert.Contains("\"fullscreen\": true\n}", File.ReadAllText(SettingsPath), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "voiceVolume": "loud" }""", "\"voiceVolume\" must be a number from 0 to 1, not \"loud\"; using 1")]
    [InlineData("""{ "reducedMotion": 1 }""", "\"reducedMotion\" must be true or false, not 1; using false")]
    [InlineData("""{ "interfaceSize": "big" }""", "\"interfaceSize\" must be a number from 0.75 to 3 (1 is 100 %), not \"big\"; using 1")]
    [InlineData("""{ "fullscreen": "yes" }""", "\"fullscreen\" must be true or false, not \"yes\"; using false")]
    [InlineData("""{ "camera": -1 }""", "\"camera\" must be \"desk\", a camera's number or a recording file, not -1; using the desk")]
    [InlineData("""{ "camera": "  " }""", "\"camera\" must be \"desk\", a camera's number or a recording file, not \"  \"; using the desk")]
    [InlineData("""{ "camera": "\ud800" }""", "\"camera\" must be \"desk\", a camera's number or a recording file, not \"\\ud800\"; using the desk")]
    [InlineData("""{ "location": 47 }""", "\"location\" must be \"device\", \"none\" or a place like \"47.37,8.54\", not 47; using the device")]
    [InlineData("""[1, 2]""", "does not hold a JSON object")]
    [InlineData("""{ "musicVolume": 7, "interfaceSize": 12 }""", null)]
    public void A_bad_value_gets_one_line_and_its_default(string json, string? line)
    {
        File.WriteAllText(SettingsPath, json);
        var log = new Log();
        var settings = UserSettings.Read(SettingsPath, log);
        // The two numbers are copied from the result, so this line checks only that the other
        // settings have their defaults. The range checks below cover the two, which for 7 and 12
        // must have been brought within their limits.
        Assert.Equal(new UserSettings { MusicVolume = settings.MusicVolume, InterfaceSize = settings.InterfaceSize }, settings);
        Assert.InRange(settings.MusicVolume, 0, 1);
        Assert.InRange(settings.InterfaceSize, InterfaceSystem.MinInterfaceScale, InterfaceSystem.MaxInterfaceScale);
        // Null is the case of numbers out of range: they are adjusted without a log line, unlike
        // values of the wrong type.
        if (line is null)
        {
            Assert.Empty(log.Recent);
        }
        else
        {
            Assert.Single(log.Recent, l => l.Contains(line, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Entries_that_are_not_valid_unicode_are_carried_through_a_save()
    {
        // A value with a lone surrogate escape, and one whose bytes are not UTF-8 at all.
        var first = "\"key\": \"\\ud800\""u8.ToArray();
        // The key is valid UTF-8 beyond ASCII, while the byte 0xFF can never occur in UTF-8. The
        // file is put together from bytes because a string could not hold that value.
        byte[] second = [.. "\"x\u00e9\": \""u8, 0xFF, .. "\""u8];
        File.WriteAllBytes(SettingsPath, [.. "{"u8, .. first, .. ", "u8, .. second, .. "}"u8]);

        Assert.True(new UserSettings { MusicVolume = 0.5f }.Save(SettingsPath, new Log()));
        var saved = File.ReadAllBytes(SettingsPath);
        // Searches the bytes: decoding to text first would replace the invalid ones and hide a
        // loss.
        Assert.True(saved.AsSpan().IndexOf(first) >= 0, "the lone surrogate should be kept as it was written");
        Assert.True(saved.AsSpan().IndexOf(second) >= 0, "the value that is not UTF-8 should be kept as it was written");
        Assert.Equal(0.5f, UserSettings.Read(SettingsPath, new Log()).MusicVolume);
    }

    [Fact]
    public void A_place_that_cannot_be_read_shows_no_place_rather_than_the_devices()
    {
        File.WriteAllText(SettingsPath, """{ "location": "my school" }""");
        var log = new Log();
        // Text that is no place gives None, whereas a value of the wrong type, such as 47, falls
        // back to the device. Someone who typed a place did not ask to be located.
        Assert.Equal(LocationChoice.None, UserSettings.Read(SettingsPath, log).Location);
        Assert.Single(log.Recent, l => l.Contains("not \"my school\"; using none", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--camera", "desk" }, false)]
    [InlineData(new[] { "--camera", "57" }, true)]
    public void The_command_lines_camera_wins_over_the_setting_for_the_run(string[] args, bool webcam)
    {
        var outcome = CommandLine.Parse(args, ["home"]);
        using var host = new HeadlessHost(new CodeSceneSource());
        var keeper = SettingsKeeper.Attach(host.Engine, null, new UserSettings(), outcome.Camera);
        // The factory takes a callback, not a camera, so the choice is read when open() runs. That
        // is why the change made after this line still counts.
        var open = TrackingFeeds.Factory(host.Engine, Repository.Content, () => keeper.Camera);

        // A camera chosen in the panel holds from the next AR page, unless the command line chose one.
        keeper.Change(keeper.Current with { Camera = CameraChoice.Webcam(57) });
        using var feed = (VisionTrackingFeed)open();
        // With no argument the change to webcam 57 holds; with "--camera desk" the same change is
        // overruled.
        Assert.Equal(webcam ? CameraChoice.Webcam(57) : CameraChoice.Desk, keeper.Camera);
        // A camera that does not open gives one line, and the desk is watched.
        Assert.Equal("desk", feed.CameraName);
        var fellBack = host.Engine.Log.Recent.Where(l => l.Contains("did not open", StringComparison.Ordinal));
        // The two webcam cases rely on the machine having no camera 57. The desk case must log no
        // failure.
        Assert.Equal(webcam ? ["webcam 57: did not open (no such camera, or it is in use); using the desk camera instead"] : [], fellBack);
    }

    [Fact]
    public void The_cameras_offered_are_the_machines_capture_devices()
    {
        Assert.Equal([new CameraDevice(0, "Classroom Visualiser"), new CameraDevice(4, "camera 4")], CameraDevices.Find(Cameras()));
        // A machine without the device folder has no cameras to offer, and that is not an error.
        Assert.Empty(CameraDevices.Find(Path.Combine(folder, "no such folder")));
    }

    [Fact]
    public void The_channel_loudness_scales_every_source_on_it()
    {
        using var host = new HeadlessHost(new CodeSceneSource().Add("s", _ => { }));
        var scene = host.Scenes.LoadScene("s")!;
        // 10,000 samples at a rate of 1000 last ten seconds, so the clip is still playing when the
        // voices are read after one step.
        var voice = scene.CreateObject("voice").AddComponent(new AudioSource { Clip = AudioClip.Create("v", new float[10_000], 1, 1000), Volume = 0.8f, Channel = AudioChannel.Voice, PlayOnAwake = false });
        var effect = scene.CreateObject("fx").AddComponent(new AudioSource { Clip = AudioClip.Create("f", new float[10_000], 1, 1000), Volume = 0.8f, PlayOnAwake = false });
        voice.Play();
        effect.Play();
        host.Engine.Audio.SetVolume(AudioChannel.Voice, 0.5f);
        // NaN must not get into the mix: 0.8 times NaN would be NaN, yet the effect is expected to
        // stay at 0.8.
        host.Engine.Audio.SetVolume(AudioChannel.Effects, float.NaN);
        host.Step();
        var voices = host.Engine.Audio.ActiveVoices;
        // The source's 0.8 times the channel's 0.5 gives 0.4, compared to four decimals because of
        // float rounding.
        Assert.Equal(0.4f, voices.Single(v => v.Source == voice).Volume, 4);
        Assert.Equal(0.8f, voices.Single(v => v.Source == effect).Volume, 4);
    }
}
