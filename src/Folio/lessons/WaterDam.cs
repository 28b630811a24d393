using Folio.Platform.Animation;
using Folio.Platform.Audio;
using Folio.Platform.Routines;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.lessons;

/// <summary>
/// The dam lesson: the play button opens the gates, the next press closes them; a press while the gates
/// move is refused. The rushing water starts with the gates and is raised to full volume once the
/// narration has had time to be heard.
/// </summary>
public sealed class WaterDam : Component
{
    public Animator? Stomach_Animator;
    public Image? button;
    public AudioSource? audioSource;
    public AudioClip? open_loop;
    public AudioClip? close;

    /// <summary>The narration, whose length delays the water's full volume.</summary>
    public AudioSource? VoixOff;

    public bool started;

    /// <summary>The gates are open (or opening).</summary>
    public bool Open;

    public void StartAnimate()
    {
        if (started)
        {
            return;
        }
        Open = !Open;
        Stomach_Animator?.SetBool("Start", Open);
    }

    public void Alert(string message)
    {
        if (message == "Ended")
        {
            started = false;
            ButtonFeedback.Rest(this, button);
        }
        else if (message == "Started")
        {
            if (audioSource is not null)
            {
                audioSource.Clip = open_loop;
                audioSource.Play();
            }
            StartRoutine(ResetVolumeAfter(VoixOff?.Clip?.Length ?? 0f));
            started = true;
            ButtonFeedback.Pulse(this, button);
        }
    }

    public void ResetVolume() => audioSource?.Volume = 1f;

    /// <summary>The gates' clunk on their way down, in place of the water.</summary>
    public void Close()
    {
        if (audioSource is null)
        {
            return;
        }
        audioSource.Stop();
        audioSource.Clip = close;
        audioSource.Play();
    }

    public void Ended() => Alert("Ended");

    public void StopVoice() => VoixOff?.Stop();

    private IEnumerator<Wait> ResetVolumeAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        ResetVolume();
    }
}
