using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Folio.Platform.Preferences;

/// <summary>
/// Persistent key-value preferences (int, float, string) in one JSON file. Saves are atomic (a temporary
/// file renamed over the old one). A corrupt file gives empty preferences and a log line, and is left
/// as it is until the next save.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, JsonValue> values = new(StringComparer.Ordinal);
    private readonly Log log;

    public PreferenceStore(string path, Log log)
    {
        FilePath = path;
        this.log = log;
        Load();
    }

    public string FilePath { get; }

    /// <summary>The standard place: <c>$XDG_CONFIG_HOME/folio/prefs.json</c>, else <c>~/.config/folio/prefs.json</c>.</summary>
    public static string DefaultPath()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config))
        {
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        return Path.Combine(config, "folio", "prefs.json");
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var v) && v.TryGetValue(out int i) ? i : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        values.TryGetValue(key, out var v) && v.TryGetValue(out double d) ? (float)d : fallback;

    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var v) && v.TryGetValue(out string? s) ? s : fallback;

    public void SetInt(string key, int value) => values[key] = JsonValue.Create(value);

    public void SetFloat(string key, float value) => values[key] = JsonValue.Create((double)value);

    public void SetString(string key, string value) => values[key] = JsonValue.Create(value);

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    /// <summary>Writes the preferences to disk atomically; a failure is logged and the old file stays.</summary>
    public bool Save()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in values)
        {
            obj[k] = v.DeepClone();
        }
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            File.WriteAllText(temp, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences couldn't be saved to {FilePath}: {e.Message}");
            return false;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(FilePath));
            if (node is not JsonObject obj)
            {
                throw new JsonException("the file does not hold a JSON object");
            }
            foreach (var (k, v) in obj)
            {
                if (v is JsonValue value && (value.TryGetValue(out double _) || value.TryGetValue(out string? _)))
                {
                    values[k] = (JsonValue)value.DeepClone();
                }
                else
                {
                    log.Warning($"Preferences: {FilePath}: ignoring '{k}', which is not a number or a text");
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            log.Error($"Preferences: {FilePath} is unreadable ({e.Message}); using defaults");
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{values.Count} preferences in {FilePath}");
}
