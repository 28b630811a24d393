/*
 * Reads the audio data file once and uses it both to list the test cases and to supply the
 * expected values. Each case decodes its Ogg Vorbis files from start to finish through Measure,
 * which also rejects files with the wrong format, no samples, near silence or full-scale peaks.
 * The narration test then compares the measured length and the data file's sentences with the cue
 * file, and the sound test compares each effect's length with the one stated for it.
 */
using System.Text.Json;
using NVorbis;

namespace Folio.Tests.Content;

/// <summary>
/// Checks the committed audio under content/audio against the data file it is made from
/// (tools/audio/lessons-audio.json), so a lesson never ships with a missing sound or captions that
/// disagree with the voice.
/// </summary>
public sealed class AudioContentTests
{
    private const int SampleRate = 44100;
    /// <summary>
    /// In seconds; used for the voice against its cue file and for each effect against its stated
    /// length.
    /// </summary>
    private const double LengthTolerance = 0.02;

    private static readonly string RepoRoot = Repository.Root;
    private static readonly string AudioRoot = Path.Combine(RepoRoot, "content", "audio");
    /// <summary>
    /// Static fields are initialised in the order they are written, and ReadData uses RepoRoot, so
    /// this has to stay below it; above it, the path would be built from null and the whole class
    /// would fail to load.
    /// </summary>
    private static readonly JsonElement Data = ReadData();
    /// <summary>
    /// The web defaults match property names without regard to case, so camel-case names in the cue
    /// files fill the records below.
    /// </summary>
    private static readonly JsonSerializerOptions CueJson = new(JsonSerializerDefaults.Web);

    public static TheoryData<string> NarrationNames
    {
        get
        {
            var names = new TheoryData<string>();
            foreach (var lesson in Data.GetProperty("lessons").EnumerateArray())
            {
                foreach (var narration in lesson.GetProperty("narration").EnumerateArray())
                {
                    names.Add(narration.GetProperty("name").GetString()!);
                }
            }
            return names;
        }
    }

    /// <summary>Every lesson scene, and "shared" for the sounds every scene and the menu use.</summary>
    public static TheoryData<string> SoundSets
    {
        get
        {
            var sets = new TheoryData<string> { "shared" };
            foreach (var lesson in Data.GetProperty("lessons").EnumerateArray())
            {
                sets.Add(lesson.GetProperty("scene").GetString()!);
            }
            return sets;
        }
    }

    [Theory]
    [MemberData(nameof(NarrationNames))]
    public void Narration_has_a_voice_file_and_one_cue_per_sentence_inside_it(string name)
    {
        var sentences = FindNarration(name).GetProperty("sentences").EnumerateArray().Select(s => s.GetString()).ToArray();
        var voiceSeconds = Measure(Path.Combine(AudioRoot, "narration", name + ".ogg"));

        var cuePath = Path.Combine(AudioRoot, "narration", name + ".cues.json");
        Assert.True(File.Exists(cuePath), $"missing {cuePath}");
        var cues = JsonSerializer.Deserialize<CueFile>(File.ReadAllText(cuePath), CueJson)!;
        // The cue file's Scene holds the narration's name, not the lesson's scene name.
        Assert.Equal(name, cues.Scene);
        Assert.Equal(voiceSeconds, cues.Length, LengthTolerance);
        // Compares count, order and exact text together, so a reworded or reordered sentence needs
        // its cue file made again.
        Assert.Equal(sentences, cues.Cues.Select(c => c.Text));

        // Starting at zero also rejects a negative first start. Cues may touch but not overlap:
        // after one that ends at 1.5 s, a start of 1.5 passes and 1.4 fails.
        var previousEnd = 0.0;
        foreach (var cue in cues.Cues)
        {
            Assert.True(cue.Start >= previousEnd, $"{name}: cue \"{cue.Text}\" starts at {cue.Start} s, before the last one ends ({previousEnd} s)");
            Assert.True(cue.End > cue.Start, $"{name}: cue \"{cue.Text}\" ends at {cue.End} s, not after its start ({cue.Start} s)");
            previousEnd = cue.End;
        }
        Assert.True(previousEnd <= cues.Length, $"{name}: the last cue ends at {previousEnd} s, past the voice's {cues.Length} s");
    }

