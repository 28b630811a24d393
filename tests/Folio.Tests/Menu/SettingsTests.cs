using System.Text.Json;
using Folio.Hosting;
using Folio.Platform.Audio;
using Folio.Platform.Input;
using Folio.Platform.Preferences;
using Folio.Platform.UI;
using Folio.audio;
using Folio.scenes;
using Folio.widgets;

namespace Folio.Tests.Menu;

/// <summary>The settings panel of the home screen and the settings file behind it.</summary>
public sealed class SettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("folio-settings-panel").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string SettingsPath => Path.Combine(folder, AppSettings.FileName);

    [Fact]
    public void Each_change_takes_effect_at_once_is_saved_and_keeps_the_files_other_keys()
    {
        File.WriteAllText(SettingsPath, """{ "menu": "carousel", "schoolPhone": "+44 20 7946 0000", "voiceVolume": 0.5 }""");
        using var home = new HomeFixture(engine => engine.Preferences = new PreferenceStore(Path.Combine(folder, "prefs.json"), engine.Log), skipIntro: true);
        var panel = home.Home.FindComponent<SettingsPanel>(includeInactive: true)!;
        panel.path = SettingsPath;
        home.Host.Step();
        // The panel read the user's own file at start; read this one as the app would have.
        panel.Open();
        home.Host.Step();
        Assert.True(panel.IsOpen);

        panel.voice!.Value = 0.25f;
        panel.music!.Value = 0f;
        panel.ToggleMotion();
        panel.ToggleMenu();
        panel.ToggleCaptions();
        home.Host.Step();

        Assert.Equal(0.25f, home.Host.Engine.Audio.GetVolume(AudioChannel.Voice));
        Assert.Equal(0f, home.Host.Engine.Audio.GetVolume(AudioChannel.Music));
        Assert.True(home.Host.Engine.ReducedMotion);
        Assert.Equal(0, home.Host.Engine.Preferences!.GetInt(Captions.PreferenceKey, 1));
        Assert.Equal("Captions: off", panel.captions!.Value);
        using (var saved = JsonDocument.Parse(File.ReadAllText(SettingsPath)))
        {
            var root = saved.RootElement;
            Assert.Equal("+44 20 7946 0000", root.GetProperty("schoolPhone").GetString());
            Assert.Equal(0.25, root.GetProperty(UserSettings.VoiceKey).GetDouble(), 3);
            Assert.Equal(0, root.GetProperty(UserSettings.MusicKey).GetDouble());
            Assert.True(root.GetProperty(UserSettings.ReducedMotionKey).GetBoolean());
            Assert.Equal("list", root.GetProperty(AppSettings.MenuKey).GetString());
        }
        var again = UserSettings.Read(SettingsPath, new Log());
        Assert.Equal(new UserSettings { VoiceVolume = 0.25f, EffectsVolume = 1, MusicVolume = 0, ReducedMotion = true, Menu = HomeMenu.List }, again);

        // Escape closes the panel and does not also take the menu back a level.
        panel.close!.OnSubmit();
        home.Host.Step();
        home.OpenBook("Life sciences");
        Assert.True(home.Topics.ActiveSelf);
        panel.Open();
        home.Host.Step();
        home.Host.Input.Keys.Add(Key.Escape);
        home.Host.Step();
        home.Host.Input.Keys.Remove(Key.Escape);
        home.Host.Step();
        Assert.False(panel.IsOpen);
        Assert.True(home.Topics.ActiveSelf);
    }

    [Theory]
    [InlineData("""{ "voiceVolume": "loud" }""", "\"voiceVolume\" must be a number from 0 to 1")]
    [InlineData("""{ "reducedMotion": 1 }""", "\"reducedMotion\" must be true or false")]
    [InlineData("""[1, 2]""", "does not hold a JSON object")]
    [InlineData("""{ "musicVolume": 7 }""", null)]
    public void A_bad_value_gets_one_line_and_its_default(string json, string? line)
    {
        File.WriteAllText(SettingsPath, json);
        var log = new Log();
        var settings = UserSettings.Read(SettingsPath, log);
        Assert.InRange(settings.MusicVolume, 0, 1);
        Assert.Equal(1, settings.VoiceVolume);
        Assert.False(settings.ReducedMotion);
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
    public void The_channel_loudness_scales_every_source_on_it()
    {
        using var host = new HeadlessHost(new CodeSceneSource().Add("s", _ => { }));
        var scene = host.Scenes.LoadScene("s")!;
        var voice = scene.CreateObject("voice").AddComponent(new AudioSource { Clip = AudioClip.Create("v", new float[10_000], 1, 1000), Volume = 0.8f, Channel = AudioChannel.Voice, PlayOnAwake = false });
        var effect = scene.CreateObject("fx").AddComponent(new AudioSource { Clip = AudioClip.Create("f", new float[10_000], 1, 1000), Volume = 0.8f, PlayOnAwake = false });
        voice.Play();
        effect.Play();
        host.Engine.Audio.SetVolume(AudioChannel.Voice, 0.5f);
        host.Engine.Audio.SetVolume(AudioChannel.Effects, float.NaN);
        host.Step();
        var voices = host.Engine.Audio.ActiveVoices;
        Assert.Equal(0.4f, voices.Single(v => v.Source == voice).Volume, 4);
        Assert.Equal(0.8f, voices.Single(v => v.Source == effect).Volume, 4);
    }
}
