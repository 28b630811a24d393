/*
 * Turns a JSON list of printed pages, or a single image, into target definitions with physical and
 * pixel sizes. Loading checks the document's shape, then parses entries in order, and each entry
 * reads its image before its buttons because the page height in millimetres comes from the image's
 * aspect ratio. The first entry that fails a check stops the load with an exception naming the
 * file and the entry, so no partial list is returned. The small Require helpers do the type
 * checks, while their callers check the ranges.
 */
using System.Text.Json;
using OpenCvSharp;

namespace Folio.Platform.Vision.Targets;

/// <summary>
/// The list of pages the tracker knows, loaded from a <c>targets.json</c> whose image paths are
/// relative to the JSON file.
/// </summary>
public sealed class TargetDatabase
{
    /// <summary>
    /// Upper limit for both loaded targets and single images; a width of exactly 5 m is accepted.
    /// </summary>
    private const double MaxWidthMetres = 5;

    /// <summary>
    /// Keeps the given list as it is: the checks for duplicates and an empty list are made in Load,
    /// not here.
    /// </summary>
    public TargetDatabase(IReadOnlyList<TargetDefinition> targets)
    {
        Targets = targets;
    }

    public IReadOnlyList<TargetDefinition> Targets { get; }

    /// <summary>
    /// Matches the name exactly, including case, and gives null when no target has it.
    /// </summary>
    public TargetDefinition? Find(string name) => Targets.FirstOrDefault(t => t.Name == name);

