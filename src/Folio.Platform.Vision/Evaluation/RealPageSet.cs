using System.Text.Json;

namespace Folio.Platform.Vision.Evaluation;

/// <summary>
/// A set of real camera cases read from a <c>manifest.json</c>: each case a target image, a photo or a
/// video, and its truth (the page's corners in every frame, or "not found").
/// </summary>
public sealed class RealPageSet
{
    private RealPageSet(string directory, IReadOnlyList<RealPageCase> cases)
    {
        Directory = directory;
        Cases = cases;
    }

    public string Directory { get; }

    public IReadOnlyList<RealPageCase> Cases { get; }

    /// <summary>
    /// The set kept beside the checkout (<c>shared/realpages</c> in the repository's parent or a
    /// directory above it), or null when there is none.
    /// </summary>
    public static string? FindBeside(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var manifest = Path.Combine(dir.FullName, "shared", "realpages", "manifest.json");
            if (File.Exists(manifest))
            {
                return manifest;
            }
        }
        return null;
    }

    /// <summary>Reads a manifest; a malformed one gives an <see cref="InvalidDataException"/> naming the file and the case.</summary>
    public static RealPageSet Load(string manifestPath)
    {
        var full = Path.GetFullPath(manifestPath);
        var dir = Path.GetDirectoryName(full)!;
        using var doc = JsonDocument.Parse(File.ReadAllText(full));
        if (!doc.RootElement.TryGetProperty("cases", out var cases) || cases.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"{full}: no \"cases\" array");
        }
        var list = new List<RealPageCase>();
        foreach (var c in cases.EnumerateArray())
        {
            var id = c.TryGetProperty("id", out var idEl) ? idEl.GetString() ?? "?" : "?";
            try
            {
                list.Add(ParseCase(dir, id, c));
            }
            catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FormatException or JsonException or IOException)
            {
                throw new InvalidDataException($"{full}: case '{id}': {e.Message}", e);
            }
        }
        return new RealPageSet(dir, list);
    }

    private static RealPageCase ParseCase(string dir, string id, JsonElement c)
    {
        var target = Path.Combine(dir, c.GetProperty("target").GetString()!);
        var input = Path.Combine(dir, c.GetProperty("input").GetString()!);
        var found = c.GetProperty("expect").GetString() == "found";
        Quad? still = null;
        Quad[]? frames = null;
        if (found && c.TryGetProperty("truth_homography", out var h) && h.ValueKind == JsonValueKind.Array)
        {
            var v = h.EnumerateArray().Select(e => e.GetDouble()).ToArray();
            if (v.Length != 9)
            {
                throw new FormatException("truth_homography needs 9 numbers");
            }
            var (w, hh) = ImageSize(target);
            still = Quad.FromHomography(new Matrix3d(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8]), w, hh);
        }
        else if (found && c.TryGetProperty("truth_frames", out var tf))
        {
            using var framesDoc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, tf.GetString()!)));
            frames = framesDoc.RootElement.GetProperty("frames").EnumerateArray()
                .OrderBy(f => f.GetProperty("frame").GetInt32())
                .Select(f => QuadOf(f.GetProperty("corners")))
                .ToArray();
        }
        else if (found)
        {
            throw new FormatException("a case expected to be found needs truth_homography or truth_frames");
        }
        var conditions = c.TryGetProperty("conditions", out var cond) ? cond.GetString() ?? string.Empty : string.Empty;
        return new RealPageCase(id, target, input, found, still, frames, conditions);
    }

    private static Quad QuadOf(JsonElement corners)
    {
        var p = corners.EnumerateArray().Select(e => new OpenCvSharp.Point2d(e[0].GetDouble(), e[1].GetDouble())).ToArray();
        if (p.Length != 4)
        {
            throw new FormatException("corners need four points");
        }
        return new Quad(p[0], p[1], p[2], p[3]);
    }

    private static (int Width, int Height) ImageSize(string path)
    {
        using var m = OpenCvSharp.Cv2.ImRead(path, OpenCvSharp.ImreadModes.Unchanged);
        if (m.Empty())
        {
            throw new IOException($"target '{path}' could not be read");
        }
        return (m.Width, m.Height);
    }
}

/// <summary>One real case. <see cref="StillTruth"/> for a photo, <see cref="FrameTruths"/> for a video; both null for a negative.</summary>
public sealed record RealPageCase(string Id, string TargetPath, string InputPath, bool ExpectFound, Quad? StillTruth, Quad[]? FrameTruths, string Conditions)
{
    public bool IsVideo => FrameTruths is not null || !RealPageFrames.IsImagePath(InputPath);

    /// <summary>The same case with its truth scaled by <paramref name="factor"/>, for frames resized by it.</summary>
    public RealPageCase Scaled(double factor) => this with
    {
        StillTruth = StillTruth is { } q ? Scale(q, factor) : null,
        FrameTruths = FrameTruths?.Select(q => Scale(q, factor)).ToArray(),
    };

    private static Quad Scale(Quad q, double f) => new(
        new OpenCvSharp.Point2d(q.TopLeft.X * f, q.TopLeft.Y * f), new OpenCvSharp.Point2d(q.TopRight.X * f, q.TopRight.Y * f),
        new OpenCvSharp.Point2d(q.BottomRight.X * f, q.BottomRight.Y * f), new OpenCvSharp.Point2d(q.BottomLeft.X * f, q.BottomLeft.Y * f));
}
