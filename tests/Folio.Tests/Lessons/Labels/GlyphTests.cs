using Folio.Platform.UI;
using Folio.lessons;
using Folio.lessons.models;

namespace Folio.Tests.Lessons.Labels;

/// <summary>Every character a lesson shows is drawn by a glyph of its own: none comes out blank, as '?' or as a gap.</summary>
public class GlyphTests
{
    public static TheoryData<string> Lessons => [.. LessonRegistry.SceneNames];

    [Theory]
    [MemberData(nameof(Lessons))]
    public void Every_text_of_the_lesson_is_in_the_interface_font(string sceneName)
    {
        using var lesson = new LabelScene(sceneName, frames: 1);

        var lacking = new List<string>();
        foreach (var root in lesson.Scene.GetRootObjects())
        {
            foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
            {
                var face = LabelScene.Fonts.Face(text.FontStyle, text.Font).Metrics;
                var missing = new string([.. text.Value.Where(c => !char.IsWhiteSpace(c) && !face.Has(c)).Distinct()]);
                if (missing.Length > 0)
                {
                    lacking.Add($"'{text.SceneObject.Name}' (\"{text.Value}\") lacks '{missing}'");
                }
            }
        }

        Assert.True(lacking.Count == 0, $"{sceneName}: " + string.Join("; ", lacking));
    }

    [Fact]
    public void The_line_font_draws_every_letter_and_digit()
    {
        const string all = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+-.° ";

        Assert.Equal("", StrokeText.Missing(all));
    }

    [Theory]
    [InlineData("Hydrogen", "")]
    [InlineData("Fluorine", "")]
    [InlineData("Phosphorus", "")]
    [InlineData("H₂O!", "₂!")]
    [InlineData("a→b→c", "→")]
    public void Missing_names_each_character_the_line_font_lacks_once(string text, string missing) =>
        Assert.Equal(missing, StrokeText.Missing(text));

    [Fact]
    public void Lettering_with_a_character_the_line_font_lacks_is_refused_with_the_text_named()
    {
        var error = Assert.Throws<ArgumentException>(() => StrokeText.Build("Ne→on", 0.1f, Palette.BLK));

        Assert.Contains("'→'", error.Message, StringComparison.Ordinal);
        Assert.Contains("\"Ne→on\"", error.Message, StringComparison.Ordinal);
    }
}
