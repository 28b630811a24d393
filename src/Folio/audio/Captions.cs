using System.Numerics;
using Folio.Platform.Audio;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.audio;

/// <summary>
/// Shows the sentence being spoken, clocked by the voice's own playback position: the captions pause with
/// the voice and run on while it is only muted, so a pupil who cannot hear it still follows. Each clip the
/// voice can play has its own cues (a lesson with stage clips swaps them). Hidden while captions are
/// switched off (the preference "captions" at 0).
/// </summary>
public sealed class Captions : Component
{
    /// <summary>The preference that holds whether captions show (1, the default) or not (0).</summary>
    public const string PreferenceKey = "captions";

    /// <summary>The source whose position times the captions.</summary>
    public AudioSource? voice;

    /// <summary>The caption plate, shown while a sentence is spoken.</summary>
    public SceneObject? plate;

    public Text? label;

    /// <summary>The captions switch's disc: dark while captions show, grey while they are off.</summary>
    public Image? switchImage;

    private static readonly Vector4 OnColour = new(0.25f, 0.25f, 0.25f, 1);
    private static readonly Vector4 OffColour = new(0.55f, 0.55f, 0.55f, 0.8f);

    private readonly Dictionary<AudioClip, CueSheet> sheets = [];

    /// <summary>Captions show; kept in the preferences by <see cref="Toggle"/>.</summary>
    public bool On { get; private set; } = true;

    /// <summary>Gives <paramref name="clip"/> its cues.</summary>
    public void Add(AudioClip clip, CueSheet cues) => sheets[clip] = cues;

    /// <summary>Switches captions on or off and keeps the choice.</summary>
    public void Toggle()
    {
        On = !On;
        if (Engine.Preferences is { } prefs)
        {
            prefs.SetInt(PreferenceKey, On ? 1 : 0);
            prefs.Save();
        }
    }

    protected override void OnStart() => On = Engine.Preferences?.GetInt(PreferenceKey, 1) != 0;

    protected override void OnLateUpdate()
    {
        var colour = On ? OnColour : OffColour;
        if (switchImage is not null && switchImage.Color != colour)
        {
            switchImage.Color = colour;
        }
        var text = On ? Current() : null;
        plate?.SetActive(text is not null);
        if (text is not null && label is not null && !ReferenceEquals(label.Value, text))
        {
            label.Value = text;
        }
    }

    /// <summary>The sentence at the voice's position while it plays or is paused; null otherwise.</summary>
    private string? Current()
    {
        if (voice is not { Clip: { } clip } || !(voice.IsPlaying || voice.IsPaused) || !sheets.TryGetValue(clip, out var cues))
        {
            return null;
        }
        return cues.TextAt(voice.Time);
    }
}
