/*
 * Checks text measuring against the metrics of the real font files, and the steps of the interface
 * zoom. Each measuring test wraps an InterfaceFonts in a FontTextMeasurer and compares sizes for a
 * given TextStyle and wrap width, where 0 means no wrapping. xunit makes a new instance of the
 * class for each test, so the fonts are loaded and disposed every time.
 */
using System.Runtime.CompilerServices;
using Folio.Platform.Desktop.Interface;
using Folio.Platform.UI;

namespace Folio.Tests.Host;

/// <summary>Text measured with the shipped fonts (no window needed: the metrics come from the files), and the zoom steps.</summary>
public class InterfaceTextTests : IDisposable
{
    private readonly InterfaceFonts fonts = new(FontsFolder(), new Log());

    /// <summary>
    /// The compiler fills in this source file's path, and three folders up from Host is the
    /// repository root. The tests therefore need the source tree to be where it was compiled.
    /// </summary>
    private static string FontsFolder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content", "fonts"));

    public void Dispose()
    {
        fonts.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void A_line_is_as_wide_as_its_advances_and_as_high_as_the_face()
    {
        var measurer = new FontTextMeasurer(fonts);
        var metrics = fonts.Face(FontStyle.Normal).Metrics;
        var size = measurer.Measure("Folio", new TextStyle(20, FontStyle.Normal, 1f, null), 0);
        // Advances are per unit of font size, so the width is their sum times 20, with nothing
        // added between letters.
        var expected = 20 * (metrics.Advance('F') + metrics.Advance('o') + metrics.Advance('l') + metrics.Advance('i') + metrics.Advance('o'));
        Assert.Equal(expected, size.X, 1e-3f);
        // Height comes from the face, not from the letters: 20 * 1.362 = 27.24.
        Assert.Equal(20 * (1.069f + 0.293f), size.Y, 1e-3f);
    }

    [Fact]
    public void Measured_text_scales_exactly_with_its_size()
    {
        var measurer = new FontTextMeasurer(fonts);
        const string text = "Příliš žluťoučký kůň úpěl ďábelské ódy";
        var small = measurer.Measure(text, new TextStyle(14, FontStyle.Bold, 1f, null), 0);
        var large = measurer.Measure(text, new TextStyle(42, FontStyle.Bold, 1f, null), 0);
        // 42 is three times 14, so rounding advances to whole pixels at either size would break
        // this.
        Assert.Equal(small.X * 3, large.X, 1e-2f);
        Assert.Equal(small.Y * 3, large.Y, 1e-2f);
    }

    [Fact]
    public void Wrapping_at_a_width_gives_lines_no_wider_than_it()
    {
        var measurer = new FontTextMeasurer(fonts);
        var style = new TextStyle(18, FontStyle.Normal, 1.5f, null);
        var one = measurer.Measure("The heart pumps blood around the body", style, 0);
        var wrapped = measurer.Measure("The heart pumps blood around the body", style, 120);
        Assert.True(wrapped.X <= 120, $"widest line {wrapped.X}");
        Assert.True(wrapped.Y >= 3 * one.Y, $"{wrapped.Y} is fewer than three lines of {one.Y}");
        // The third style value multiplies the line height: 18 * 1.362 * 1.5 = 36.77.
        Assert.Equal(18 * 1.362f * 1.5f, one.Y, 1e-3f);
    }

    [Fact]
    public void Bold_is_wider_than_regular_and_unknown_fonts_fall_back_with_one_line()
    {
        // A log of its own lets the test count lines. The unknown font is measured twice, gives
        // the regular size both times and may be reported only once.
        var log = new Log();
        using var withLog = new InterfaceFonts(FontsFolder(), log);
        var measurer = new FontTextMeasurer(withLog);
        var regular = measurer.Measure("minimum", new TextStyle(20, FontStyle.Normal, 1f, null), 0);
        var bold = measurer.Measure("minimum", new TextStyle(20, FontStyle.Bold, 1f, null), 0);
        Assert.True(bold.X > regular.X);
        var other = measurer.Measure("minimum", new TextStyle(20, FontStyle.Normal, 1f, "Comic"), 0);
        measurer.Measure("minimum", new TextStyle(20, FontStyle.Normal, 1f, "Comic"), 0);
        Assert.Equal(regular, other);
        Assert.Single(log.Recent, l => l.Contains("font 'Comic' is not shipped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_fonts_folder_is_named()
    {
        var e = Assert.Throws<IOException>(() => new InterfaceFonts("/nowhere/fonts", new Log()));
        Assert.Equal("interface font missing: /nowhere/fonts/NotoSans-Regular.ttf", e.Message);
    }

    /// <summary>
    /// A value between steps moves to the neighbouring step, so 1.3 goes down to 1.25 or up to 1.5.
    /// The ends hold at 0.75 and 3, and direction 0 resets to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 1.1f)]
    [InlineData(1f, -1, 0.9f)]
    [InlineData(2.5f, 1, 3f)]
    [InlineData(3f, 1, 3f)]
    [InlineData(0.75f, -1, 0.75f)]
    [InlineData(1.3f, -1, 1.25f)]
    [InlineData(1.3f, 1, 1.5f)]
    [InlineData(2.5f, 0, 1f)]
    public void Zoom_steps_from_75_to_300_percent(float current, int direction, float expected) =>
        Assert.Equal(expected, InterfaceZoom.Next(current, direction));
}
