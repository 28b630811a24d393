/*
 * Deserializes the scene list with source-generated metadata, then checks by hand what the
 * serializer can't: the format number, that names are present and unique, and that each scene has
 * exactly one source. Read stops at the first problem and throws it with its place in the file.
 * The entries come back in file order.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Folio.Platform.Content;

/// <summary>
/// The scene list file: { "format": 1, "scenes": [ { "name": "menu", "file": "scenes/menu.json" },
/// { "name": "heart", "code": true } ] }, in build order. Each scene is read from a scene file or
/// built by code registered under its name.
/// </summary>
internal sealed class SceneListFile
{
    /// <summary>
    /// Nullable, so that a missing format is told apart from a given number.
    /// </summary>
    public int? Format { get; set; }

    public List<SceneListEntry>? Scenes { get; set; }

    public static IReadOnlyList<SceneListEntry> Read(byte[] bytes, string contentPath)
    {
        var file = new ContentFile(contentPath);
        SceneListFile? list;
        try
        {
            file.CheckText(bytes);
            list = JsonSerializer.Deserialize(bytes, SceneListJson.Default.SceneListFile);
        }
        catch (JsonException e)
        {
            var problem = e.Message;
            // The serializer's message ends with " Path: …" and a line position. The path is
            // passed on separately, so the message is cut there.
            var cut = problem.IndexOf(" Path:", StringComparison.Ordinal);
            throw new ContentException(contentPath, e.Path ?? "$", cut < 0 ? problem : problem[..cut].TrimEnd('.'), e);
        }
        var formatAt = JsonLocation.Root.Property("format");
        // Also catches a file holding just null, for which the serializer returns null.
        if (list?.Format is not { } format)
        {
            throw file.Fail(formatAt, $"missing; this build reads format {ContentFile.FormatVersion}");
        }
        if (format != ContentFile.FormatVersion)
        {
            throw file.Fail(formatAt, $"format {format} is not known; this build reads format {ContentFile.FormatVersion}");
        }
        var scenes = list.Scenes ?? throw file.Fail(JsonLocation.Root, "missing 'scenes'");
        // Ordinal, so "Menu" and "menu" are two scenes.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < scenes.Count; i++)
        {
            var at = JsonLocation.Root.Property("scenes").Index(i);
            var entry = scenes[i] ?? throw file.Fail(at, "expected an object, found null");
            if (string.IsNullOrEmpty(entry.Name))
            {
                throw file.Fail(at, "missing 'name'");
            }
            if (!seen.Add(entry.Name))
            {
                throw file.Fail(at.Property("name"), $"'{entry.Name}' is listed twice");
            }
            // True when both or neither are given. With a file and code true it compares false ==
            // false, with neither true == true; a file alone gives false == true and passes.
            if ((entry.File is null) == !entry.Code)
            {
                throw file.Fail(at, "give either a 'file' or \"code\": true");
            }
            if (entry.File is not null && ContentLibrary.CheckContentPath(entry.File) is { } problem)
            {
                throw file.Fail(at.Property("file"), problem);
            }
        }
        return scenes;
    }
}

internal sealed class SceneListEntry
{
    /// <summary>
    /// Defaults to "" so that an entry without a name fails the empty check in Read.
    /// </summary>
    public string Name { get; set; } = "";

    /// <summary>The scene file's content path; null for a scene built by code.</summary>
    public string? File { get; set; }

    public bool Code { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    AllowDuplicateProperties = false)]
[JsonSerializable(typeof(SceneListFile))]
internal sealed partial class SceneListJson : JsonSerializerContext;