    /// <summary>Loads and validates a database file.</summary>
    /// <exception cref="TargetDatabaseException">The file, an image or an entry is unusable.</exception>
    public static TargetDatabase Load(string jsonPath)
    {
        // Made absolute first, so that error messages show the complete path and the image folder
        // derived from it is absolute too.
        string full = Path.GetFullPath(jsonPath);
        if (!System.IO.File.Exists(full))
        {
            throw new TargetDatabaseException(full, "file not found");
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(System.IO.File.ReadAllText(full), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new TargetDatabaseException(full, $"not valid JSON ({e.Message})");
        }
        // The parsed document can be disposed on leaving, since the definitions hold only strings
        // and numbers read out of it.
        using (doc)
        {
            string dir = Path.GetDirectoryName(full) ?? ".";
            // The order of these tests matters: looking up a property on a JSON value that is not
            // an object throws InvalidOperationException instead of returning false.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("targets", out var arr) || arr.ValueKind != JsonValueKind.Array)
            {
                throw new TargetDatabaseException(full, "expected an object with a \"targets\" array");
            }
            var list = new List<TargetDefinition>();
            int i = 0;
            foreach (var t in arr.EnumerateArray())
            {
                var def = ParseTarget(full, dir, i, t);
                // Compared by exact name, as in Find, which could otherwise reach only the first
                // of two equal names. "Page" and "page" count as different.
                if (list.Any(x => x.Name == def.Name))
                {
                    throw new TargetDatabaseException(full, $"target '{def.Name}' is listed twice");
                }
                list.Add(def);
                i++;
            }
            if (list.Count == 0)
            {
                throw new TargetDatabaseException(full, "the \"targets\" array is empty");
            }
            return new TargetDatabase(list);
        }
    }

    /// <summary>Describes any image as a target of the given printed width (no buttons).</summary>
    /// <exception cref="TargetDatabaseException">The image cannot be read or the width is not sensible.</exception>
    public static TargetDefinition FromImage(string imagePath, double widthMetres, string? name = null)
    {
        string full = Path.GetFullPath(imagePath);
        // Written as a negated range so that NaN, for which every comparison is false, is rejected
        // too.
        if (!(widthMetres > 0 && widthMetres <= MaxWidthMetres))
        {
            throw new TargetDatabaseException(full, $"width {widthMetres} m is not between 0 and {MaxWidthMetres} m");
        }
        // The image stands in as the file to blame, as there is no JSON file here, and without an
        // entry label the message gets no prefix.
        var (w, h) = ReadSize(full, full);
        return new TargetDefinition
        {
            Name = name ?? Path.GetFileNameWithoutExtension(full),
            ImagePath = full,
            WidthMetres = widthMetres,
            HeightMetres = widthMetres * h / w,
            ImageWidthPx = w,
            ImageHeightPx = h,
        };
    }

    /// <summary>
    /// Builds one definition from its JSON entry. The index is zero-based and serves only to label
    /// errors, as "target #1" for the first entry, until the name is known and replaces it.
    /// </summary>
    private static TargetDefinition ParseTarget(string file, string dir, int index, JsonElement t)
    {
        string where = $"target #{index + 1}";
        if (t.ValueKind != JsonValueKind.Object)
        {
            throw new TargetDatabaseException(file, $"{where} is not an object");
        }
        string name = RequireString(file, where, t, "name");
        where = $"target '{name}'";
        if (!System.Text.RegularExpressions.Regex.IsMatch(name, "^[A-Za-z0-9_\\-]+$"))
        {
            throw new TargetDatabaseException(file, $"{where}: name may hold only letters, digits, '_' and '-'");
        }
        string image = RequireString(file, where, t, "image");
        double width = RequireNumber(file, where, t, "widthMetres");
        if (!(width > 0 && width <= MaxWidthMetres))
        {
            throw new TargetDatabaseException(file, $"{where}: widthMetres {width} is not between 0 and {MaxWidthMetres}");
        }
        if (Folio.Platform.Content.ContentLibrary.CheckContentPath(image) is not null)
        {
            // Like every content path, a page image stays inside the content it ships with.
            throw new TargetDatabaseException(file, $"{where}: image '{image}' must lie inside {dir}: a relative path with forward slashes and no '.' or '..' parts");
        }
        // Path.Combine drops the folder when its second argument is rooted, so the path check
        // above has to come first.
        string imagePath = Path.GetFullPath(Path.Combine(dir, image));
        var (w, h) = ReadSize(file, imagePath, where);
        // Buttons are given in millimetres, so the page is needed in them too. A 0.2 m wide page
        // with a 1000 x 1500 px image is 200 x 300 mm. The arithmetic is in doubles, so the aspect
        // ratio is not truncated.
        double widthMm = width * 1000, heightMm = width * 1000 * h / w;
        var buttons = new List<VirtualButtonDefinition>();
        // Buttons are optional: without the property the list stays empty, but an explicit null is
        // refused because it is not an array.
        if (t.TryGetProperty("buttons", out var bs))
        {
            if (bs.ValueKind != JsonValueKind.Array)
            {
                throw new TargetDatabaseException(file, $"{where}: \"buttons\" must be an array");
            }
            foreach (var b in bs.EnumerateArray())
            {
                var vb = ParseButton(file, where, b);
                // Button names need to be unique only within their own page.
                if (buttons.Any(x => x.Name == vb.Name))
                {
                    throw new TargetDatabaseException(file, $"{where}: button '{vb.Name}' is listed twice");
                }
                // The rectangle must lie wholly on the page, though it may touch the edges: only a
                // negative start or an end beyond the width or height is refused.
                var (x, y, bw, bh) = vb.PageRectMm(widthMm, heightMm);
                if (x < 0 || y < 0 || x + bw > widthMm || y + bh > heightMm)
                {
                    throw new TargetDatabaseException(file, $"{where}: button '{vb.Name}' lies outside the {widthMm:0.#} x {heightMm:0.#} mm page");
                }
                buttons.Add(vb);
            }
        }
        return new TargetDefinition
        {
            Name = name,
            ImagePath = imagePath,
            WidthMetres = width,
            HeightMetres = width * h / w,
            ImageWidthPx = w,
            ImageHeightPx = h,
            Buttons = buttons,
        };
    }

    /// <summary>
    /// Checks what can be judged from the entry alone; whether the button fits on the page is left
    /// to ParseTarget, which knows the page size.
    /// </summary>
    private static VirtualButtonDefinition ParseButton(string file, string where, JsonElement b)
    {
        if (b.ValueKind != JsonValueKind.Object)
        {
            throw new TargetDatabaseException(file, $"{where}: a button entry is not an object");
        }
        string name = RequireString(file, where, b, "name");
        string bw = $"{where}, button '{name}'";
        var (cx, cy) = RequirePair(file, bw, b, "centerMm");
        var (sw, sh) = RequirePair(file, bw, b, "sizeMm");
        if (!(sw > 0 && sh > 0))
        {
            throw new TargetDatabaseException(file, $"{bw}: sizeMm must be positive");
        }
        return new VirtualButtonDefinition(name, cx, cy, sw, sh);
    }

    /// <summary>
    /// Decodes the image just to learn its pixel size. The 64 px minimum applies to each side, so
    /// 640 x 63 is refused, and it also keeps the callers' division by the width away from zero.
    /// </summary>
    private static (int W, int H) ReadSize(string file, string imagePath, string? where = null)
    {
        string prefix = where is null ? string.Empty : where + ": ";
        if (!System.IO.File.Exists(imagePath))
        {
            throw new TargetDatabaseException(file, $"{prefix}image '{imagePath}' not found");
        }
        using var img = Cv2.ImRead(imagePath, ImreadModes.Unchanged);
        // ImRead reports an undecodable file by returning an empty image, not by throwing, hence
        // this test.
        if (img.Empty())
        {
            throw new TargetDatabaseException(file, $"{prefix}image '{imagePath}' could not be read as an image");
        }
        if (img.Width < 64 || img.Height < 64)
        {
            throw new TargetDatabaseException(file, $"{prefix}image '{imagePath}' is {img.Width}x{img.Height} px, too small to track (at least 64x64)");
        }
        return (img.Width, img.Height);
    }

    /// <summary>
    /// Missing, non-string and blank values all give the same error. The kind is tested before
    /// GetString, which throws on numbers and objects; the text is returned untrimmed.
    /// </summary>
    private static string RequireString(string file, string where, JsonElement e, string prop)
    {
        if (!e.TryGetProperty(prop, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
        {
            throw new TargetDatabaseException(file, $"{where}: \"{prop}\" must be a non-empty string");
        }
        return v.GetString()!;
    }

    /// <summary>
    /// Accepts JSON numbers only, so a quoted "0.21" is refused. The range is up to the caller.
    /// </summary>
    private static double RequireNumber(string file, string where, JsonElement e, string prop)
    {
        if (!e.TryGetProperty(prop, out var v) || v.ValueKind != JsonValueKind.Number)
        {
            throw new TargetDatabaseException(file, $"{where}: \"{prop}\" must be a number");
        }
        return v.GetDouble();
    }

    private static (double A, double B) RequirePair(string file, string where, JsonElement e, string prop)
    {
        // The length is tested before indexing, which would throw on a shorter array. [105, 40]
        // gives (105, 40), and signs are not checked here.
        if (!e.TryGetProperty(prop, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2
            || v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number)
        {
            throw new TargetDatabaseException(file, $"{where}: \"{prop}\" must be an array of two numbers");
        }
        return (v[0].GetDouble(), v[1].GetDouble());
    }
}
