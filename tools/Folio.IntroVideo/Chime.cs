using System.Globalization;

namespace Folio.IntroVideo;

/// <summary>
/// The intro's sound, made with sox: a soft chord under everything, a bright two-note bell when the
/// logo pops in, one rising bell per letter of the title, a sparkle under the tagline and a last chord.
/// </summary>
internal static class Chime
{
    private const string Rate = "44100";

    // A bell: the note with quieter second and third partials, dying away from its strike.
    private static readonly double[] BellPartials = [1, 2, 3];
    private static readonly double[] BellWeights = [0.7, 0.22, 0.08];

    public static void Write(string oggFile, double length, string workFolder)
    {
        var c = CultureInfo.InvariantCulture;
        var parts = new List<string>();
        void Sound(string name, double[] frequencies, double[] weights, double at, double duration, double volume, double fadeIn, double? fadeOut = null)
        {
            var file = Path.Combine(workFolder, $"note_{parts.Count:00}_{name}.wav");
            List<string> tones = [];
            List<string> mix = [];
            for (var i = 0; i < frequencies.Length; i++)
            {
                tones.Add("sine");
                tones.Add(frequencies[i].ToString("0.###", c));
                mix.Add($"{i + 1}v{weights[i].ToString("0.###", c)}");
            }
            // sox puts each tone of a synth in a channel of its own; remix weighs them into one.
            // -R seeds sox's dither the same way every run, so the same code gives the same sound.
            Tools.Run("sox", [
                "-R",
                "-n", "-r", Rate, "-c", frequencies.Length.ToString(c), file,
                "synth", duration.ToString("0.###", c), .. tones,
                "remix", string.Join(',', mix),
                "fade", "l", fadeIn.ToString("0.###", c), duration.ToString("0.###", c), (fadeOut ?? (duration - fadeIn)).ToString("0.###", c),
                "vol", volume.ToString("0.###", c),
                "pad", at.ToString("0.###", c),
            ], $"making the sound {name} of the intro");
            parts.Add(file);
        }
        void Bell(string note, double at, double duration, double volume) =>
            Sound(note, [.. BellPartials.Select(p => p * Hertz(note))], BellWeights, at, duration, volume, 0.006);

        // A quiet C major chord that swells in and out.
        Sound("pad", [Hertz("C4"), Hertz("E4"), Hertz("G4")], [0.4, 0.3, 0.3], 0, length, 0.3, 1.2, fadeOut: 1.5);

        // The logo's pop: a fifth, the upper note a moment later.
        Bell("G5", Timeline.LogoIn + 0.1, 1.8, 0.5);
        Bell("C6", Timeline.LogoIn + 0.2, 1.8, 0.45);

        // The title: C major pentatonic up the five letters.
        string[] rising = ["C6", "D6", "E6", "G6", "A6"];
        for (var i = 0; i < rising.Length; i++)
        {
            Bell(rising[i], Timeline.TitleIn + (i * Timeline.TitleLetterGap), 1.2, 0.32);
        }

        // The tagline: a light sparkle of high notes, then a chord to finish.
        string[] sparkle = ["E7", "G7", "C7", "E7", "G7", "C8"];
        for (var i = 0; i < sparkle.Length; i++)
        {
            Sound($"sparkle{i}", [Hertz(sparkle[i])], [1], Timeline.TaglineIn + (i * 0.18), 0.6, 0.14, 0.01);
        }
        Bell("C5", Timeline.TaglineIn + 1.2, 2.4, 0.35);
        Bell("E5", Timeline.TaglineIn + 1.25, 2.3, 0.3);
        Bell("G5", Timeline.TaglineIn + 1.3, 2.2, 0.28);

        Tools.Run("sox", [
            "-R",
            "-m", .. parts,
            "-C", "4", oggFile,
            "reverb", "45", "50", "70",
            "channels", "2",
            "pad", "0", "2",
            "trim", "0", length.ToString("0.###", c),
            "fade", "t", "0", length.ToString("0.###", c), "0.6",
            "gain", "-n", "-3",
        ], "mixing the intro's sound");
    }

    /// <summary>The frequency of a note named like "C6" (A4 = 440 Hz), sharps written "C#6".</summary>
    private static double Hertz(string note)
    {
        var names = new[] { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };
        var octave = int.Parse(note[^1..], CultureInfo.InvariantCulture);
        var semitone = Array.IndexOf(names, note[..^1]);
        var midi = ((octave + 1) * 12) + semitone;
        return 440 * Math.Pow(2, (midi - 69) / 12.0);
    }
}
