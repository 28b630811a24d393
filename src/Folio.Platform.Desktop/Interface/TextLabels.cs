using System.Text;
using Folio.Platform.UI;

namespace Folio.Platform.Desktop.Interface;

/// <summary>
/// A text label laid out for drawing: its characters decoded once into code points, broken into lines and
/// placed, kept until the label's text, style, size or width changes. Drawing it each frame decodes
/// and marshals nothing.
/// </summary>
internal sealed class LaidOutText
{
    private static readonly List<TextLine> Scratch = [];

    public int Version = -1;
    public float PixelSize;
    public float WrapWidth = -1;
    public FontStyle Style;
    public float LineSpacing;
    public SizedFont Font;
    public int[] Codepoints = new int[32];
    public float[] X = new float[32];
    public int GlyphCount;
    public readonly List<(int First, int Count, float Width)> Lines = [];
    public long LastUsed;

    public bool Matches(int version, float pixelSize, float wrapWidth, FontStyle style, float lineSpacing) =>
        version == Version && pixelSize == PixelSize && wrapWidth == WrapWidth && style == Style && lineSpacing == LineSpacing;

    /// <summary>Lays out <paramref name="text"/> at <paramref name="emPixels"/> with exact advances; <paramref name="font"/> draws it.</summary>
    public void Build(string text, FontMetrics metrics, float emPixels, SizedFont font, int version, float wrapWidth, FontStyle style, float lineSpacing)
    {
        var advances = new FontTextMeasurer.EmAdvances(metrics, emPixels);
        Version = version;
        PixelSize = emPixels;
        WrapWidth = wrapWidth;
        Style = style;
        LineSpacing = lineSpacing;
        Font = font;
        TextLayout.Break(text, advances, wrapWidth, Scratch);
        Lines.Clear();
        GlyphCount = 0;
        if (Codepoints.Length < text.Length)
        {
            Codepoints = new int[text.Length];
            X = new float[text.Length];
        }
        foreach (var line in Scratch)
        {
            var first = GlyphCount;
            var x = 0f;
            var span = text.AsSpan(line.Start, line.Length);
            while (!span.IsEmpty)
            {
                Rune.DecodeFromUtf16(span, out var rune, out var units);
                Codepoints[GlyphCount] = rune.Value;
                font.Raster.Want(rune.Value);
                X[GlyphCount] = x;
                GlyphCount++;
                x += advances.Advance(rune.Value);
                span = span[units..];
            }
            Lines.Add((first, GlyphCount - first, line.Width));
        }
    }
}

/// <summary>Laid-out labels by graphic; labels not drawn for a while are let go.</summary>
internal sealed class TextLabels
{
    private const int ForgetAfterFrames = 600;

    private readonly Dictionary<Graphic, LaidOutText> labels = new(ReferenceEqualityComparer.Instance);
    private readonly List<Graphic> stale = [];
    private long frame;

    public int Count => labels.Count;

    public LaidOutText For(Graphic graphic)
    {
        if (!labels.TryGetValue(graphic, out var label))
        {
            label = new LaidOutText();
            labels[graphic] = label;
        }
        label.LastUsed = frame;
        return label;
    }

    /// <summary>Ends a frame; every so often, forgets labels that were not drawn recently.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % ForgetAfterFrames == 0)
        {
            ForgetUsedBefore(frame - ForgetAfterFrames);
        }
    }

    /// <summary>Forgets the labels this frame did not draw.</summary>
    public void ForgetUnusedThisFrame() => ForgetUsedBefore(frame);

    private void ForgetUsedBefore(long since)
    {
        foreach (var (graphic, label) in labels)
        {
            if (label.LastUsed < since)
            {
                stale.Add(graphic);
            }
        }
        foreach (var graphic in stale)
        {
            labels.Remove(graphic);
        }
        // Emptied now, so the graphics forgotten (and the closed scenes they belong to) are not kept until the next time.
        stale.Clear();
    }
}
