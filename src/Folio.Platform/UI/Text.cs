using System.Numerics;
using Folio.Platform.Scenes;

namespace Folio.Platform.UI;

/// <summary>Where text (or a layout's children) sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A text label. Its <see cref="Version"/> grows whenever anything that changes the laid-out glyphs
/// changes (not the colour), so a backend re-shapes the text only then.
/// </summary>
public sealed class Text : Graphic
{
    [Serialized]
    private string value = "";

    [Serialized]
    private int fontSize = 14;

    [Serialized]
    private FontStyle fontStyle;

    [Serialized]
    private TextAnchor alignment;

    [Serialized]
    private bool wrap = true;

    [Serialized]
    private float lineSpacing = 1f;

    [Serialized]
    private string? font;

    private Measurement unwrapped = Measurement.None;
    private Measurement wrapped = Measurement.None;

    /// <summary>The characters shown; null is taken as "".</summary>
    public string Value
    {
        get => value;
        set => Change(ref this.value, value ?? "");
    }

    /// <summary>Font size in canvas units.</summary>
    public int FontSize
    {
        get => fontSize;
        set => Change(ref fontSize, Math.Max(0, value));
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set => Change(ref fontStyle, value);
    }

    public bool Bold
    {
        get => fontStyle is FontStyle.Bold or FontStyle.BoldItalic;
        set => FontStyle = (value, fontStyle is FontStyle.Italic or FontStyle.BoldItalic) switch
        {
            (true, true) => FontStyle.BoldItalic,
            (true, false) => FontStyle.Bold,
            (false, true) => FontStyle.Italic,
            _ => FontStyle.Normal,
        };
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => Change(ref alignment, value);
    }

    /// <summary>Lines wrap at the rectangle's width (false: they run on past it).</summary>
    public bool Wrap
    {
        get => wrap;
        set => Change(ref wrap, value);
    }

    /// <summary>Line height as a multiple of the font's own.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => Change(ref lineSpacing, value);
    }

    /// <summary>The font's name as content gives it; null for the default font.</summary>
    public string? Font
    {
        get => font;
        set => Change(ref font, value);
    }

    /// <summary>Grows with every change of the text, its font, size, style, alignment, wrapping or spacing.</summary>
    public int Version { get; private set; }

    public TextStyle Style => new(fontSize, fontStyle, lineSpacing, font);

    internal override InterfaceDrawKind Kind => InterfaceDrawKind.Text;

    internal override bool HasContent => value.Length > 0;

    /// <summary>The text's size in canvas units when wrapped at <paramref name="wrapWidth"/> (0: unwrapped), measured by the interface's measurer.</summary>
    public Vector2 Measure(float wrapWidth) => Measure(Engine.Interface.TextMeasurer, wrapWidth);

    internal Vector2 Measure(ITextMeasurer measurer, float wrapWidth)
    {
        // Layouts ask for both the unwrapped and the wrapped size every frame: each keeps its own slot.
        ref var slot = ref wrapWidth > 0 ? ref wrapped : ref unwrapped;
        if (slot.Measurer != measurer || slot.Version != Version || slot.WrapWidth != wrapWidth)
        {
            slot = new Measurement(measurer, Version, wrapWidth, measurer.Measure(value, Style, wrapWidth));
        }
        return slot.Size;
    }

    internal override void Describe(ref InterfaceDrawItem item)
    {
        item.Text = value;
        item.FontSize = fontSize;
        item.FontStyle = fontStyle;
        item.Alignment = alignment;
        item.Wrap = wrap;
        item.LineSpacing = lineSpacing;
        item.Font = font;
        item.TextVersion = Version;
    }

    internal override bool TryGetPreferredSize(InterfaceSystem system, float width, out Vector2 size)
    {
        var unwrapped = Measure(system.TextMeasurer, 0f);
        var height = wrap && width > 0 && width < unwrapped.X ? Measure(system.TextMeasurer, width).Y : unwrapped.Y;
        size = new Vector2(unwrapped.X, height);
        return true;
    }

    private readonly record struct Measurement(ITextMeasurer? Measurer, int Version, float WrapWidth, Vector2 Size)
    {
        public static Measurement None => new(null, -1, 0, default);
    }

    private void Change<T>(ref T field, T next)
    {
        if (EqualityComparer<T>.Default.Equals(field, next))
        {
            return;
        }
        field = next;
        Version++;
    }
}
