using System.Numerics;

namespace Folio.Platform.UI;

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldItalic,
}

/// <summary>What a text's size depends on besides its characters.</summary>
public readonly record struct TextStyle(int FontSize, FontStyle FontStyle, float LineSpacing, string? Font);

/// <summary>
/// Measures laid-out text for layouts. The desktop backend measures with its fonts; headless runs use
/// <see cref="ApproximateTextMeasurer"/>. Sizes are in canvas units, font sizes in canvas units too.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The size of <paramref name="text"/> wrapped at <paramref name="wrapWidth"/> (no wrapping when 0 or less).</summary>
    Vector2 Measure(string text, in TextStyle style, float wrapWidth);
}

/// <summary>
/// A measurer for runs without fonts: every character advances by a fixed fraction of the font size,
/// lines wrap greedily at spaces, and words longer than a line are broken.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <summary>Advance of one character as a fraction of the font size.</summary>
    public float Advance { get; init; } = 0.5f;

    /// <summary>Height of one line as a fraction of the font size, before the text's line spacing.</summary>
    public float LineHeight { get; init; } = 1.2f;

    public Vector2 Measure(string text, in TextStyle style, float wrapWidth)
    {
        var advance = style.FontSize * Advance;
        if (text.Length == 0 || advance <= 0)
        {
            return Vector2.Zero;
        }
        var lineChars = wrapWidth > 0 ? Math.Max(1, (int)MathF.Floor((wrapWidth / advance) + 1e-4f)) : int.MaxValue;
        var lines = 0;
        var widest = 0;
        var rest = text.AsSpan();
        while (true)
        {
            var end = rest.IndexOf('\n');
            var paragraph = end < 0 ? rest : rest[..end];
            MeasureParagraph(paragraph, lineChars, ref lines, ref widest);
            if (end < 0)
            {
                break;
            }
            rest = rest[(end + 1)..];
        }
        return new Vector2(widest * advance, lines * style.FontSize * LineHeight * style.LineSpacing);
    }

    private static void MeasureParagraph(ReadOnlySpan<char> paragraph, int lineChars, ref int lines, ref int widest)
    {
        var current = 0;
        var started = false;
        var rest = paragraph;
        while (true)
        {
            var space = rest.IndexOf(' ');
            var word = space < 0 ? rest.Length : space;
            if (!started)
            {
                started = true;
                lines++;
                current = Place(word, lineChars, ref lines);
            }
            else if (current + 1 + word <= lineChars)
            {
                current += 1 + word;
            }
            else
            {
                widest = Math.Max(widest, current);
                lines++;
                current = Place(word, lineChars, ref lines);
            }
            if (space < 0)
            {
                break;
            }
            rest = rest[(space + 1)..];
        }
        widest = Math.Max(widest, current);
    }

    /// <summary>Starts a line with a word, breaking it over further lines when it is longer than a line.</summary>
    private static int Place(int word, int lineChars, ref int lines)
    {
        if (word <= lineChars)
        {
            return word;
        }
        lines += (word - 1) / lineChars;
        var last = word % lineChars;
        return last == 0 ? lineChars : last;
    }
}
