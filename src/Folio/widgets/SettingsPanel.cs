using System.Globalization;
using System.Numerics;
using Folio.Hosting;
using Folio.Platform.Content;
using Folio.Platform.Desktop.Interface;
using Folio.Platform.Events;
using Folio.Platform.Input;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.Platform.Vision.Feed;
using Folio.audio;
using Folio.location;
using Folio.scenes;

namespace Folio.widgets;

/// <summary>
/// The settings a pupil or a teacher changes from the home screen: the loudness of the voice, the effects
/// and the music, captions, the interface size (the same steps as Ctrl + and Ctrl −), fullscreen, reduced
/// motion, the menu kind (from the next start), the AR camera and where "you are here" comes from. Each
/// change takes effect at once and is saved in <c>settings.json</c> (captions in the preferences, beside
/// it). Escape or Close closes the panel.
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>The widest a camera's name is shown; the system's names run long.</summary>
    private const int CameraNameLength = 22;

    private static readonly Vector2 WideBox = new(1160, 570);
    private static readonly Vector2 TallBox = new(640, 960);
    private static readonly Vector2 ColumnSize = new(500, 340);

    /// <summary>Where the cameras on the machine are listed; a test names a made-up one.</summary>
    public string cameraFolder = CameraDevices.SystemFolder;

    /// <summary>The home screen's "Settings" button.</summary>
    public Button? opener;
    public SceneObject? panel;
    public Slider? voice;
    public Slider? effects;
    public Slider? music;
    public Text? captions;
    public Text? size;
    public Button? smaller;
    public Button? larger;
    public Text? fullscreen;
    public Text? motion;
    public Text? menu;
    public Text? camera;
    public Text? location;
    public Text? note;
    public Button? close;

    private SettingsKeeper? keeper;
    private List<CameraDevice> cameras = [];
    private Location? knownPlace;

    public bool IsOpen => panel is { ActiveSelf: true };

    public UserSettings Settings => keeper?.Current ?? new UserSettings();

    protected override void OnStart()
    {
        keeper = SettingsKeeper.For(Engine);
        keeper.Changed += Show;
        voice?.OnValueChanged.AddListener(v => Change(Settings with { VoiceVolume = v }));
        effects?.OnValueChanged.AddListener(v => Change(Settings with { EffectsVolume = v }));
        music?.OnValueChanged.AddListener(v => Change(Settings with { MusicVolume = v }));
        Show();
    }

    protected override void OnDestroy()
    {
        keeper?.Changed -= Show;
    }

    public void Open()
    {
        // A camera plugged in since the last opening is offered too.
        cameras = CameraDevices.Find(cameraFolder);
        Show();
        panel?.SetActive(true);
        if (close is not null)
        {
            Engine.Interface.Select(close);
        }
    }

    public void Close() => panel?.SetActive(false);

    public void ToggleCaptions()
    {
        var on = Engine.Preferences?.GetInt(Captions.PreferenceKey, 1) != 0;
        if (Engine.Preferences is { } prefs)
        {
            prefs.SetInt(Captions.PreferenceKey, on ? 0 : 1);
            prefs.Save();
        }
        Show();
    }

    public void Smaller() => Change(Settings with { InterfaceSize = InterfaceZoom.Next(Settings.InterfaceSize, -1) });

    public void Larger() => Change(Settings with { InterfaceSize = InterfaceZoom.Next(Settings.InterfaceSize, 1) });

    public void ToggleFullscreen() => Change(Settings with { Fullscreen = !Settings.Fullscreen });

    public void ToggleMotion() => Change(Settings with { ReducedMotion = !Settings.ReducedMotion });

    public void ToggleMenu() => Change(Settings with { Menu = Settings.Menu == HomeMenu.List ? HomeMenu.Carousel : HomeMenu.List });

    /// <summary>The next camera: the desk, each camera found on the machine, and the one the settings name if it is neither.</summary>
    public void NextCamera()
    {
        var choices = new List<CameraChoice> { CameraChoice.Desk };
        choices.AddRange(cameras.Select(c => CameraChoice.Webcam(c.Number)));
        if (!choices.Contains(Settings.Camera))
        {
            choices.Add(Settings.Camera);
        }
        Change(Settings with { Camera = choices[(choices.IndexOf(Settings.Camera) + 1) % choices.Count] });
    }

    /// <summary>The next location choice: the device, none, and the fixed place the settings or the command line gave, if any.</summary>
    public void NextLocation()
    {
        var choices = new List<LocationChoice> { LocationChoice.Device, LocationChoice.None };
        if (knownPlace is { } place)
        {
            choices.Add(new LocationChoice(LocationSource.Fixed, place));
        }
        var at = choices.IndexOf(Settings.Location);
        Change(Settings with { Location = choices[(at + 1) % choices.Count] });
    }

    // After the updates, so the Escape that closes the panel does not also go back a level.
    protected override void OnLateUpdate()
    {
        if (IsOpen && Engine.Input.GetKeyDown(Key.Escape))
        {
            Close();
        }
    }

    private void Change(UserSettings changed) => keeper?.Change(changed);

    /// <summary>Puts the values into the controls, without raising their change events.</summary>
    private void Show()
    {
        var settings = Settings;
        if (settings.Location.Source == LocationSource.Fixed)
        {
            knownPlace = settings.Location.Place;
        }
        else if (LocationChoice.CommandLine is { Source: LocationSource.Fixed } given)
        {
            knownPlace ??= given.Place;
        }
        voice?.SetValueWithoutNotify(settings.VoiceVolume);
        effects?.SetValueWithoutNotify(settings.EffectsVolume);
        music?.SetValueWithoutNotify(settings.MusicVolume);
        captions?.Value = Engine.Preferences?.GetInt(Captions.PreferenceKey, 1) == 0 ? "Captions: off" : "Captions: on";
        size?.Value = string.Create(CultureInfo.InvariantCulture, $"{Math.Round(settings.InterfaceSize * 100)} %");
        fullscreen?.Value = settings.Fullscreen ? "Fullscreen: on" : "Fullscreen: off";
        motion?.Value = settings.ReducedMotion ? "Reduced motion: on" : "Reduced motion: off";
        var menuName = settings.Menu == HomeMenu.List ? "list" : "carousel";
        menu?.Value = settings.Menu == keeper?.RunningMenu ? $"Menu: {menuName}" : $"Menu: {menuName} (next start)";
        camera?.Value = "Camera: " + CameraName(settings.Camera);
        location?.Value = "Location: " + LocationName(settings.Location);
        note?.Value = Note();
    }

    private string CameraName(CameraChoice choice)
    {
        switch (choice.Kind)
        {
            case CameraKind.Webcam:
                var found = cameras.Find(c => c.Number == choice.WebcamIndex);
                return found.Name is { } name ? Shorten(name) : $"number {choice.WebcamIndex} (not found)";
            case CameraKind.VideoFile:
                return "recording " + Shorten(Path.GetFileName(choice.VideoPath));
            default:
                return "the desk";
        }
    }

    private static string Shorten(string name) => name.Length > CameraNameLength ? name[..(CameraNameLength - 1)].TrimEnd() + "…" : name;

    private static string LocationName(LocationChoice choice) => choice.Source switch
    {
        LocationSource.Fixed => string.Create(CultureInfo.InvariantCulture, $"{choice.Place.latitude:0.##}, {choice.Place.longitude:0.##}"),
        LocationSource.None => "off",
        _ => "from the device",
    };

    /// <summary>What the command line holds for this run, over the settings.</summary>
    private string Note()
    {
        var given = new List<string>();
        if (keeper?.CommandLineCamera is not null)
        {
            given.Add("--camera");
        }
        if (keeper?.CommandLineFullscreen is true)
        {
            given.Add("--fullscreen");
        }
        if (LocationChoice.CommandLine is not null)
        {
            given.Add("--location");
        }
        return given.Count == 0 ? "" : $"This run uses {Words(given)} from the command line; the choices here hold from the next start.";
    }

    private static string Words(List<string> items) => items.Count == 1 ? items[0] : $"{string.Join(", ", items[..^1])} and {items[^1]}";

    /// <summary>The "Settings" button on <paramref name="area"/> (top right) and the panel it opens, on a canvas of its own.</summary>
    public static SettingsPanel Build(Scene scene, ContentLibrary content, Transform area)
    {
        Sprite S(string name) => content.Load<Sprite>($"sprites/{name}.png");
        var canvas = Ui.Canvas(scene, "SettingsCanvas", 40);
        var settings = canvas.AddComponent(new SettingsPanel());

        var opener = Ui.At(area, "Settings", new Vector2(1, 1), new Vector2(170, 60), new Vector2(-105, -50));
        Ui.Image(opener, S("button_pill"), Ui.Blue);
        Ui.Text(Ui.Fill(opener.Transform, "Label", 6), "Settings", 24, Ui.White, bold: true);
        // Tab reaches the books first: they are what the screen is for.
        settings.opener = opener.AddComponent(new Button { NavigationOrder = 1 });
        settings.opener.OnClick.Persistent.Add(new PersistentListener(canvas, nameof(SettingsPanel), nameof(Open)));

        var shade = Ui.Fill(canvas.Transform, "Panel");
        Ui.Image(shade, null, Ui.Hex(0x000000, 0.45f));
        var middle = new Vector2(0.5f, 0.5f);
        var box = Ui.At(shade.Transform, "Box", middle, WideBox);
        box.AddComponent(new OrientationPlacement { wide = Placement.At(middle, WideBox, Vector2.Zero), tall = Placement.At(middle, TallBox, Vector2.Zero) });
        box.AddComponent(new FitInParent());
        Ui.Image(box, S("panel"), Ui.White);
        Ui.Text(Ui.Rect(box.Transform, "Heading", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-40, 60), new Vector2(0, -50)), "Settings", 36, Ui.DarkGrey, bold: true);

        // Two columns side by side on a wide window, one above the other on a tall one.
        var top = new Vector2(0.5f, 1);
        var sound = Column(box.Transform, "Sound", new Vector2(-270, -260), new Vector2(0, -260));
        var screen = Column(box.Transform, "Screen", new Vector2(270, -260), new Vector2(0, -630));
        settings.voice = VolumeRow(sound, S, "Voice", Row(0));
        settings.effects = VolumeRow(sound, S, "Effects", Row(1));
        settings.music = VolumeRow(sound, S, "Music", Row(2));
        settings.captions = SwitchRow(sound, S, canvas, "CaptionsSwitch", Row(3), nameof(ToggleCaptions));
        (settings.size, settings.smaller, settings.larger) = SizeRow(sound, S, canvas, Row(4));
        settings.fullscreen = SwitchRow(screen, S, canvas, "FullscreenSwitch", Row(0), nameof(ToggleFullscreen));
        settings.motion = SwitchRow(screen, S, canvas, "MotionSwitch", Row(1), nameof(ToggleMotion));
        settings.menu = SwitchRow(screen, S, canvas, "MenuSwitch", Row(2), nameof(ToggleMenu));
        settings.camera = SwitchRow(screen, S, canvas, "CameraSwitch", Row(3), nameof(NextCamera));
        settings.location = SwitchRow(screen, S, canvas, "LocationSwitch", Row(4), nameof(NextLocation));

        var note = Ui.At(box.Transform, "Note", top, new Vector2(1060, 36), new Vector2(0, -455));
        note.AddComponent(new OrientationPlacement { wide = Placement.At(top, new Vector2(1060, 36), new Vector2(0, -455)), tall = Placement.At(top, new Vector2(540, 64), new Vector2(0, -835)) });
        settings.note = Ui.Text(note, "", 20, Ui.DarkGrey);

        var close = Ui.At(box.Transform, "Close", new Vector2(0.5f, 0), new Vector2(200, 64), new Vector2(0, 50));
        Ui.Image(close, S("button_pill"), Ui.Green);
        Ui.Text(Ui.Fill(close.Transform, "Label", 6), "Close", 26, Ui.White, bold: true);
        settings.close = close.AddComponent(new Button());
        settings.close.OnClick.Persistent.Add(new PersistentListener(canvas, nameof(SettingsPanel), nameof(Close)));
        settings.panel = shade;
        shade.SetActive(false);
        return settings;
    }

    /// <summary>The height of row <paramref name="index"/> of a column, from its top.</summary>
    private static float Row(int index) => -28 - (70 * index);

    private static Transform Column(Transform box, string name, Vector2 wide, Vector2 tall)
    {
        var top = new Vector2(0.5f, 1);
        var column = Ui.At(box, name, top, ColumnSize, wide);
        column.AddComponent(new OrientationPlacement { wide = Placement.At(top, ColumnSize, wide), tall = Placement.At(top, ColumnSize, tall) });
        return column.Transform;
    }

    private static void Label(Transform column, string name, string text, float y) =>
        Ui.Text(Ui.Rect(column, name + "Label", new Vector2(0, 1), new Vector2(0, 1), new Vector2(150, 50), new Vector2(75, y)), text, 26, Ui.DarkGrey, TextAnchor.MiddleLeft);

    private static Slider VolumeRow(Transform column, Func<string, Sprite> sprite, string name, float y)
    {
        Label(column, name, name, y);
        var track = Ui.Rect(column, name + "Volume", new Vector2(0, 1), new Vector2(0, 1), new Vector2(300, 26), new Vector2(340, y));
        Ui.Image(track, sprite("button_pill"), Ui.Hex(0xD9D9D9));
        var fill = Ui.Fill(Ui.Fill(track.Transform, "Fill Area").Transform, "Fill");
        Ui.Image(fill, sprite("button_pill"), Ui.Sky);
        // The slider stretches its handle over the track's height; the extra 12 makes it a round 38 × 38.
        var handle = Ui.At(Ui.Fill(track.Transform, "Handle Area").Transform, "Handle", new Vector2(0, 0.5f), new Vector2(38, 12));
        Ui.Image(handle, sprite("circle"), Ui.Blue);
        return track.AddComponent(new Slider { FillRect = (RectTransform)fill.Transform, HandleRect = (RectTransform)handle.Transform, MinValue = 0, MaxValue = 1 });
    }

    /// <summary>"Size", a smaller and a larger button, and the size between them.</summary>
    private static (Text Size, Button Smaller, Button Larger) SizeRow(Transform column, Func<string, Sprite> sprite, SceneObject canvas, float y)
    {
        Label(column, "Size", "Size", y);
        Button Step(string name, bool plus, float x, string method)
        {
            var obj = Ui.Rect(column, name, new Vector2(0, 1), new Vector2(0, 1), new Vector2(56, 56), new Vector2(x, y));
            Ui.Image(obj, sprite("circle"), Ui.Blue);
            // Drawn bars, not a glyph: the interface font has no minus sign.
            Ui.Image(Ui.At(obj.Transform, "Across", new Vector2(0.5f, 0.5f), new Vector2(24, 5)), null, Ui.White).RaycastTarget = false;
            if (plus)
            {
                Ui.Image(Ui.At(obj.Transform, "Up", new Vector2(0.5f, 0.5f), new Vector2(5, 24)), null, Ui.White).RaycastTarget = false;
            }
            var button = obj.AddComponent(new Button());
            button.OnClick.Persistent.Add(new PersistentListener(canvas, nameof(SettingsPanel), method));
            return button;
        }
        var smaller = Step("Smaller", plus: false, 215, nameof(Smaller));
        var value = Ui.Text(Ui.Rect(column, "SizeValue", new Vector2(0, 1), new Vector2(0, 1), new Vector2(160, 50), new Vector2(335, y)), "", 26, Ui.DarkGrey, bold: true);
        var larger = Step("Larger", plus: true, 455, nameof(Larger));
        return (value, smaller, larger);
    }

    private static Text SwitchRow(Transform column, Func<string, Sprite> sprite, SceneObject canvas, string name, float y, string method)
    {
        var obj = Ui.Rect(column, name, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(500, 56), new Vector2(0, y));
        Ui.Image(obj, sprite("button_pill"), Ui.Hex(0x0072B2));
        obj.AddComponent(new Button()).OnClick.Persistent.Add(new PersistentListener(canvas, nameof(SettingsPanel), method));
        return Ui.Text(Ui.Fill(obj.Transform, "Label", 6), "", 24, Ui.White, bold: true);
    }
}
