using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Folio.Platform;
using Folio.Platform.Audio;
using Folio.Platform.Content;
using Folio.Platform.Preferences;
using Folio.Platform.UI;
using Folio.Platform.Vision.Feed;
using Folio.location;
using Folio.scenes;

namespace Folio.Hosting;

/// <summary>
/// What the settings panel sets, kept in <c>settings.json</c> beside the preferences: the loudness of the
/// voice, the effects and the music (0 to 1), reduced motion, the menu kind, the interface size,
/// fullscreen, the AR camera and where "you are here" comes from. Reading is forgiving: a value of the
/// wrong kind is named in one log line and its default holds. Saving rewrites only the settings that
/// changed and keeps every other entry of the file as it was written, through a temporary file renamed
/// over the old one.
/// </summary>
public sealed record UserSettings
{
    public const string VoiceKey = "voiceVolume";
    public const string EffectsKey = "effectsVolume";
    public const string MusicKey = "musicVolume";
    public const string ReducedMotionKey = "reducedMotion";
    public const string InterfaceSizeKey = "interfaceSize";
    public const string FullscreenKey = "fullscreen";
    public const string CameraKey = "camera";

    private static readonly UserSettings Defaults = new();

    /// <summary>Each setting: its key, how it is read, what a bad value falls back to, and how it is written.</summary>
    private static readonly Setting[] Settings =
    [
        new(VoiceKey, "a number from 0 to 1", "1", (e, _, s) => Volume(e) is { } v ? s with { VoiceVolume = v } : null, s => Math.Round(s.VoiceVolume, 3)),
        new(EffectsKey, "a number from 0 to 1", "1", (e, _, s) => Volume(e) is { } v ? s with { EffectsVolume = v } : null, s => Math.Round(s.EffectsVolume, 3)),
        new(MusicKey, "a number from 0 to 1", "1", (e, _, s) => Volume(e) is { } v ? s with { MusicVolume = v } : null, s => Math.Round(s.MusicVolume, 3)),
        new(ReducedMotionKey, "true or false", "false", (e, _, s) => Flag(e) is { } on ? s with { ReducedMotion = on } : null, s => s.ReducedMotion),
        new(AppSettings.MenuKey, "\"list\" or \"carousel\"", "the carousel menu", (e, _, s) => HomeMenus.TryParse(Text(e), out var menu) ? s with { Menu = menu } : null, s => s.Menu == HomeMenu.List ? "list" : "carousel"),
        new(InterfaceSizeKey, $"a number from {InterfaceSystem.MinInterfaceScale} to {InterfaceSystem.MaxInterfaceScale} (1 is 100 %)", "1", (e, _, s) => Size(e) is { } size ? s with { InterfaceSize = size } : null, s => Math.Round(s.InterfaceSize, 3)),
        new(FullscreenKey, "true or false", "false", (e, _, s) => Flag(e) is { } on ? s with { Fullscreen = on } : null, s => s.Fullscreen),
        new(CameraKey, "\"desk\", a camera's number or a recording file", "the desk", (e, folder, s) => CameraOf(e, folder) is { } camera ? s with { Camera = camera } : null, s => CameraText(s.Camera)),
        new(AppSettings.LocationKey, "\"device\", \"none\" or a place like \"47.37,8.54\"", "the device", LocationOf, s => LocationText(s.Location))
        {
            // A place that was meant but cannot be read must not become the device's own place.
            Fallback = (e, s) => e.ValueKind == JsonValueKind.String ? (s with { Location = LocationChoice.None }, "none") : null,
        },
    ];

    /// <summary>Every key the settings file may hold besides the menu.</summary>
    public static readonly string[] Keys = [.. Settings.Select(s => s.Key).Where(k => k != AppSettings.MenuKey)];

    public float VoiceVolume { get; init; } = 1f;

    public float EffectsVolume { get; init; } = 1f;

    public float MusicVolume { get; init; } = 1f;

    public bool ReducedMotion { get; init; }

    public HomeMenu Menu { get; init; } = HomeMenu.Carousel;

    /// <summary>The interface's zoom over every canvas, as Ctrl + and Ctrl − set it (1 is 100 %).</summary>
    public float InterfaceSize { get; init; } = 1f;

    /// <summary>The window fills the screen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The camera AR pages watch; <c>--camera</c> wins over it for one run.</summary>
    public CameraChoice Camera { get; init; } = CameraChoice.Desk;

    /// <summary>Where "you are here" comes from; <c>--location</c> wins over it for one run.</summary>
    public LocationChoice Location { get; init; } = LocationChoice.Device;

