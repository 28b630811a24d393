using System.Numerics;
using Folio.Hosting;
using Folio.Platform.Audio;
using Folio.Platform.Content;
using Folio.Platform.Events;
using Folio.Platform.Input;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.audio;
using Folio.scenes;

namespace Folio.widgets;

/// <summary>
/// The settings a pupil or a teacher changes from the home screen: the loudness of the voice, the effects
/// and the music, captions on or off, reduced motion, and the menu kind (from the next start). Each change
/// takes effect at once and is saved in <c>settings.json</c> (captions in the preferences, beside it).
/// Escape or Close closes the panel.
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>The settings file; the user's own unless a test names another.</summary>
    public string path = AppSettings.DefaultPath();

    public SceneObject? panel;
    public Slider? voice;
    public Slider? effects;
    public Slider? music;
    public Text? captions;
    public Text? motion;
    public Text? menu;
    public Button? close;

    private UserSettings settings = new();

    public bool IsOpen => panel is { ActiveSelf: true };

    public UserSettings Settings => settings;

    protected override void OnStart()
    {
        settings = UserSettings.Read(path, Engine.Log);
        settings.ApplyTo(Engine);
        voice?.OnValueChanged.AddListener(v => Change(settings with { VoiceVolume = v }));
        effects?.OnValueChanged.AddListener(v => Change(settings with { EffectsVolume = v }));
        music?.OnValueChanged.AddListener(v => Change(settings with { MusicVolume = v }));
        Show();
    }

    public void Open()
    {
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

    public void ToggleMotion() => Change(settings with { ReducedMotion = !settings.ReducedMotion });

    public void ToggleMenu() => Change(settings with { Menu = settings.Menu == HomeMenu.List ? HomeMenu.Carousel : HomeMenu.List });

    // After the updates, so the Escape that closes the panel does not also go back a level.
    protected override void OnLateUpdate()
    {
        if (IsOpen && Engine.Input.GetKeyDown(Key.Escape))
        {
            Close();
        }
    }

    private void Change(UserSettings changed)
    {
        settings = changed;
        settings.ApplyTo(Engine);
        settings.Save(path, Engine.Log);
        Show();
    }

    /// <summary>Puts the values into the controls, without raising their change events.</summary>
    private void Show()
    {
        voice?.SetValueWithoutNotify(settings.VoiceVolume);
        effects?.SetValueWithoutNotify(settings.EffectsVolume);
        music?.SetValueWithoutNotify(settings.MusicVolume);
        captions?.Value = Engine.Preferences?.GetInt(Captions.PreferenceKey, 1) == 0 ? "Captions: off" : "Captions: on";
        motion?.Value = settings.ReducedMotion ? "Reduced motion: on" : "Reduced motion: off";
        menu?.Value = settings.Menu == HomeMenu.List ? "Menu: list (next start)" : "Menu: carousel";
    }

    /// <summary>The "Settings" button on <paramref name="area"/> (top right) and the panel it opens, on a canvas of its own.</summary>
    public static SettingsPanel Build(Scene scene, ContentLibrary content, Transform area)
    {
        Sprite S(string name) => content.Load<Sprite>($"sprites/{name}.png");
        var canvas = Ui.Canvas(scene, "SettingsCanvas", 40);
        var settings = canvas.AddComponent(new SettingsPanel());

        var opener = Ui.At(area, "Settings", new Vector2(1, 1), new Vector2(170, 60), new Vector2(-105, -50));
        Ui.Image(opener, S("button_pill"), Ui.Blue);
        Ui.Text(Ui.Fill(opener.Transform, "Label", 6), "Settings", 24, Ui.White, bold: true);
        opener.AddComponent(new Button()).OnClick.Persistent.Add(new PersistentListener(canvas, nameof(SettingsPanel), nameof(Open)));

        var shade = Ui.Fill(canvas.Transform, "Panel");
        Ui.Image(shade, null, Ui.Hex(0x000000, 0.45f));
        var box = Ui.At(shade.Transform, "Box", new Vector2(0.5f, 0.5f), new Vector2(640, 640));
        Ui.Image(box, S("panel"), Ui.White);
        Ui.Text(Ui.Rect(box.Transform, "Heading", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-40, 60), new Vector2(0, -50)), "Settings", 36, Ui.DarkGrey, bold: true);
        settings.voice = VolumeRow(box.Transform, S, "Voice", -120);
        settings.effects = VolumeRow(box.Transform, S, "Effects", -190);
        settings.music = VolumeRow(box.Transform, S, "Music", -260);
        settings.captions = SwitchRow(box.Transform, S, canvas, "CaptionsSwitch", -340, nameof(ToggleCaptions));
        settings.motion = SwitchRow(box.Transform, S, canvas, "MotionSwitch", -410, nameof(ToggleMotion));
        settings.menu = SwitchRow(box.Transform, S, canvas, "MenuSwitch", -480, nameof(ToggleMenu));
        var close = Ui.At(box.Transform, "Close", new Vector2(0.5f, 0), new Vector2(200, 64), new Vector2(0, 64));
        Ui.Image(close, S("button_pill"), Ui.Green);
        Ui.Text(Ui.Fill(close.Transform, "Label", 6), "Close", 26, Ui.White, bold: true);
        settings.close = close.AddComponent(new Button());
        settings.close.OnClick.Persistent.Add(new PersistentListener(canvas, nameof(SettingsPanel), nameof(Close)));
        settings.panel = shade;
        shade.SetActive(false);
        return settings;
    }

    private static Slider VolumeRow(Transform box, Func<string, Sprite> sprite, string name, float y)
    {
        Ui.Text(Ui.Rect(box, name + "Label", new Vector2(0, 1), new Vector2(0, 1), new Vector2(180, 50), new Vector2(130, y)), name, 26, Ui.DarkGrey, TextAnchor.MiddleLeft);
        var track = Ui.Rect(box, name + "Volume", new Vector2(0, 1), new Vector2(0, 1), new Vector2(360, 26), new Vector2(410, y));
        Ui.Image(track, sprite("button_pill"), Ui.Hex(0xD9D9D9));
        var fill = Ui.Fill(Ui.Fill(track.Transform, "Fill Area").Transform, "Fill");
        Ui.Image(fill, sprite("button_pill"), Ui.Sky);
        // The slider stretches its handle over the track's height; the extra 12 makes it a round 38 × 38.
        var handle = Ui.At(Ui.Fill(track.Transform, "Handle Area").Transform, "Handle", new Vector2(0, 0.5f), new Vector2(38, 12));
        Ui.Image(handle, sprite("circle"), Ui.Blue);
        return track.AddComponent(new Slider { FillRect = (RectTransform)fill.Transform, HandleRect = (RectTransform)handle.Transform, MinValue = 0, MaxValue = 1 });
    }

    private static Text SwitchRow(Transform box, Func<string, Sprite> sprite, SceneObject canvas, string name, float y, string method)
    {
        var obj = Ui.Rect(box, name, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(480, 56), new Vector2(0, y));
        Ui.Image(obj, sprite("button_pill"), Ui.Hex(0x0072B2));
        obj.AddComponent(new Button()).OnClick.Persistent.Add(new PersistentListener(canvas, nameof(SettingsPanel), method));
        return Ui.Text(Ui.Fill(obj.Transform, "Label", 6), "", 24, Ui.White, bold: true);
    }
}
