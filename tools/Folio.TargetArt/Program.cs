/*
 * Turns each entry of a JSON target list into image files. Main parses the options, then draws
 * each entry at print scale on a Canvas; WriteReference shrinks that drawing for the tracker, and
 * WritePrintable marks up a copy of it. The optional lookalike repeats the same drawing call with
 * another seed. Button positions stay in millimetres, measured from the page's top-left once
 * ToArea has converted them, until the Canvas maps them for drawing.
 */
using System.Text.Json;
using OpenCvSharp;

namespace Folio.TargetArt;

/// <summary>
/// Draws the lesson pages. Writes the tracker's reference images next to <c>targets.json</c>; with
/// <c>--print DIR</c> also full-resolution printable pages (PNG and PDF) with the button areas
/// marked; with <c>--lookalikes DIR</c> pages that share a page's layout but not its detail, which
/// the tests use to check that the tracker does not mistake them for the real page.
/// </summary>
internal static class Program
{
    private const double PrintPxPerMm = 10;
    private const double ReferencePxPerMm = 4;
    private const int Seed = 20240917;
    /// <summary>
    /// Must not be zero, or a lookalike would be drawn from the same seed as its page.
    /// </summary>
    private const int LookalikeSeedOffset = 7919;

    private static int Main(string[] args)
    {
        var db = Path.Combine("content", "targets", "targets.json");
        string? print = null, lookalikes = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Advances the loop's own i, so the value is consumed here and not read as an option
            // next. When nothing follows, i has not moved and args[i] still names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--db":
                    db = Next();
                    break;
                case "--print":
                    print = Next();
                    break;
                case "--lookalikes":
                    lookalikes = Next();
                    break;
                default:
                    Console.Error.WriteLine($"folio-target-art: unknown argument '{args[i]}'. Usage: folio-target-art [--db targets.json] [--print DIR] [--lookalikes DIR]");
                    return 2;
            }
        }
        if (!File.Exists(db))
        {
            Console.Error.WriteLine($"folio-target-art: target database '{Path.GetFullPath(db)}' not found");
            return 2;
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(db))!;
        using var doc = JsonDocument.Parse(File.ReadAllText(db));
        foreach (var t in doc.RootElement.GetProperty("targets").EnumerateArray())
        {
            var name = t.GetProperty("name").GetString()!;
            var image = t.GetProperty("image").GetString()!;
            var widthMm = t.GetProperty("widthMetres").GetDouble() * 1000;
            // The height is derived from the width by the 297:210 page shape: 0.297 m gives 297 x
            // 210 mm.
            var heightMm = widthMm * 210 / 297;
            var buttons = t.TryGetProperty("buttons", out var bs)
                ? bs.EnumerateArray().Select(b => ToArea(b, widthMm, heightMm)).ToList()
                : [];
            // Depends on the name alone, so adding or reordering entries leaves the other seeds as
            // they were: "ab" gives 20240917 + 97 + 98 = 20241112.
            var seed = Seed + name.Sum(ch => ch);
            using (var page = new Canvas(widthMm, heightMm, PrintPxPerMm, seed))
            {
                Pages.Draw(name, page, buttons);
                WriteReference(page.Image, Path.Combine(dir, image));
                if (print is not null)
                {
                    Directory.CreateDirectory(print);
                    WritePrintable(page, buttons, Path.Combine(print, name));
                }
            }
            if (lookalikes is not null)
            {
                Directory.CreateDirectory(lookalikes);
                using var fake = new Canvas(widthMm, heightMm, PrintPxPerMm, seed + LookalikeSeedOffset);
                Pages.Draw(name, fake, buttons);
                WriteReference(fake.Image, Path.Combine(lookalikes, name + "_altered.png"));
            }
            Console.WriteLine($"drew {name}");
        }
        return 0;
    }

    /// <summary>
    /// Converts a centre measured from the page centre with y upwards into a top-left corner with y
    /// downwards. On a 297 x 210 page, centre (50, 20) and size 40 x 30 give X = 148.5 + 50 - 20 =
    /// 178.5 and Y = 105 - 20 - 15 = 70.
    /// </summary>
    private static ButtonArea ToArea(JsonElement b, double pageW, double pageH)
    {
        var c = b.GetProperty("centerMm");
        var s = b.GetProperty("sizeMm");
        double w = s[0].GetDouble(), h = s[1].GetDouble();
        return new ButtonArea(b.GetProperty("name").GetString()!, (pageW / 2) + c[0].GetDouble() - (w / 2), (pageH / 2) - c[1].GetDouble() - (h / 2), w, h);
    }

    private static void WriteReference(Mat print, string path)
    {
        using var small = new Mat();
        // The empty Size makes OpenCV use the factors, 4 / 10 = 0.4, so 2970 px become 1188. Area
        // interpolation averages the covered pixels, which limits aliasing in fine detail.
        Cv2.Resize(print, small, new Size(), ReferencePxPerMm / PrintPxPerMm, ReferencePxPerMm / PrintPxPerMm, InterpolationFlags.Area);
        Cv2.ImWrite(path, small, new ImageEncodingParam(ImwriteFlags.PngCompression, 9));
    }

    private static void WritePrintable(Canvas page, IReadOnlyList<ButtonArea> buttons, string basePath)
    {
        // The marks go on a copy, because the caller still owns page.Image.
        using var marked = page.Image.Clone();
        foreach (var b in buttons)
        {
            DashedRect(marked, page, b);
            // PutText takes the text's bottom-left corner, so the name stands just above the area.
            var label = page.P(b.X + 1.5, b.Y - 1.5);
            Cv2.PutText(marked, b.Name, label, HersheyFonts.HersheySimplex, 3.2 * PrintPxPerMm / 22, Palette.Vermillion, page.T(0.5), LineTypes.AntiAlias);
        }
        Cv2.ImWrite(basePath + ".png", marked, new ImageEncodingParam(ImwriteFlags.PngCompression, 9));
        Cv2.ImEncode(".jpg", marked, out var jpeg, new ImageEncodingParam(ImwriteFlags.JpegQuality, 88));
        PdfWriter.WriteJpegPage(basePath + ".pdf", jpeg, marked.Width, marked.Height, page.WidthMm, page.HeightMm);
    }

    /// <summary>
    /// Each 6 mm step along an edge is a 3.5 mm dash and a 2.5 mm gap, and each edge starts afresh
    /// with a dash at its corner.
    /// </summary>
    private static void DashedRect(Mat img, Canvas page, ButtonArea b)
    {
        (double X, double Y)[] corners = [(b.X, b.Y), (b.X + b.W, b.Y), (b.X + b.W, b.Y + b.H), (b.X, b.Y + b.H)];
        for (var k = 0; k < 4; k++)
        {
            var (x0, y0) = corners[k];
            var (x1, y1) = corners[(k + 1) % 4];
            var len = Math.Sqrt(((x1 - x0) * (x1 - x0)) + ((y1 - y0) * (y1 - y0)));
            for (double d = 0; d < len; d += 6)
            {
                // Cuts the last dash at the corner: on a 20 mm edge it runs from 18 to 20, not to
                // 21.5.
                var e = Math.Min(len, d + 3.5);
                Cv2.Line(img, page.P(x0 + ((x1 - x0) * d / len), y0 + ((y1 - y0) * d / len)), page.P(x0 + ((x1 - x0) * e / len), y0 + ((y1 - y0) * e / len)), Palette.Vermillion, page.T(0.6), LineTypes.AntiAlias);
            }
        }
    }
}
