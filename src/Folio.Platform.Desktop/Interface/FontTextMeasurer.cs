using System.Numerics;
using Folio.Platform.UI;

namespace Folio.Platform.Desktop.Interface;

/// <summary>
/// Measures text with the interface fonts' exact advances and the same line breaking the drawing uses,
/// so a label sized to its text holds it at any scale. Needs no window: the metrics come from the files.
/// </summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly InterfaceFonts fonts;
    private readonly List<TextLine> lines = [];

    public FontTextMeasurer(InterfaceFonts fonts) => this.fonts = fonts;

    public Vector2 Measure(string text, in TextStyle style, float wrapWidth)
    {
        if (string.IsNullOrEmpty(text) || style.FontSize <= 0)
        {
            return Vector2.Zero;
        }
        var metrics = fonts.Face(style.FontStyle, style.Font).Metrics;
        var widest = TextLayout.Break(text, new EmAdvances(metrics, style.FontSize), wrapWidth, lines);
        return new Vector2(widest, lines.Count * LineHeight(metrics, style.FontSize, style.LineSpacing));
    }

    /// <summary>Height of one line: the face's ascent and descent at <paramref name="size"/>, times the label's line spacing.</summary>
    public static float LineHeight(FontMetrics metrics, float size, float lineSpacing) =>
        (metrics.Ascent + metrics.Descent) * size * (lineSpacing > 0 ? lineSpacing : 1f);

    /// <summary>Advances at one size straight from the metrics (no rasterised glyphs needed).</summary>
    public readonly struct EmAdvances(FontMetrics metrics, float size) : IGlyphAdvances
    {
        public float Advance(int codepoint) => metrics.Advance(codepoint) * size;
    }
}
