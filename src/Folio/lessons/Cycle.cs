using Folio.Platform.Animation;
using Folio.Platform.Audio;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.lessons;

/// <summary>
/// The water cycle: play runs the cycle once (refused until it ends). The resting rain over the peak
/// goes away while the cycle plays its own precipitation and comes back, restarted, at the end.
/// </summary>
public sealed class Cycle : Component
{
    public Animator? Water_Animator;
    public Image? button;
    public SceneObject? Rain;

    /// <summary>The rain's particle systems, collected on the first frame.</summary>
    public ParticleSystem[] pRain = [];

    public AudioSource? sfx;
    public AudioSource? Voice;
    public bool started;

    protected override void OnStart()
    {
        pRain = Rain is null ? [] : [.. Rain.GetComponentsInChildren<ParticleSystem>()];
    }

    public void StartAnimate()
    {
        if (started)
        {
            return;
        }
        Water_Animator?.SetTrigger("Reset");
        Water_Animator?.SetBool("Start", true);
    }

    public void Alert(string message)
    {
        if (message == "Ended")
        {
            started = false;
            ButtonFeedback.Rest(this, button);
            Rain?.SetActive(true);
            foreach (var particles in pRain)
            {
                particles.Play();
            }
        }
        if (message == "Started")
        {
            started = true;
            ButtonFeedback.Pulse(this, button);
            Rain?.SetActive(false);
        }
    }
}
