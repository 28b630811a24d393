/*
 * Checks that the characters a pupil can see have a glyph to draw them. Three tests collect text
 * from loaded scenes, from the catalogue JSON and from the narration cue files, then pass each
 * string with a font's metrics to the private Missing helper. They gather what is lacking in a
 * list and assert only at the end, so one run reports all the gaps in a scene or folder. The last
 * tests cover the separate line font, where StrokeText has its own Missing and refuses text in
 * Build.
 */
using System.Text.Json;
using Folio.Platform.Desktop.Interface;
using Folio.Platform.UI;
using Folio.lessons;
using Folio.lessons.models;

namespace Folio.Tests.Lessons.Labels;

/// <summary>Every character a lesson shows is drawn by a glyph of its own: none comes out blank, as '?' or as a gap.</summary>
public class GlyphTests
{
    /// <summary>Every lesson, and the other scenes a pupil can open.</summary>
    public static TheoryData<string> Scenes => [.. LessonRegistry.SceneNames, "moon_window", "moon_explorer", "galaxy"];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_text_of_the_scene_is_in_the_interface_font(string sceneName)
    {
        // The scene is stepped one frame after loading, so text set during that frame is read too.
        using var lesson = new LabelScene(sceneName, frames: 1);

        var lacking = new List<string>();
        foreach (var root in lesson.Scene.GetRootObjects())
        {
            // Inactive texts count as well, because a label hidden now may be shown later by a
            // button.
            foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
            {
                // The face is looked up for each text, since style and font can differ between
                // texts and a glyph in one face says nothing about another.
                var face = LabelScene.Fonts.Face(text.FontStyle, text.Font).Metrics;
                var missing = Missing(face, text.Value);
                if (missing.Length > 0)
                {
                    lacking.Add($"'{text.SceneObject.Name}' (\"{text.Value}\") lacks '{missing}'");
                }
            }
        }

        Assert.True(lacking.Count == 0, $"{sceneName}: " + string.Join("; ", lacking));
    }

    /// <summary>The books' and topics' names the menu shows, from the catalogue files.</summary>
    [Fact]
    public void Every_name_in_the_catalogue_is_in_the_interface_font()
    {
        var face = LabelScene.Fonts.Face(FontStyle.Bold).Metrics;

        var lacking = new List<string>();
        var files = Directory.GetFiles(Path.Combine(Repository.Content, "data"), "*.json");
        foreach (var file in files)
        {
            using var catalogue = JsonDocument.Parse(File.ReadAllBytes(file));
            // Files without a Topics field are skipped. Once Topics is there, TopicTitle and each
            // TopicName must exist too, or GetProperty throws and the test fails.
            if (!catalogue.RootElement.TryGetProperty("fields", out var fields) || !fields.TryGetProperty("Topics", out var topics))
            {
                continue;
            }
            // The title is put in front of the topic names so that both go through the same check.
            foreach (var text in topics.EnumerateArray().Select(t => t.GetProperty("TopicName").GetString()!).Prepend(fields.GetProperty("TopicTitle").GetString()!))
            {
                var missing = Missing(face, text);
                if (missing.Length > 0)
                {
                    lacking.Add($"{Path.GetFileName(file)}: \"{text}\" lacks '{missing}'");
                }
            }
        }

        Assert.True(lacking.Count == 0, string.Join("; ", lacking));
    }

    /// <summary>The captions are set one sentence at a time while the voice plays, so they are read from the cue files.</summary>
    [Fact]
    public void Every_caption_is_in_the_interface_font()
    {
        var face = LabelScene.Fonts.Face(FontStyle.Normal).Metrics;

        var lacking = new List<string>();
        var files = Directory.GetFiles(Path.Combine(Repository.Content, "audio", "narration"), "*.cues.json");
        foreach (var file in files)
        {
            using var cues = JsonDocument.Parse(File.ReadAllBytes(file));
            foreach (var cue in cues.RootElement.GetProperty("cues").EnumerateArray())
            {
                var text = cue.GetProperty("text").GetString()!;
                var missing = Missing(face, text);
                if (missing.Length > 0)
                {
                    lacking.Add($"{Path.GetFileName(file)}: \"{text}\" lacks '{missing}'");
                }
            }
        }

        // With no cue files the loop would check nothing and the list would stay empty, so an
        // empty folder has to fail here.
        Assert.NotEmpty(files);
        Assert.True(lacking.Count == 0, string.Join("; ", lacking));
    }

    /// <summary>Each character of <paramref name="text"/> that <paramref name="face"/> has no glyph for, once.</summary>
    private static string Missing(FontMetrics face, string text) => new([.. text.Where(c => !char.IsWhiteSpace(c) && !face.Has(c)).Distinct()]);

    [Fact]
    public void The_line_font_draws_every_letter_and_digit()
    {
        // The signs, the degree mark and the space must be drawable as well as the letters and
        // digits.
        const string all = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+-.° ";

        Assert.Equal("", StrokeText.Missing(all));
    }

    /// <summary>
    /// The result keeps the order of first appearance: "H₂O!" gives "₂!", and the two arrows of
    /// "a→b→c" give one.
    /// </summary>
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
        // The message must quote both the character and the whole text, so the failing label can
        // be found from the error alone.
        var error = Assert.Throws<ArgumentException>(() => StrokeText.Build("Ne→on", 0.1f, Palette.BLK));

        Assert.Contains("'→'", error.Message, StringComparison.Ordinal);
        Assert.Contains("\"Ne→on\"", error.Message, StringComparison.Ordinal);
    }
}
