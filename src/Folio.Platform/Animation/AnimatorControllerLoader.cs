using System.Text.Json;
using Folio.Platform.Content;

namespace Folio.Platform.Animation;

/// <summary>Reads an animator controller and its clips from JSON (docs/animation.md describes the form).</summary>
public static class AnimatorControllerLoader
{
    /// <summary>
    /// Parses and checks <paramref name="json"/>; any problem throws a <see cref="ContentException"/> that
    /// names <paramref name="fileName"/>, the JSON path of the bad value and what was expected.
    /// </summary>
    public static AnimatorController Load(string json, string fileName)
    {
        ControllerData? data;
        try
        {
            data = JsonSerializer.Deserialize(json, AnimationJsonContext.Default.ControllerData);
        }
        catch (JsonException e)
        {
            throw new ContentException(fileName, e.Path ?? "$", Describe(e), e);
        }
        if (data is null)
        {
            throw new ContentException(fileName, "$", "expected a controller object, not null");
        }
        var compiler = new AnimationCompiler(fileName);
        return compiler.Controller(Path.GetFileNameWithoutExtension(fileName), data, new Dictionary<string, AnimationClip>());
    }

    /// <summary>The serializer's complaint in content terms (no engine type names), with the line.</summary>
    private static string Describe(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut >= 0)
        {
            message = message[..cut];
        }
        var path = e.Path ?? "$";
        var name = path[(path.LastIndexOfAny(['.', '$']) + 1)..];
        var missing = message.IndexOf("including: ", StringComparison.Ordinal);
        if (message.Contains("could not be mapped", StringComparison.Ordinal))
        {
            message = $"unknown property '{name}'";
        }
        else if (missing >= 0)
        {
            message = $"missing {message[(missing + "including: ".Length)..].TrimEnd('.')}";
        }
        else if (message.Contains("could not be converted", StringComparison.Ordinal))
        {
            message = Expected(name);
        }
        return e.LineNumber is { } line ? $"{message} (line {line + 1})" : message;
    }

    private static string Expected(string property) => property switch
    {
        "wrap" => "expected once, loop, pingPong or clampForever",
        "type" => "expected bool, float, int or trigger",
        "mode" => "expected true, false, greater, less, equals, notEquals or triggered",
        "interpolation" => "expected linear, smooth or step",
        _ => "a value of the wrong kind for this property (see docs/animation.md)",
    };
}
