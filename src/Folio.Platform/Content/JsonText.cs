/*
 * Builds JSON text by walking a node tree recursively with one shared StringBuilder. The public
 * Write starts at depth 0 and ends the text with a newline; the private one picks a layout by node
 * kind and calls itself for nested values with depth + 1. A container writes the indent of its
 * items and its closing bracket, while its opening bracket continues the current line.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Folio.Platform.Content;

/// <summary>
/// Content files as text: two-space indents, one key or item a line so diffs stay small, but number
/// arrays (vectors) on one line. Text is written as it is, not escaped beyond what JSON needs.
/// </summary>
internal static class JsonText
{
    /// <summary>
    /// Keeps characters such as "é" and "&lt;" as they are, while quotes and backslashes in strings
    /// are still escaped.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(JsonNode node)
    {
        var text = new StringBuilder();
        Write(text, node, 0);
        return text.Append('\n').ToString();
    }

    private static void Write(StringBuilder text, JsonNode? node, int depth)
    {
        switch (node)
        {
            case null:
                text.Append("null");
                break;
            case JsonObject o when o.Count == 0:
                text.Append("{}");
                break;
            case JsonObject o:
                text.Append("{\n");
                var i = 0;
                foreach (var (key, value) in o)
                {
                    // Going through JsonValue quotes the key and escapes it by the same rules as
                    // string values.
                    Indent(text, depth + 1).Append(JsonValue.Create(key).ToJsonString(Options)).Append(": ");
                    Write(text, value, depth + 1);
                    text.Append(++i < o.Count ? ",\n" : "\n");
                }
                Indent(text, depth).Append('}');
                break;
            case JsonArray a when a.Count == 0:
                text.Append("[]");
                break;
            case JsonArray a when IsNumbers(a):
                text.Append('[');
                for (var j = 0; j < a.Count; j++)
                {
                    text.Append(j > 0 ? ", " : "").Append(a[j]!.ToJsonString(Options));
                }
                text.Append(']');
                break;
            case JsonArray a:
                text.Append("[\n");
                for (var j = 0; j < a.Count; j++)
                {
                    Indent(text, depth + 1);
                    Write(text, a[j], depth + 1);
                    text.Append(j + 1 < a.Count ? ",\n" : "\n");
                }
                Indent(text, depth).Append(']');
                break;
            default:
                text.Append(node.ToJsonString(Options));
                break;
        }
    }

    /// <summary>
    /// Tells whether an array fits on one line: [1, 2.5] does, but one null, string or nested array
    /// gives false and one item a line. An empty array would give true, so the caller handles it
    /// first.
    /// </summary>
    private static bool IsNumbers(JsonArray array)
    {
        foreach (var item in array)
        {
            if (item is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
            {
                return false;
            }
        }
        return true;
    }

    private static StringBuilder Indent(StringBuilder text, int depth) => text.Append(' ', depth * 2);
}
