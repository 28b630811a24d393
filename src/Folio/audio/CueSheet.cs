using System.Text.Json;
using Folio.Platform.Content;

namespace Folio.audio;

/// <summary>One sentence of a narration: when it is spoken, in seconds into the voice file, and its text.</summary>
public readonly record struct Cue(float Start, float End, string Text);

/// <summary>
/// The caption cues of one narration file (<c>NAME.cues.json</c> beside it), in time order. Read through
/// the content library; a malformed file names itself and the place.
/// </summary>
public sealed class CueSheet
{
    private readonly Cue[] cues;

    public CueSheet(IReadOnlyList<Cue> cues)
    {
        this.cues = [.. cues];
        Array.Sort(this.cues, static (a, b) => a.Start.CompareTo(b.Start));
    }

    public IReadOnlyList<Cue> Cues => cues;

    /// <summary>The sentence being spoken at <paramref name="seconds"/>, or null between sentences.</summary>
    public string? TextAt(float seconds)
    {
        // Few cues per file: a linear scan is cheaper than anything cleverer.
        foreach (var cue in cues)
        {
            if (seconds < cue.Start)
            {
                return null;
            }
            if (seconds < cue.End)
            {
                return cue.Text;
            }
        }
        return null;
    }

    /// <summary>Reads a cue file.</summary>
    /// <exception cref="ContentException">The file is not a cue file.</exception>
    public static CueSheet Read(AssetFile file)
    {
        var path = file.ContentPath;
        try
        {
            using var doc = JsonDocument.Parse(file.ReadAllBytes());
            if (!doc.RootElement.TryGetProperty("cues", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new ContentException(path, "$.cues", "expected a list of cues");
            }
            var cues = new List<Cue>();
            var i = 0;
            foreach (var c in list.EnumerateArray())
            {
                var at = $"$.cues[{i++}]";
                if (c.ValueKind != JsonValueKind.Object
                    || !c.TryGetProperty("start", out var start) || start.ValueKind != JsonValueKind.Number
                    || !c.TryGetProperty("end", out var end) || end.ValueKind != JsonValueKind.Number
                    || !c.TryGetProperty("text", out var text) || text.ValueKind != JsonValueKind.String)
                {
                    throw new ContentException(path, at, "expected { \"start\": seconds, \"end\": seconds, \"text\": \"...\" }");
                }
                var cue = new Cue(start.GetSingle(), end.GetSingle(), text.GetString()!);
                if (!(cue.Start >= 0 && cue.End > cue.Start))
                {
                    throw new ContentException(path, at, $"a cue must end after it starts, at 0 s or later (start {cue.Start}, end {cue.End})");
                }
                cues.Add(cue);
            }
            return new CueSheet(cues);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw new ContentException(path, "$", $"unreadable cue file: {e.Message}", e);
        }
    }
}
