using System.Text.Json;
using Folio.Platform;
using Folio.Platform.Content;
using Folio.Platform.Preferences;
using Folio.scenes;

namespace Folio.Hosting;

/// <summary>
/// The user's settings file, <c>settings.json</c> beside the preferences: <c>{"menu": "list"}</c> picks the
/// home menu. A missing file means the defaults; a bad file or value is named in one log line and the
/// defaults hold.
/// </summary>
public static class AppSettings
{
    public const string FileName = "settings.json";

    public const string MenuKey = "menu";

    /// <summary>The largest settings file read: it holds one short setting.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The school's telephone number for "contact the school" (read by <see cref="SettingValues"/>).</summary>
    public const string ContactNumberKey = "contactNumber";

    /// <summary>Where "you are here" comes from: "device", "none" or "LAT,LON" (read by <see cref="UserSettings"/>).</summary>
    public const string LocationKey = "location";

    /// <summary><c>$XDG_CONFIG_HOME/folio/settings.json</c>, else <c>~/.config/folio/settings.json</c>.</summary>
    public static string DefaultPath() => Path.Combine(Path.GetDirectoryName(PreferenceStore.DefaultPath())!, FileName);

    /// <summary>The home menu the file at <paramref name="path"/> asks for; the carousel when it asks for none or cannot be read.</summary>
    public static HomeMenu ReadMenu(string path, Log log)
    {
        if (!File.Exists(path))
        {
            return HomeMenu.Carousel;
        }
        try
        {
            using var document = JsonDocument.Parse(BoundedFile.ReadAllBytes(path, MaxFileBytes));
            return ReadMenu(document, path, log);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings: {path} is unreadable ({e.Message}); using the carousel menu");
            return HomeMenu.Carousel;
        }
        catch (InvalidOperationException)
        {
            // The parser passes invalid UTF-8 and lone surrogate escapes; reading such a string fails.
            log.Error($"Settings: {path} holds text that is not valid Unicode; using the carousel menu");
            return HomeMenu.Carousel;
        }
    }

    private static HomeMenu ReadMenu(JsonDocument document, string path, Log log)
    {
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            log.Error($"Settings: {path} does not hold a JSON object; using the carousel menu");
            return HomeMenu.Carousel;
        }
        var menu = HomeMenu.Carousel;
        foreach (var setting in document.RootElement.EnumerateObject())
        {
            if (setting.Name != MenuKey)
            {
                // The settings panel's own keys are read by UserSettings, the school's number by SettingValues.
                if (Array.IndexOf(UserSettings.Keys, setting.Name) >= 0 || setting.Name is ContactNumberKey)
                {
                    continue;
                }
                log.Warning($"Settings: {path}: ignoring unknown setting '{setting.Name}'");
                continue;
            }
            var value = setting.Value;
            if (value.ValueKind != JsonValueKind.String || !HomeMenus.TryParse(value.GetString(), out menu))
            {
                menu = HomeMenu.Carousel;
                log.Error($"Settings: {path}: \"{MenuKey}\" must be \"list\" or \"carousel\", not {setting.Value.GetRawText()}; using the carousel menu");
            }
        }
        return menu;
    }
}
