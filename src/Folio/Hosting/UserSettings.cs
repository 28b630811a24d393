using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Folio.Platform;
using Folio.Platform.Audio;
using Folio.Platform.Content;
using Folio.scenes;

namespace Folio.Hosting;

/// <summary>
/// What the settings panel sets, kept in <c>settings.json</c> beside the preferences: the loudness of the
/// voice, the effects and the music (0 to 1), reduced motion, and the menu kind. Reading is forgiving: a
/// value of the wrong kind is named in one log line and its default holds. Saving rewrites only these
/// keys and keeps every other one the file holds, through a temporary file renamed over the old one.
/// </summary>
public sealed record UserSettings
{
    public const string VoiceKey = "voiceVolume";
    public const string EffectsKey = "effectsVolume";
    public const string MusicKey = "musicVolume";
    public const string ReducedMotionKey = "reducedMotion";

    /// <summary>Every key the settings file may hold besides the menu.</summary>
    public static readonly string[] Keys = [VoiceKey, EffectsKey, MusicKey, ReducedMotionKey];

    public float VoiceVolume { get; init; } = 1f;

    public float EffectsVolume { get; init; } = 1f;

    public float MusicVolume { get; init; } = 1f;

    public bool ReducedMotion { get; init; }

    public HomeMenu Menu { get; init; } = HomeMenu.Carousel;

    /// <summary>The settings of the file at <paramref name="path"/>; the defaults where it is missing, unreadable or silent.</summary>
    public static UserSettings Read(string path, Log log)
    {
        var settings = new UserSettings { Menu = AppSettings.ReadMenu(path, log) };
        if (ReadObject(path) is not { } root)
        {
            return settings;
        }
        return settings with
        {
            VoiceVolume = Volume(root, VoiceKey, path, log),
            EffectsVolume = Volume(root, EffectsKey, path, log),
            MusicVolume = Volume(root, MusicKey, path, log),
            ReducedMotion = Flag(root, ReducedMotionKey, path, log),
        };
    }

    /// <summary>Puts the settings into effect on <paramref name="engine"/>: the three loudnesses and reduced motion.</summary>
    public void ApplyTo(Engine engine)
    {
        engine.Audio.SetVolume(AudioChannel.Voice, VoiceVolume);
        engine.Audio.SetVolume(AudioChannel.Effects, EffectsVolume);
        engine.Audio.SetVolume(AudioChannel.Music, MusicVolume);
        engine.ReducedMotion = ReducedMotion;
    }

    /// <summary>Writes these settings into the file at <paramref name="path"/>, keeping its other keys; false (and one log line) when it cannot.</summary>
    public bool Save(string path, Log log)
    {
        var root = ReadObject(path) ?? [];
        root[VoiceKey] = Math.Round(VoiceVolume, 3);
        root[EffectsKey] = Math.Round(EffectsVolume, 3);
        root[MusicKey] = Math.Round(MusicVolume, 3);
        root[ReducedMotionKey] = ReducedMotion;
        root[AppSettings.MenuKey] = Menu == HomeMenu.List ? "list" : "carousel";
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(temporary, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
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

    /// <summary>The file's JSON object, or null when there is no such file or it holds no readable object.</summary>
    private static JsonObject? ReadObject(string path)
    {
        try
        {
            return File.Exists(path) ? JsonNode.Parse(BoundedFile.ReadAllBytes(path, AppSettings.MaxFileBytes)) as JsonObject : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // ReadMenu has named the file's problem already.
            return null;
        }
    }

    private static float Volume(JsonObject root, string key, string path, Log log)
    {
        if (!root.TryGetPropertyValue(key, out var node) || node is null)
        {
            return 1f;
        }
        if (node is JsonValue value && value.TryGetValue<double>(out var number) && double.IsFinite(number))
        {
            return (float)Math.Clamp(number, 0, 1);
        }
        log.Error($"Settings: {path}: \"{key}\" must be a number from 0 to 1, not {node.ToJsonString()}; using 1");
        return 1f;
    }

    private static bool Flag(JsonObject root, string key, string path, Log log)
    {
        if (!root.TryGetPropertyValue(key, out var node) || node is null)
        {
            return false;
        }
        if (node is JsonValue value && value.TryGetValue<bool>(out var flag))
        {
            return flag;
        }
        log.Error($"Settings: {path}: \"{key}\" must be true or false, not {node.ToJsonString()}; using false");
        return false;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"voice {VoiceVolume}, effects {EffectsVolume}, music {MusicVolume}, reduced motion {ReducedMotion}, menu {Menu}");
}
