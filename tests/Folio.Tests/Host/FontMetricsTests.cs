/*
 * Checks the letter widths and line heights that FontMetrics reads from the bytes of a font file,
 * and the errors for bytes it cannot use. The real fonts come from the repository's content
 * folder, found relative to this source file.
 */
using System.Runtime.CompilerServices;
using Folio.Platform.Desktop.Interface;

namespace Folio.Tests.Host;

public class FontMetricsTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, and three folders up from its own is the
    /// repository root. Moving the file to another depth breaks the lookup.
    /// </summary>
    private static string FontFile(string name, [CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content", "fonts", name));

    [Theory]
    [InlineData("NotoSans-Regular.ttf", ' ', 0.260f)]
    [InlineData("NotoSans-Regular.ttf", 'A', 0.639f)]
    [InlineData("NotoSans-Regular.ttf", 'i', 0.258f)]
    [InlineData("NotoSans-Regular.ttf", 'm', 0.935f)]
    [InlineData("NotoSans-Regular.ttf", 'é', 0.564f)]
    [InlineData("NotoSans-Regular.ttf", 'ő', 0.605f)]
    [InlineData("NotoSans-Regular.ttf", '…', 0.791f)]
    [InlineData("NotoSans-Bold.ttf", 'm', 0.982f)]
    [InlineData("NotoSans-Bold.ttf", 'W', 0.967f)]
    public void Advances_come_from_the_font_file_in_ems(string file, char c, float expected)
    {
        var metrics = FontMetrics.Read(File.ReadAllBytes(FontFile(file)), file);
        Assert.Equal(expected, metrics.Advance(c), 1e-6f);
    }

    [Fact]
    public void Line_metrics_and_the_fallback_for_missing_letters()
    {
        var metrics = FontMetrics.Read(File.ReadAllBytes(FontFile("NotoSans-Regular.ttf")), "regular");
        Assert.Equal(1.069f, metrics.Ascent, 1e-6f);
        Assert.Equal(0.293f, metrics.Descent, 1e-6f);
        // 0x4E2D is a Chinese character the font lacks, so it gets the width of the question mark.
        Assert.Equal(metrics.Advance('?'), metrics.Advance(0x4E2D));
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_named_in_the_error()
    {
        var e = Assert.Throws<InvalidDataException>(() => FontMetrics.Read(new byte[64], "broken.ttf"));
        Assert.StartsWith("broken.ttf: no 'head' table", e.Message, StringComparison.Ordinal);
        // The first 2000 bytes are a real font's beginning with the rest missing. Which part is
        // reported is left open; the given name must come first.
        var cut = File.ReadAllBytes(FontFile("NotoSans-Regular.ttf"))[..2000];
        Assert.StartsWith("cut.ttf:", Assert.Throws<InvalidDataException>(() => FontMetrics.Read(cut, "cut.ttf")).Message, StringComparison.Ordinal);
    }
}
