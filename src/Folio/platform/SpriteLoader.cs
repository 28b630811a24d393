/*
 * Turns .png content into sprites in two stages: the constructor reads the slice manifest once
 * into a table, and the load callback that Register installs looks each picture up there by
 * content path. The table is filled only during construction, so later manifest edits do not reach
 * an existing loader.
 */
using System.Numerics;
using System.Text.Json;
using Folio.Platform.Content;
using Folio.Platform.Rendering;
using Folio.Platform.UI;

namespace Folio.platform;

/// <summary>
/// Reads PNG files as interface sprites. Sprites listed in <c>sprites/sprites.json</c> get their
/// nine-slice border and pixels per unit from it; any other picture is a whole-texture sprite.
/// </summary>
public sealed class SpriteLoader
{
    private const string ManifestPath = "sprites/sprites.json";
    private readonly Dictionary<string, (Vector4 Border, float PixelsPerUnit)> slices = new(StringComparer.Ordinal);

    public SpriteLoader(ContentLibrary library)
    {
        var manifest = library.FullPath(ManifestPath);
        if (!File.Exists(manifest))
        {
            // Without a manifest the table stays empty and Load takes its whole-texture branch.
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(manifest));
            foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateArray())
            {
                var b = s.GetProperty("border");
                // The vector holds left, bottom, right, top as X, Y, Z, W.
                var border = new Vector4(b.GetProperty("left").GetSingle(), b.GetProperty("bottom").GetSingle(), b.GetProperty("right").GetSingle(), b.GetProperty("top").GetSingle());
                // A file "a.png" is keyed "sprites/a.png", which must equal the content path, case
                // included; a repeated file keeps its last entry.
                slices["sprites/" + s.GetProperty("file").GetString()] = (border, s.GetProperty("pixelsPerUnit").GetSingle());
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Missing properties and wrongly typed values arrive here too; file read errors pass
            // through unwrapped.
            throw new ContentException(ManifestPath, "$.sprites", $"unreadable sprite manifest: {e.Message}", e);
        }
    }

    public void Register(ContentLibrary library) => library.Loaders.Register(".png", Load);

    private Sprite Load(AssetFile file)
    {
        var texture = file.Load<Texture2D>(file.ContentPath);
        var name = Path.GetFileNameWithoutExtension(file.ContentPath);
        return slices.TryGetValue(file.ContentPath, out var slice)
            ? new Sprite(texture, border: slice.Border, pixelsPerUnit: slice.PixelsPerUnit, name: name)
            : new Sprite(texture, name: name);
    }
}
