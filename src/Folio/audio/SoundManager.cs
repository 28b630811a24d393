using Folio.Platform.Animation;
using Folio.Platform.Audio;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.audio;

/// <summary>
/// A lesson's sound: one narration voice and a list of effect sources, of which only one kind is heard at
/// a time. It drives the lesson's play, pause and replay buttons and keeps the voice pair and the effect
/// pair of toggle buttons showing the action that is available in each pair.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>The effect loops; absent: the effect operations do nothing.</summary>
    public List<AudioSource?>? sfx;

    /// <summary>The narration; absent: the voice operations do nothing.</summary>
    public AudioSource? voice;

    public Button? PlayButton;

    /// <summary>An optional separate pause button.</summary>
    public Button? PauseButton;

    public Button? ReplayButton;

    public Button? PlayEffectBtn;

    public Button? MuteEffectBtn;

    public Button? PlayVoiceBtn;

    public Button? MuteVoiceBtn;

    /// <summary>The play button pauses when pressed again (unless there is a separate pause button).</summary>
    public bool CanPause;

    /// <summary>The play button always starts the voice first.</summary>
    public bool quarvo;

    /// <summary>The mute value last applied to the effects by <see cref="playVoice"/> or <see cref="playEffect"/>.</summary>
    public bool SfxState = true;

    /// <summary>The mute value last chosen for the voice.</summary>
    public bool VoiceState = true;

    /// <summary>The lesson's sound was started by the play button and not paused or reset since.</summary>
    public bool playBtnState;

    /// <summary>The voice was paused by <see cref="pauseVoice"/> and not started since.</summary>
    public bool VoicePaused;

    /// <summary>
    /// The animators that were active when the lesson started. Only the manager's own scene is looked at:
    /// the home scene stays loaded under a lesson, and its animators must not freeze on Replay.
    /// </summary>
    private readonly List<Animator> animators = [];

    protected override void OnStart()
    {
        CaptureAnimators();
        SetInteractable(PlayVoiceBtn, false);
        SetInteractable(PlayEffectBtn, false);
        PlayButton?.OnClick.AddListener(OnPlay);
        PauseButton?.OnClick.AddListener(OnPause);
        ReplayButton?.OnClick.AddListener(OnReplay);
    }

    protected override void OnDestroy()
    {
        PlayButton?.OnClick.RemoveListener(OnPlay);
        PauseButton?.OnClick.RemoveListener(OnPause);
        ReplayButton?.OnClick.RemoveListener(OnReplay);
    }

    /// <summary>Switches to the voice: the effects are muted, the voice is heard (and started if it is not playing).</summary>
    public void playVoice()
    {
        if (voice is null)
        {
            return;
        }
        SfxState = true;
        VoiceState = false;
        if (sfx is not null)
        {
            foreach (var source in sfx)
            {
                source?.Mute = SfxState;
            }
        }
        voice.Mute = VoiceState;
        if (!voice.IsPlaying)
        {
            voice.Play();
            VoicePaused = false;
        }
    }

    /// <summary>Switches to the effects: the voice is muted where it is, the effects are heard and started.</summary>
    public void playEffect()
    {
        if (sfx is null)
        {
            return;
        }
        foreach (var source in sfx)
        {
            if (source is null)
            {
                continue;
            }
            SfxState = false;
            VoiceState = true;
            voice?.Mute = true;
            source.Mute = SfxState;
            if (!source.IsPlaying)
            {
                source.Play();
            }
        }
    }

    /// <summary>Mutes the voice and switches to the effects, with the button pairs.</summary>
    public void MuteVoice()
    {
        if (voice is null)
        {
            return;
        }
        voice.Mute = true;
        Show(PlayVoiceBtn, true);
        Show(MuteVoiceBtn, false);
        Show(PlayEffectBtn, false);
        Show(MuteEffectBtn, true);
        playEffect();
    }

    /// <summary>Mutes every effect; the buttons are left as they are.</summary>
    public void MuteEffect() => ForEachEffect(static s => s.Mute = true);

    public void pauseVoice()
    {
        if (voice is null)
        {
            return;
        }
        voice.Pause();
        VoicePaused = true;
    }

    public void pauseEffect() => ForEachEffect(static s => s.Pause());

    public void StopVoice() => voice?.Stop();

    public void StopEffect() => ForEachEffect(static s => s.Stop());

    private void OnPlay()
    {
        if (CanPause && PauseButton is null && playBtnState)
        {
            OfferSwitchOn();
            pauseEffect();
            pauseVoice();
            SetInteractable(PlayVoiceBtn, false);
            SetInteractable(PlayEffectBtn, false);
            playBtnState = false;
            return;
        }
        if (quarvo)
        {
            playVoice();
            OfferVoiceOff();
        }
        SetInteractable(PlayVoiceBtn, true);
        SetInteractable(PlayEffectBtn, true);
        ForEachEffect(static s => s.Play());
        if (!CanPause && voice is { Mute: false })
        {
            playVoice();
            OfferVoiceOff();
        }
        playBtnState = true;
    }

    private void OnPause()
    {
        OfferSwitchOn();
        SetInteractable(PlayVoiceBtn, false);
        SetInteractable(PlayEffectBtn, false);
        pauseEffect();
        pauseVoice();
    }

    private void OnReplay()
    {
        OfferSwitchOn();
        SetInteractable(PlayVoiceBtn, false);
        SetInteractable(PlayEffectBtn, false);
        StopVoice();
        StopEffect();
        foreach (var animator in animators)
        {
            // An animator destroyed since the start (a stage model swapped out) is skipped.
            if (!animator.IsDestroyed)
            {
                animator.Enabled = false;
            }
        }
        playBtnState = false;
    }

    private void CaptureAnimators()
    {
        animators.Clear();
        if (SceneObject.Scene is not { } scene)
        {
            return;
        }
        foreach (var root in scene.GetRootObjects())
        {
            foreach (var animator in root.GetComponentsInChildren<Animator>())
            {
                if (animator.IsActiveAndEnabled)
                {
                    animators.Add(animator);
                }
            }
        }
    }

    /// <summary>Both pairs offer to switch on (after pause and replay).</summary>
    private void OfferSwitchOn()
    {
        Show(PlayVoiceBtn, true);
        Show(MuteVoiceBtn, false);
        Show(PlayEffectBtn, true);
        Show(MuteEffectBtn, false);
    }

    /// <summary>The voice is on: its pair offers to switch it off, the effect pair to switch the effects on.</summary>
    private void OfferVoiceOff()
    {
        Show(PlayVoiceBtn, false);
        Show(MuteVoiceBtn, true);
        Show(PlayEffectBtn, true);
        Show(MuteEffectBtn, false);
    }

    private void ForEachEffect(Action<AudioSource> action)
    {
        if (sfx is null)
        {
            return;
        }
        foreach (var source in sfx)
        {
            if (source is not null)
            {
                action(source);
            }
        }
    }

    private static void Show(Button? button, bool shown) => button?.SceneObject.SetActive(shown);

    private static void SetInteractable(Button? button, bool interactable) => button?.Interactable = interactable;
}
