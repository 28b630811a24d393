using Folio.Platform.Desktop.Interface;

namespace Folio.Tests.Host;

public class TextLayoutTests
{
    /// <summary>Every character 10 px wide, spaces 5 px.</summary>
    private readonly struct Fixed : IGlyphAdvances
    {
        public float Advance(int codepoint) => codepoint == ' ' ? 5 : 10;
    }

    public static TheoryData<string, float, string[], float> Cases => new()
    {
        { "heart", 0, ["heart"], 50 },
        { "the heart pumps", 0, ["the heart pumps"], 140 },
        // 60 px: "the" (30) + " heart" would be 85.
        { "the heart pumps", 60, ["the", "heart", "pumps"], 50 },
        { "the heart pumps", 90, ["the heart", "pumps"], 85 },
        // Exactly full lines fit.
        { "ab cd", 45, ["ab cd"], 45 },
        { "ab cd", 44.9f, ["ab", "cd"], 20 },
        // A word longer than the line is broken between characters.
        { "photosynthesis", 40, ["phot", "osyn", "thes", "is"], 40 },
        { "a photosynthesis", 40, ["a", "phot", "osyn", "thes", "is"], 40 },
        // Line feeds always break; empty lines keep their place.
        { "one\n\ntwo", 0, ["one", "", "two"], 30 },
        // Spaces at a break and at the end add nothing.
        { "ab    cd  ", 30, ["ab", "cd"], 20 },
        { "  ab", 0, ["  ab"], 30 },
        { "", 0, [""], 0 },
        // Letters outside the basic plane are one character.
        { "a😀b", 0, ["a😀b"], 30 },
        { "été à l'école", 50, ["été à", "l'éco", "le"], 50 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lines_break_at_spaces_and_inside_overlong_words(string text, float wrap, string[] expected, float widest)
    {
        var lines = new List<TextLine>();
        var width = TextLayout.Break(text, new Fixed(), wrap, lines);
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)).ToArray());
        Assert.Equal(widest, width);
        foreach (var line in lines)
        {
            Assert.True(wrap <= 0 || line.Width <= wrap || line.Length <= 1, $"'{text.Substring(line.Start, line.Length)}' is {line.Width} px, wider than {wrap}");
        }
    }
}
