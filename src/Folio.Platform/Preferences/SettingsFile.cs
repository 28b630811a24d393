using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Folio.Platform.Preferences;

/// <summary>
/// The top-level entries of a JSON object as the bytes they were written with, so that a save rewrites
/// only the entries it sets and carries every other one (spelling, spacing inside it, escapes) through
/// unchanged.
/// </summary>
public sealed class SettingsFile
{
    private static readonly JsonSerializerOptions ValueOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly List<Entry> entries = [];

    /// <summary>Reads <paramref name="bytes"/>, which must hold one JSON object; throws <see cref="JsonException"/> otherwise.</summary>
    public static SettingsFile Parse(byte[] bytes)
    {
        var file = new SettingsFile();
        var reader = new Utf8JsonReader(bytes);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("the file does not hold a JSON object");
        }
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var keyStart = (int)reader.TokenStartIndex;
            // The key's bytes with their quotes.
            var keyEnd = keyStart + reader.ValueSpan.Length + 2;
            // A key that is not valid Unicode has no name: it is only carried through.
            var name = PreferenceStore.TextOf(ref reader);
            reader.Read();
            var valueStart = (int)reader.TokenStartIndex;
            reader.Skip();
            var value = bytes[valueStart..(int)reader.BytesConsumed];
            // A repeated key: the last one counts, as most readers of JSON take it.
            file.entries.RemoveAll(e => name is not null && e.Name == name);
            file.entries.Add(new Entry(bytes[keyStart..keyEnd], name, value));
        }
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
        {
            throw new JsonException("the file holds more than one JSON object");
        }
        return file;
    }

    /// <summary>The value of <paramref name="name"/>, or null when the file has no such entry.</summary>
    public JsonElement? Get(string name)
    {
        var entry = entries.Find(e => e.Name == name);
        if (entry is null)
        {
            return null;
        }
        using var document = JsonDocument.Parse(entry.Value);
        return document.RootElement.Clone();
    }

    /// <summary>Gives <paramref name="name"/> the value <paramref name="value"/>, in its place, or at the end for a new entry.</summary>
    public void Set(string name, JsonNode value)
    {
        var bytes = Encoding.UTF8.GetBytes(value.ToJsonString(ValueOptions));
        var at = entries.FindIndex(e => e.Name == name);
        if (at >= 0)
        {
            entries[at] = entries[at] with { Value = bytes };
            return;
        }
        entries.Add(new Entry(Encoding.UTF8.GetBytes(JsonValue.Create(name).ToJsonString(ValueOptions)), name, bytes));
    }

    /// <summary>The file's text: two-space indents, one entry a line.</summary>
    public byte[] ToBytes()
    {
        var text = new MemoryStream();
        text.Write("{"u8);
        for (var i = 0; i < entries.Count; i++)
        {
            text.Write(i == 0 ? "\n  "u8 : ",\n  "u8);
            text.Write(entries[i].Key);
            text.Write(": "u8);
            text.Write(entries[i].Value);
        }
        text.Write(entries.Count > 0 ? "\n}\n"u8 : "}\n"u8);
        return text.ToArray();
    }

    private sealed record Entry(byte[] Key, string? Name, byte[] Value);
}
