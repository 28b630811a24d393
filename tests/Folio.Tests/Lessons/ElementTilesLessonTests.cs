/*
 * Checks that the element tiles scene speaks and captions its narration, that its named one-shot
 * sounds play on request, and that the stroke font can draw every English letter.
 */
using Folio.audio;
using Folio.lessons.models;

namespace Folio.Tests.Lessons;

public class ElementTilesLessonTests
{
    [Fact]
    public void Play_speaks_the_narration_with_captions_and_the_one_shots_are_ready_for_the_buttons()
    {
        using var lesson = new LessonFixture("element_tiles");
        var sounds = lesson.Find("ElementTiles").GetComponent<ClipSounds>()!;

        lesson.Tap(lesson.Play);
        lesson.Host.Run(1);
        Assert.True(lesson.Voice!.IsPlaying);
        Assert.Equal("An element is a substance made of only one kind of atom.", lesson.Caption);

        foreach (var name in (string[])["whoosh", "tile_click"])
        {
            sounds.PlaySound(name);
            // Single fails if a sound name matches no source or several, so each one-shot needs
            // exactly one source object of that name.
            Assert.True(sounds.sources.Single(s => s!.SceneObject.Name == name)!.IsPlaying, name);
        }
    }

    [Fact]
    public void Every_letter_of_the_alphabet_is_drawn_so_element_names_are_whole()
    {
        foreach (var letter in "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ")
        {
            // Builds letters one at a time, so a missing glyph is named in the failure.
            Assert.True(StrokeText.Build(letter.ToString(), 1f, Palette.BLK).Triangles.Length > 0, $"'{letter}' draws nothing");
        }
    }
}
