using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Folio.Platform.Content;

namespace Folio.Platform.Preferences;

/// <summary>
/// Persistent key-value preferences (int, float, string) in one JSON file. Saves are atomic (a temporary
/// file renamed over the old one). A corrupt file gives empty preferences and a log line, and is left
/// as it is until the next save. Entries the app cannot use (objects, arrays, booleans, null, text that
/// is not valid Unicode) are kept and written back byte for byte; a read-only file is never replaced.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The largest preference file read; anything bigger is not one this app wrote.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private static readonly JsonSerializerOptions ValueOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // In file order: keys as the file wrote them, so a save changes only what the app set.
    private readonly List<string> order = [];
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly Log log;
    private bool toldReadOnly;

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

    public bool HasKey(string key) => entries.TryGetValue(key, out var e) && e.Value is not null;

    public int GetInt(string key, int fallback = 0) =>
        Known(key) is { } v && v.TryGetValue(out int i) ? i : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        Known(key) is { } v && v.TryGetValue(out double d) ? (float)d : fallback;

    public string GetString(string key, string fallback = "") =>
        Known(key) is { } v && v.TryGetValue(out string? s) ? s : fallback;

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    public void DeleteKey(string key)
    {
        if (entries.Remove(key))
        {
            order.Remove(key);
        }
    }

    public void DeleteAll()
    {
        entries.Clear();
        order.Clear();
    }

    /// <summary>
    /// Writes the preferences to disk atomically; a failure is logged and the old file stays. A file the
    /// user made read-only is left alone (said once in the log), and the preferences live on in memory.
    /// </summary>
    public bool Save()
    {
        if (IsReadOnly())
        {
            if (!toldReadOnly)
            {
                toldReadOnly = true;
                log.Warning($"Preferences: {FilePath} is read-only; changes are kept until Folio quits, not saved");
            }
            return false;
        }
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            File.WriteAllBytes(temp, Serialise());
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences couldn't be saved to {FilePath}: {e.Message}");
            return false;
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{entries.Count} preferences in {FilePath}");

    private JsonValue? Known(string key) => entries.TryGetValue(key, out var e) ? e.Value : null;

    private void Set(string key, JsonValue value)
    {
        if (entries.TryGetValue(key, out var old))
        {
            entries[key] = old with { Value = value, Raw = null };
            return;
        }
        order.Add(key);
        entries[key] = new Entry(null, value, null);
    }

    private bool IsReadOnly()
    {
        try
        {
            if (!File.Exists(FilePath))
            {
                return false;
            }
            if (OperatingSystem.IsWindows())
            {
                return File.GetAttributes(FilePath).HasFlag(FileAttributes.ReadOnly);
            }
            return (File.GetUnixFileMode(FilePath) & (UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The file's text: two-space indents, one entry a line, untouched entries as they were read.</summary>
    private byte[] Serialise()
    {
        var text = new MemoryStream();
        text.Write("{"u8);
        for (var i = 0; i < order.Count; i++)
        {
            var entry = entries[order[i]];
            text.Write(i == 0 ? "\n  "u8 : ",\n  "u8);
            text.Write(entry.RawKey ?? Encoding.UTF8.GetBytes(JsonValue.Create(order[i]).ToJsonString(ValueOptions)));
            text.Write(": "u8);
            text.Write(entry.Raw ?? Encoding.UTF8.GetBytes(entry.Value!.ToJsonString(ValueOptions)));
        }
        text.Write(order.Count > 0 ? "\n}\n"u8 : "}\n"u8);
        return text.ToArray();
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            Read(BoundedFile.ReadAllBytes(FilePath, MaxFileBytes));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            DeleteAll();
            log.Error($"Preferences: {FilePath} is unreadable ({e.Message}); using defaults");
        }
    }

    /// <summary>Reads the top-level object, keeping the bytes of each key and value so nothing is lost on save.</summary>
    private void Read(byte[] bytes)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = false });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("the file does not hold a JSON object");
        }
        var unnamed = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var keyStart = (int)reader.TokenStartIndex;
            // The key's bytes with their quotes (the reader counts the colon after it as consumed too).
            var keyEnd = keyStart + reader.ValueSpan.Length + 2;
            var key = TextOf(ref reader);
            reader.Read();
            var valueStart = (int)reader.TokenStartIndex;
            var usable = IsUsable(ref reader);
            reader.Skip();
            var raw = bytes[valueStart..(int)reader.BytesConsumed];
            var known = usable ? (JsonValue)JsonNode.Parse(raw)! : null;
            var rawKey = bytes[keyStart..keyEnd];
            if (key is null)
            {
                // A key that is not valid text can never be asked for; it is only carried through.
                key = $"\0undecodable {unnamed++}";
                log.Warning($"Preferences: {FilePath}: keeping an entry whose name is not valid text");
            }
            else if (known is null)
            {
                log.Warning($"Preferences: {FilePath}: keeping '{key}', which is not a number or a text, as it is");
            }
            if (entries.ContainsKey(key))
            {
                // A repeated key: the last one counts, as most readers of JSON take it.
                log.Warning($"Preferences: {FilePath}: '{key}' is given twice; using the last");
                order.Remove(key);
            }
            order.Add(key);
            entries[key] = new Entry(rawKey, known, raw);
        }
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
        {
            throw new JsonException("the file holds more than one JSON object");
        }
    }

    /// <summary>True for a value the app can use: a number a double holds, or valid text.</summary>
    private static bool IsUsable(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Number => reader.TryGetDouble(out var number) && double.IsFinite(number),
        JsonTokenType.String => TextOf(ref reader) is not null,
        _ => false,
    };

    /// <summary>The current string token as text, or null when it is invalid UTF-8 or holds a lone surrogate.</summary>
    internal static string? TextOf(ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped && !Utf8.IsValid(reader.ValueSpan))
        {
            return null;
        }
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>One preference: the bytes it was read as (null once the app sets it), and its value if the app can use it.</summary>
    private sealed record Entry(byte[]? RawKey, JsonValue? Value, byte[]? Raw);
}
