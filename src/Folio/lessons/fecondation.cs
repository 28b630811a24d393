using Folio.Platform.Animation;
using Folio.Platform.Audio;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.lessons;

/// <summary>
/// Fertilisation in five stages: the clip halts at the end of each stage; the play button then shows the
/// next stage's digit, the next stage's narration is chosen and a hint hand shows, until play is pressed.
/// </summary>
public sealed class fecondation : Component
{
    public Animator? PauseAnimator;
    public Image? button;
    public Sprite? one;
    public Sprite? two;
    public Sprite? three;
    public Sprite? four;
    public Sprite? five;
    public bool started;
    public SceneObject? hand;
    public AudioSource? sfx;
    public List<AudioClip?> sfx_clips = [];

    public void StartAnimate()
    {
        PauseAnimator?.Speed = 1f;
        ButtonFeedback.Pulse(this, button);
        PauseAnimator?.SetBool("Start", true);
    }

    public void Alert(string pause)
    {
        if (pause != "pause")
        {
            return;
        }
        PauseAnimator?.Speed = 0f;
        ButtonFeedback.Rest(this, button);
        var clip = 0;
        var current = button?.Sprite;
        Sprite? next = null;
        if (current is not null)
        {
            (next, clip) = current == one ? (two, 1)
                : current == two ? (three, 2)
                : current == three ? (four, 3)
                : current == four ? (five, 4)
                : current == five ? (one, 5)
                : (null, 0);
        }
        if (next is not null)
        {
            button!.Sprite = next;
        }
        SelectClip(clip);
        hand?.SetActive(true);
    }

    /// <summary>
    /// Gives the stage voice the clip of <paramref name="index"/>. A list too short for it is logged and
    /// the voice keeps its clip, so the stage pictures still advance.
    /// </summary>
    private void SelectClip(int index)
    {
        if (sfx is null)
        {
            return;
        }
        if (index >= sfx_clips.Count)
        {
            Engine.Log.Warning($"fecondation on '{SceneObject.Name}': no stage clip {index} (the list holds {sfx_clips.Count})");
            return;
        }
        sfx.Clip = sfx_clips[index];
    }
}
