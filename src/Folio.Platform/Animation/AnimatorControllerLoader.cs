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

    /// <summary>The serializer's message without the location it appends (the path is reported on its own), plus the line.</summary>
    private static string Describe(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut >= 0)
        {
            message = message[..cut];
        }
        return e.LineNumber is { } line ? $"{message} (line {line + 1})" : message;
    }
}
