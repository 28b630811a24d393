using System.Text;

namespace Folio.Platform.Desktop.Interface;

/// <summary>Advance widths of characters in one font at one size.</summary>
public interface IGlyphAdvances
{
    /// <summary>How far the pen moves after <paramref name="codepoint"/>, in pixels.</summary>
    float Advance(int codepoint);
}

/// <summary>One laid-out line: a slice of the text and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks text into lines: at line feeds always, and, when wrapping, at spaces before a line grows past
/// the width; a word longer than a whole line is broken between characters. Spaces at a break are
/// dropped and trailing spaces add no width. Measuring and drawing share it, so text fits where it was measured.
/// </summary>
public static class TextLayout
{
    /// <summary>Fills <paramref name="lines"/> (cleared first); returns the widest line's width.</summary>
    public static float Break<T>(ReadOnlySpan<char> text, T advances, float wrapWidth, List<TextLine> lines) where T : IGlyphAdvances
    {
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        var widest = 0f;
        var start = 0;
        while (true)
        {
            var feed = text[start..].IndexOf('\n');
            var end = feed < 0 ? text.Length : start + feed;
            widest = Math.Max(widest, BreakParagraph(text, start, end, advances, wrapWidth, lines));
            if (feed < 0)
            {
                return widest;
            }
            start = end + 1;
        }
    }

    private static float BreakParagraph<T>(ReadOnlySpan<char> text, int start, int end, T advances, float wrapWidth, List<TextLine> lines) where T : IGlyphAdvances
    {
        var wrap = wrapWidth > 0;
        var widest = 0f;
        var lineStart = start;
        var lineWidth = 0f;
        // The line up to its last complete word, without the spaces after it.
        var keptEnd = start;
        var keptWidth = 0f;
        var i = start;
        while (i < end)
        {
            Rune.DecodeFromUtf16(text[i..end], out var rune, out var units);
            var advance = advances.Advance(rune.Value);
            var isSpace = rune.Value == ' ';
            if (wrap && !isSpace && lineWidth + advance > wrapWidth && i > lineStart)
            {
                if (keptEnd > lineStart)
                {
                    // Break after the last whole word; the next line starts at the word this character is in.
                    lines.Add(new TextLine(lineStart, keptEnd - lineStart, keptWidth));
                    widest = Math.Max(widest, keptWidth);
                    lineStart = SkipSpaces(text, keptEnd, end);
                    lineWidth = Width(text, lineStart, i, advances);
                }
                else
                {
                    // One word wider than the line: break it here.
                    lines.Add(new TextLine(lineStart, i - lineStart, lineWidth));
                    widest = Math.Max(widest, lineWidth);
                    lineStart = i;
                    lineWidth = 0f;
                }
                keptEnd = lineStart;
                keptWidth = 0f;
                continue;
            }
            lineWidth += advance;
            i += units;
            if (!isSpace && (i == end || text[i] == ' '))
            {
                keptEnd = i;
                keptWidth = lineWidth;
            }
        }
        if (keptEnd < lineStart)
        {
            keptEnd = lineStart;
        }
        lines.Add(new TextLine(lineStart, keptEnd - lineStart, keptWidth));
        return Math.Max(widest, keptWidth);
    }

    private static int SkipSpaces(ReadOnlySpan<char> text, int from, int end)
    {
        while (from < end && text[from] == ' ')
        {
            from++;
        }
        return from;
    }

    private static float Width<T>(ReadOnlySpan<char> text, int from, int to, T advances) where T : IGlyphAdvances
    {
        var width = 0f;
        var i = from;
        while (i < to)
        {
            Rune.DecodeFromUtf16(text[i..to], out var rune, out var units);
            width += advances.Advance(rune.Value);
            i += units;
        }
        return width;
    }
}
