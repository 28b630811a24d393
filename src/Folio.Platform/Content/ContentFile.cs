using System.Text.Json;
using System.Text.Unicode;

namespace Folio.Platform.Content;

/// <summary>
/// One content file being read: its content path, for errors, and checks on the shape of its JSON
/// that fail with a <see cref="ContentException"/> naming the file, the JSON path and what was expected.
/// </summary>
internal sealed class ContentFile(string path)
{
    /// <summary>The version of the scene, prefab, data and scene-list files this build reads and writes.</summary>
    public const int FormatVersion = 1;

    /// <summary>The largest scene, prefab, data or scene-list file read: far above any real one, low enough that a stray huge file is refused at once.</summary>
    public const int MaxBytes = 8 * 1024 * 1024;

    public string Path { get; } = path;

    public ContentException Fail(JsonLocation at, string problem) => new(Path, at.ToString(), problem);

    /// <summary>Parses the file's bytes; malformed JSON and repeated keys are content errors.</summary>
    public JsonDocument Parse(byte[] bytes)
    {
        try
        {
            CheckText(bytes);
            return JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowDuplicateProperties = false });
        }
        catch (JsonException e)
        {
            throw Malformed(e);
        }
    }

    /// <summary>A content error for JSON the parser refused, placed at its line and column.</summary>
    public ContentException Malformed(JsonException e)
    {
        var line = e.LineNumber is { } n ? $" at line {n + 1}, column {e.BytePositionInLine + 1}" : "";
        return new ContentException(Path, e.Path ?? "$", $"malformed JSON{line}: {FirstSentence(e.Message)}", e);
    }

    /// <summary>
    /// Checks that every string and key of well-formed JSON is text: the parser lets invalid UTF-8 and
    /// lone surrogate escapes ("\ud800") through and only fails when the string is read, far from the file.
    /// </summary>
    /// <exception cref="JsonException">The JSON itself is malformed (the caller places it).</exception>
    /// <exception cref="ContentException">A string is not text.</exception>
    public void CheckText(byte[] bytes)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName))
            {
                continue;
            }
            if (reader.ValueIsEscaped ? !Decodes(ref reader) : !Utf8.IsValid(reader.ValueSpan))
            {
                var start = (int)reader.TokenStartIndex;
                var lineStart = bytes.AsSpan(0, start).LastIndexOf((byte)'\n') + 1;
                var line = bytes.AsSpan(0, start).Count((byte)'\n') + 1;
                var what = reader.TokenType == JsonTokenType.PropertyName ? "a key" : "a string";
                throw new ContentException(Path, "$", $"{what} at line {line}, column {start - lineStart + 1} is not valid text (invalid UTF-8 or a lone surrogate escape)");
            }
        }
    }

    private static bool Decodes(ref Utf8JsonReader reader)
    {
        try
        {
            reader.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Checks the root is an object whose "format" is the version this build knows.</summary>
    public void CheckFormat(JsonElement root)
    {
        ExpectObject(root, JsonLocation.Root);
        var at = JsonLocation.Root.Property("format");
        if (!root.TryGetProperty("format", out var format))
        {
            throw Fail(at, $"missing; this build reads format {FormatVersion}");
        }
        if (ExpectInt(format, at) != FormatVersion)
        {
            throw Fail(at, $"format {format.GetRawText()} is not known; this build reads format {FormatVersion}");
        }
    }

    public void ExpectObject(JsonElement e, JsonLocation at)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(at, $"expected an object, found {Describe(e)}");
        }
    }

    public void ExpectArray(JsonElement e, JsonLocation at)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Fail(at, $"expected an array, found {Describe(e)}");
        }
    }

    public string ExpectString(JsonElement e, JsonLocation at)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            throw Fail(at, $"expected a string, found {Describe(e)}");
        }
        return e.GetString()!;
    }

    public bool ExpectBool(JsonElement e, JsonLocation at) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(at, $"expected true or false, found {Describe(e)}"),
    };

    public int ExpectInt(JsonElement e, JsonLocation at)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var value))
        {
            throw Fail(at, $"expected a whole number, found {Describe(e)}");
        }
        return value;
    }

    public float ExpectFloat(JsonElement e, JsonLocation at)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var value) || !float.IsFinite(value))
        {
            throw Fail(at, $"expected a number, found {Describe(e)}");
        }
        return value;
    }

    public double ExpectDouble(JsonElement e, JsonLocation at)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var value))
        {
            throw Fail(at, $"expected a number, found {Describe(e)}");
        }
        return value;
    }

    public ContentException UnknownKey(JsonLocation objectAt, string key, IReadOnlyList<string> allowed) =>
        Fail(objectAt.Property(key), $"unknown key '{NameHints.Shown(key)}'{NameHints.Suggest(key, allowed)}; expected one of: {string.Join(", ", allowed)}");

    /// <summary>A short description of a JSON value for error messages: its kind and, if short, its text.</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.String => $"the string {Shorten(e.GetRawText())}",
        JsonValueKind.Number => $"the number {Shorten(e.GetRawText())}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    private static string Shorten(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 37), "...");

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(". ", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).TrimEnd('.', ' ');
    }
}
