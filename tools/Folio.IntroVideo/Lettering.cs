using System.Globalization;
using System.Security;
using System.Text;
using OpenCvSharp;

namespace Folio.IntroVideo;

/// <summary>One letter of a line of text, cut to its visible pixels, and where it sits in the line.</summary>
internal sealed record Glyph(Mat Picture, Point Offset);

/// <summary>How a line of text looks: Inter at a size and weight, a colour per letter (repeated), an outline.</summary>
internal sealed record LineStyle(double FontSize, int Weight, IReadOnlyList<string> Colours, string? Outline, double OutlineWidth, int Height, double Baseline);

/// <summary>
/// Renders a line of text letter by letter with rsvg-convert: each picture is the whole line laid out
/// once, with every letter but one transparent, so the letters keep the line's spacing and can fade
/// in one at a time.
/// </summary>
internal static class Lettering
{
    public static IReadOnlyList<Glyph> Render(string text, LineStyle style, string workFolder)
    {
        var glyphs = new List<Glyph>();
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsWhiteSpace(text[i]))
            {
                continue;
            }
            var name = Path.Combine(workFolder, $"{Slug(text)}_{i:00}");
            File.WriteAllText(name + ".svg", Svg(text, i, style));
            Tools.Run("rsvg-convert", ["-o", name + ".png", name + ".svg"], $"rendering letter {i} ('{text[i]}') of \"{text}\"");
            using var line = Cv2.ImRead(name + ".png", ImreadModes.Unchanged);
            if (line.Empty() || line.Channels() != 4 || line.Width != Timeline.Width || line.Height != style.Height)
            {
                throw new ToolProblem($"rsvg-convert made no {Timeline.Width}×{style.Height} picture with transparency for letter {i} of \"{text}\" ({name}.png)");
            }
            var trimmed = Layers.Trim(line)
                ?? throw new ToolProblem($"letter {i} ('{text[i]}') of \"{text}\" rendered empty: is the Inter font installed?");
            glyphs.Add(new Glyph(trimmed.Picture, trimmed.Offset));
        }
        return glyphs;
    }

    private static string Svg(string text, int shown, LineStyle style)
    {
        var c = CultureInfo.InvariantCulture;
        var svg = new StringBuilder();
        svg.Append(c, $"""<svg xmlns="http://www.w3.org/2000/svg" width="{Timeline.Width}" height="{style.Height}">""");
        svg.Append("""<defs><filter id="shadow" x="-10%" y="-30%" width="120%" height="170%" color-interpolation-filters="sRGB">""");
        svg.Append("""<feGaussianBlur in="SourceAlpha" stdDeviation="5"/><feOffset dy="5" result="blur"/>""");
        svg.Append("""<feComponentTransfer><feFuncA type="linear" slope="0.22"/></feComponentTransfer>""");
        svg.Append("""<feMerge><feMergeNode/><feMergeNode in="SourceGraphic"/></feMerge></filter></defs>""");
        svg.Append(c, $"""<text x="{Timeline.Width / 2}" y="{style.Baseline}" text-anchor="middle" font-family="Inter" font-weight="{style.Weight}" font-size="{style.FontSize}" xml:space="preserve" filter="url(#shadow)" paint-order="stroke" stroke-linejoin="round">""");
        var letter = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var colour = style.Colours[letter % style.Colours.Count];
            if (!char.IsWhiteSpace(text[i]))
            {
                letter++;
            }
            var opacity = i == shown ? 1 : 0;
            var outline = style.Outline is null ? "" : $""" stroke="{style.Outline}" stroke-width="{style.OutlineWidth.ToString(c)}" stroke-opacity="{opacity}" """;
            svg.Append(c, $"""<tspan fill="{colour}" fill-opacity="{opacity}"{outline}>{SecurityElement.Escape(text[i].ToString())}</tspan>""");
        }
        svg.Append("</text></svg>\n");
        return svg.ToString();
    }

    private static string Slug(string text) => new([.. text.Where(char.IsLetter).Take(12).Select(char.ToLowerInvariant)]);
}
