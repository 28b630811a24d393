/*
 * Checks that the lesson records agree with everything that refers to them: the catalogue's
 * topics, the scene list, the AR pages, the sound files and the lists kept by the audio and
 * thumbnail tools. Most tests read the real content folder through one shared source and compare
 * names in both directions, so a missing entry and a surplus one both show up. One theory goes
 * further and opens each on-screen lesson, pressing Play and then stopping it. The last test
 * breaks a copy of the content to pin the wording of the reports.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Folio.Platform.Audio;
using Folio.Platform.Content;
using Folio.Platform.Scenes;
using Folio.audio;
using Folio.lessons;
using Folio.menu;
using Folio.platform;
using Folio.scenes;

namespace Folio.Tests.Lessons;

/// <summary>Every way to a lesson leads to a lesson that opens: catalogue → scene → record → model, sounds and pictures.</summary>
public partial class LessonRecordTests
{
    /// <summary>
    /// Shared by the tests that read the content folder as it stands. The test that alters the
    /// scene list makes a source of its own.
    /// </summary>
    private static readonly ContentSceneSource Source = FolioContent.Scenes(Repository.Content);

    /// <summary>
    /// Lessons without an AR page, which open as scenes of their own. Those with a page are checked
    /// against the AR content list instead.
    /// </summary>
    public static TheoryData<string> ScreenLessons => [.. LessonRegistry.Records.Where(l => l.ArPage is null).Select(l => l.SceneName)];

    [Fact]
    public void Every_catalogue_topic_reaches_a_lesson_of_its_book_and_every_lesson_is_in_one_book()
    {
        Assert.Empty(LessonLinks.Check(Source.Library, Source.SceneNames));

        // Remembers which lessons the topics reached, so that the second loop can find a record no
        // topic leads to.
        var shelved = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (data, _) in HomeScene.Books)
        {
            // The book's identity is its file name: data/life_sciences.json gives "life_sciences",
            // which must equal the Book of the lesson's record.
            var book = Path.GetFileNameWithoutExtension(data);
            foreach (var topic in Source.Library.Load<TopicMenuData>(data).Topics.Where(t => t.IsPlayable))
            {
                var scene = topic.Scene.SceneName;
                // Such a topic opens the shared AR scene, not one lesson, so there is no record to
                // look up. Its lessons are matched by page and model in the loop below.
                if (scene == ArPagesScene.Name)
                {
                    continue;
                }
                var lesson = LessonRegistry.Find(scene);
                Assert.True(lesson is not null, $"{data}: \"{topic.TopicName}\" opens '{scene}', which has no lesson record");
                // A record has one Book, so a lesson listed in two different books fails here for
                // one of them.
                Assert.Equal(book, lesson.Book);
                shelved[scene] = book;
            }
        }
        foreach (var lesson in LessonRegistry.Records)
        {
            if (lesson.ArPage is null)
            {
                Assert.True(shelved.ContainsKey(lesson.SceneName), $"'{lesson.SceneName}' is in no book of the catalogue");
            }
            else
            {
                Assert.Contains(ArContentScenes.Lessons, page => page.Target == lesson.ArPage && page.Model == lesson.SceneName);
            }
        }
    }

    [Fact]
    public void Every_lesson_has_its_narration_cues_and_sounds_in_the_content_folder()
    {
        foreach (var lesson in LessonRegistry.Records)
        {
            // Narration is optional. Where it is present, the audio must load and its cue sheet
            // must hold at least one cue.
            if (lesson.Narration is { } narration)
            {
                Assert.True(Source.Library.Load<AudioClip>(lesson.NarrationPath!).Length > 5, lesson.SceneName);
                var cues = Source.Library.Load<CueSheet>(LessonRecord.CuesPath(narration));
                Assert.NotEmpty(cues.Cues);
            }
            // Effects are checked for existence only and are not loaded.
            foreach (var sfx in lesson.Loops.Concat(lesson.Sounds))
            {
                Assert.True(File.Exists(Path.Combine(Repository.Content, LessonRecord.EffectPath(sfx))), $"{lesson.SceneName}: no sound '{sfx}'");
            }
        }
    }

    [Fact]
    public void The_audio_and_thumbnail_tools_make_what_the_records_use()
    {
        using var audio = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repository.Root, "tools/audio/lessons-audio.json")));
        // Keyed by scene name, so an entry listed twice for one scene throws here.
        var made = audio.RootElement.GetProperty("lessons").EnumerateArray().ToDictionary(e => e.GetProperty("scene").GetString()!);
        foreach (var lesson in LessonRegistry.Records)
        {
            Assert.True(made.TryGetValue(lesson.SceneName, out var entry), $"the audio tool makes nothing for '{lesson.SceneName}'");
            // Both sides are joined and sorted, so neither the order nor the split between loops
            // and single sounds matters, but a missing, extra or repeated name does.
            var tool = Names(entry, "loops").Concat(Names(entry, "oneShots")).Order(StringComparer.Ordinal);
            Assert.Equal(tool, lesson.Loops.Concat(lesson.Sounds).Order(StringComparer.Ordinal));
        }
        // The loop above finds lessons the tool lacks; comparing the full key lists also finds
        // entries for lessons that no longer have a record.
        Assert.Equal(LessonRegistry.SceneNames.Order(StringComparer.Ordinal), made.Keys.Order(StringComparer.Ordinal));

        var thumbnails = File.ReadAllText(Path.Combine(Repository.Root, "tools/thumbnails/make-thumbnails"));
        // Reads the names out of the script's text: LESSONS = ["eye", "heart"] yields eye and
        // heart. If the list is not found the result is empty, and the comparison below fails.
        var listed = QuotedNames().Matches(ThumbnailList().Match(thumbnails).Groups[1].Value).Select(m => m.Groups[1].Value);
        Assert.Equal(LessonRegistry.Records.Where(l => l.ArPage is null).Select(l => l.SceneName).Order(StringComparer.Ordinal), listed.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(ScreenLessons))]
    public void The_lesson_opens_with_its_interface_play_starts_its_sound_without_a_fault_and_stop_silences_and_freezes_it(string sceneName)
    {
        using var lesson = new LessonFixture(sceneName);
        Assert.False(lesson.Host.Engine.Log.Recent.Any(l => l.Contains("error", StringComparison.OrdinalIgnoreCase)), string.Join("\n", lesson.Host.Engine.Log.Recent));

        lesson.Tap(lesson.Play);
        lesson.Host.Run(3);
        var sound = lesson.Sound;
        Assert.True(sound.playBtnState, $"{sceneName}: Play did not reach the sound manager");
        // Either the narration or any one effect is enough. A lesson without a voice or without
        // effects counts that source as silent.
        var playing = (sound.voice?.IsPlaying ?? false) || (sound.sfx?.Any(s => s is { IsPlaying: true }) ?? false);
        Assert.True(playing, $"{sceneName}: nothing is heard after Play");
        Assert.DoesNotContain(lesson.Host.Engine.Log.Recent, l => l.Contains("threw", StringComparison.OrdinalIgnoreCase) || l.Contains("exception", StringComparison.OrdinalIgnoreCase));

        // The button that stops the lesson is the one named "Replay".
        lesson.Tap(lesson.Button("Replay"));
        Assert.False((sound.voice?.IsPlaying ?? false) || (sound.sfx?.Any(s => s is { IsPlaying: true }) ?? false), $"{sceneName}: Stop left a sound playing");
        var parts = lesson.Find(LessonRegistry.Find(sceneName)!.RootName).GetComponentsInChildren<Folio.Platform.Rendering.Renderer>().Select(r => r.Transform).ToList();
        Assert.NotEmpty(parts);
        // World matrices are taken right after the stop and compared a second later by index, so
        // both lists must come from the same ordered parts. World space also catches a part
        // carried along by a moving parent.
        var still = parts.Select(t => t.LocalToWorldMatrix).ToList();
        lesson.Host.Run(1);
        var moved = parts.Where((t, i) => !Near(t.LocalToWorldMatrix, still[i])).Select(t => t.SceneObject.Name).ToList();
        Assert.True(moved.Count == 0, $"{sceneName}: after Stop these still move: {string.Join(", ", moved)}");
    }

    /// <summary>
    /// Adds up the differences of the first three columns, which hold rotation, scale and, in the
    /// fourth row, position. The last column is constant for such transforms. A shift of 0.001
    /// along x already exceeds the limit.
    /// </summary>
    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        var d = a - b;
        return MathF.Abs(d.M11) + MathF.Abs(d.M12) + MathF.Abs(d.M13) + MathF.Abs(d.M21) + MathF.Abs(d.M22) + MathF.Abs(d.M23)
            + MathF.Abs(d.M31) + MathF.Abs(d.M32) + MathF.Abs(d.M33) + MathF.Abs(d.M41) + MathF.Abs(d.M42) + MathF.Abs(d.M43) < 1e-4f;
    }

    [Fact]
    public void A_lesson_or_topic_that_leads_nowhere_is_named_in_one_line_and_the_rest_still_opens()
    {
        using var folder = new ContentFolderCopy();
        var list = Path.Combine(folder.Root, ContentSceneSource.SceneListPath);
        // Renames the scene in the copied list only, so the record and the topic still ask for
        // 'eye' and both links break.
        File.WriteAllText(list, File.ReadAllText(list).Replace("\"name\": \"eye\"", "\"name\": \"eyes\"", StringComparison.Ordinal));
        var source = FolioContent.Scenes(folder.Root);

        var problems = LessonLinks.Check(source.Library, source.SceneNames);

        // The order is part of the check: the lesson's own line comes before the topic's.
        Assert.Equal(
            [
                "lesson 'eye' (\"How the eye sees\") cannot be opened: 'eye' is not in scenes/scenes.json",
                "data/life_sciences.json: the topic \"The eye\" opens 'eye', which is not in scenes/scenes.json",
            ],
            problems);
        // The same broken source must still open a lesson that the change did not touch.
        using var host = new HeadlessHost(source);
        Assert.NotNull(host.Scenes.LoadScene("heart"));
    }

    private static IEnumerable<string> Names(JsonElement entry, string property) =>
        entry.GetProperty(property).EnumerateArray().Select(e => e.GetString()!);

    /// <summary>
    /// Singleline lets the dot match line breaks, so the list may span several lines, and the lazy
    /// group ends at the first closing bracket.
    /// </summary>
    [GeneratedRegex(@"LESSONS = \[(.*?)\]", RegexOptions.Singleline)]
    private static partial Regex ThumbnailList();

    /// <summary>
    /// Accepts lower-case letters and underscores only. A scene name with a digit would be missed
    /// here and make the thumbnail comparison fail.
    /// </summary>
    [GeneratedRegex("\"([a-z_]+)\"")]
    private static partial Regex QuotedNames();
}