    [Theory]
    [MemberData(nameof(SoundSets))]
    public void Every_sound_a_scene_names_is_made_at_its_stated_length(string set)
    {
        var effects = Data.GetProperty("effects");
        // "shared" is a list at the top of the data file, whereas a lesson splits its sounds into
        // loops and one-shots, which are checked alike.
        var names = set == "shared"
            ? Names(Data.GetProperty("shared"))
            : Names(FindLesson(set).GetProperty("loops")).Concat(Names(FindLesson(set).GetProperty("oneShots")));
        foreach (var name in names)
        {
            Assert.True(effects.TryGetProperty(name, out var effect), $"{set} names the effect \"{name}\", which the data file does not define");
            var seconds = Measure(Path.Combine(AudioRoot, "sfx", name + ".ogg"));
            Assert.Equal(effect.GetProperty("seconds").GetDouble(), seconds, LengthTolerance);
        }

        // The menu music has no entry among the effects, so it is checked with the shared set,
        // against a range rather than an exact length.
        if (set == "shared")
        {
            var musicSeconds = Measure(Path.Combine(AudioRoot, "music", "menu.ogg"));
            Assert.InRange(musicSeconds, 30.0, 60.0);
        }
    }

    /// <summary>Decodes the whole file (so a damaged stream fails here rather than in a lesson) and returns its length in seconds.</summary>
    private static double Measure(string path)
    {
        Assert.True(File.Exists(path), $"missing {path}");
        using var reader = new VorbisReader(path);
        // With a single channel one sample is one frame; a stereo file would make the count below,
        // and so the length, twice too large.
        Assert.Equal(1, reader.Channels);
        Assert.Equal(SampleRate, reader.SampleRate);

        var buffer = new float[4096];
        long frames = 0;
        double sumOfSquares = 0;
        float peak = 0;
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            for (var i = 0; i < read; i++)
            {
                peak = Math.Max(peak, Math.Abs(buffer[i]));
                // Widened to double before multiplying, so that squares of quiet samples keep
                // their precision over a long file.
                sumOfSquares += buffer[i] * (double)buffer[i];
            }
            frames += read;
        }

        // Comes before the division: with no frames the mean would be NaN, and the file would be
        // reported as silent instead of empty.
        Assert.True(frames > 0, $"{path} holds no samples");
        var rms = Math.Sqrt(sumOfSquares / frames);
        Assert.True(rms > 0.001, $"{path} is silent (rms {rms:F5})");
        Assert.True(peak < 0.999f, $"{path} reaches full scale (peak {peak:F4})");
        // The cast keeps the fraction: 66150 frames give 1.5 s, where whole-number division would
        // give 1.
        return (double)frames / SampleRate;
    }

    private static IEnumerable<string> Names(JsonElement list) => list.EnumerateArray().Select(e => e.GetString()!);

    private static JsonElement FindLesson(string scene) =>
        Data.GetProperty("lessons").EnumerateArray().Single(l => l.GetProperty("scene").GetString() == scene);

    /// <summary>
    /// Single throws on no match and on two, so narration names have to be unique across all
    /// lessons, not just within one.
    /// </summary>
    private static JsonElement FindNarration(string name) =>
        Data.GetProperty("lessons").EnumerateArray()
            .SelectMany(l => l.GetProperty("narration").EnumerateArray())
            .Single(n => n.GetProperty("name").GetString() == name);

    private static JsonElement ReadData()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoRoot, "tools", "audio", "lessons-audio.json")));
        // Cloned because the document is disposed on return, and its elements cannot be read after
        // that.
        return document.RootElement.Clone();
    }


    private sealed record CueFile(string Scene, double Length, Cue[] Cues);

    private sealed record Cue(double Start, double End, string Text);
}
