using System.Text.Json;
using Folio.Platform;
using Folio.Platform.Content;

namespace Folio.Hosting;

/// <summary>
/// Single text settings of <c>settings.json</c> beside the engine's preferences that no panel sets (the
/// school's number), read when a screen needs them. A missing file or setting gives null; a setting that
/// is not a text is named in one log line. An unreadable file is reported where the menu is read.
/// </summary>
public static class SettingValues
{
    /// <summary>The settings file beside <paramref name="engine"/>'s preferences, or null when it keeps none.</summary>
    public static string? PathOf(Engine engine) =>
        engine.Preferences is { } preferences ? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(preferences.FilePath))!, AppSettings.FileName) : null;

    /// <summary>The text of <paramref name="key"/> in the settings beside <paramref name="engine"/>'s preferences.</summary>
    public static string? Read(Engine engine, string key) => PathOf(engine) is { } path ? Read(path, key, engine.Log) : null;

    public static string? Read(string path, string key, Log log)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(BoundedFile.ReadAllBytes(path, AppSettings.MaxFileBytes));
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty(key, out var value))
            {
                return null;
            }
            if (value.ValueKind != JsonValueKind.String)
            {
                log.Error($"Settings: {path}: \"{key}\" must be a text, not {value.GetRawText()}; ignoring it");
                return null;
            }
            return value.GetString();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return null;
        }
    }
}