    /// <summary>The settings of the file at <paramref name="path"/>; the defaults where it is missing, unreadable or silent.</summary>
    public static UserSettings Read(string path, Log log)
    {
        // The menu is read (and the file's own problems named) by AppSettings.
        var settings = new UserSettings { Menu = AppSettings.ReadMenu(path, log) };
        if (ReadFile(path) is not { } file)
        {
            return settings;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        foreach (var setting in Settings)
        {
            if (setting.Key == AppSettings.MenuKey || file.Get(setting.Key) is not { } value || value.ValueKind == JsonValueKind.Null)
            {
                continue;
            }
            if (setting.TryRead(value, folder, settings) is { } read)
            {
                settings = read;
                continue;
            }
            var (fallback, words) = setting.Fallback?.Invoke(value, settings) ?? (settings, setting.Default);
            settings = fallback;
            log.Error($"Settings: {path}: \"{setting.Key}\" must be {setting.Expected}, not {Shown(value)}; using {words}");
        }
        return settings;
    }

    /// <summary>Puts the settings that take effect at once into effect on <paramref name="engine"/>: the loudnesses, reduced motion and the interface size.</summary>
    public void ApplyTo(Engine engine)
    {
        engine.Audio.SetVolume(AudioChannel.Voice, VoiceVolume);
        engine.Audio.SetVolume(AudioChannel.Effects, EffectsVolume);
        engine.Audio.SetVolume(AudioChannel.Music, MusicVolume);
        engine.ReducedMotion = ReducedMotion;
        engine.Interface.InterfaceScale = InterfaceSize;
    }

    /// <summary>
    /// Writes these settings into the file at <paramref name="path"/>: a setting the file gives with the
    /// same value keeps its text, one it does not give is written only when it differs from the default,
    /// and every other entry is kept as it is. False (and one log line) when it cannot.
    /// </summary>
    public bool Save(string path, Log log)
    {
        var file = ReadFile(path) ?? new SettingsFile();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        foreach (var setting in Settings)
        {
            var wanted = setting.Write(this).ToJsonString();
            var given = file.Get(setting.Key);
            var unchanged = given is { } value
                ? setting.TryRead(value, folder, Defaults) is { } read && setting.Write(read).ToJsonString() == wanted
                : setting.Write(Defaults).ToJsonString() == wanted;
            if (!unchanged)
            {
                file.Set(setting.Key, setting.Write(this));
            }
        }
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllBytes(temporary, file.ToBytes());
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings: cannot save {path} ({e.Message}); the change holds until Folio closes");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The temporary file stays; the settings file itself was never touched.
            }
            return false;
        }
    }

    /// <summary>The text the file gives a camera: "desk", the camera's number, or the recording's path.</summary>
    public static string CameraText(CameraChoice camera) => camera.Kind switch
    {
        CameraKind.Webcam => camera.WebcamIndex.ToString(CultureInfo.InvariantCulture),
        CameraKind.VideoFile => camera.VideoPath,
        _ => "desk",
    };

    /// <summary>The text the file gives a location choice: "device", "none" or "LAT,LON".</summary>
    public static string LocationText(LocationChoice location) => location.Source switch
    {
        LocationSource.Fixed => location.Place.ToString(),
        LocationSource.None => "none",
        _ => "device",
    };

    /// <summary>The file's entries, or null when there is no such file or it holds no readable object.</summary>
    private static SettingsFile? ReadFile(string path)
    {
        try
        {
            return File.Exists(path) ? SettingsFile.Parse(BoundedFile.ReadAllBytes(path, AppSettings.MaxFileBytes)) : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // ReadMenu has named the file's problem already.
            return null;
        }
    }

    private static float? Volume(JsonElement value) => Number(value) is { } number ? (float)Math.Clamp(number, 0, 1) : null;

    private static float? Size(JsonElement value) =>
        Number(value) is { } number ? (float)Math.Clamp(number, InterfaceSystem.MinInterfaceScale, InterfaceSystem.MaxInterfaceScale) : null;

    private static double? Number(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && double.IsFinite(number) ? number : null;

    private static bool? Flag(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    /// <summary>The value's text; null when it is not a text or not valid Unicode.</summary>
    private static string? Text(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            return null;
        }
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>A camera of the file ("desk", a camera's number, as a number or a text, or a recording); a recording's path is taken from the settings file's folder.</summary>
    private static CameraChoice? CameraOf(JsonElement value, string folder)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            return value.TryGetInt32(out var number) && number >= 0 ? CameraChoice.Webcam(number) : null;
        }
        if (Text(value) is not { } text || !CameraChoice.TryParse(text, out var camera, out _))
        {
            return null;
        }
        return camera.Kind == CameraKind.VideoFile ? CameraChoice.VideoFile(Path.GetFullPath(camera.VideoPath, folder)) : camera;
    }

    private static UserSettings? LocationOf(JsonElement value, string folder, UserSettings settings) =>
        LocationChoice.TryParse(Text(value), out var location) ? settings with { Location = location } : null;

    /// <summary>The value as the file gives it, cut short when long (a pasted paragraph is not worth a screen of log).</summary>
    private static string Shown(JsonElement value)
    {
        var text = value.GetRawText();
        return text.Length > 80 ? text[..80] + "…" : text;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"voice {VoiceVolume}, effects {EffectsVolume}, music {MusicVolume}, reduced motion {ReducedMotion}, menu {Menu}, size {InterfaceSize}, fullscreen {Fullscreen}, camera {Camera}, location {LocationText(Location)}");

    private sealed record Setting(string Key, string Expected, string Default, Func<JsonElement, string, UserSettings, UserSettings?> TryRead, Func<UserSettings, JsonNode> Write)
    {
        /// <summary>What a bad value gives, and its words in the log line; null for the default.</summary>
        public Func<JsonElement, UserSettings, (UserSettings Settings, string Using)?>? Fallback { get; init; }
    }
}
