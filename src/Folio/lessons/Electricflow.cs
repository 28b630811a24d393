using Folio.Platform.Animation;
using Folio.Platform.Audio;
using Folio.Platform.Rendering;
using Folio.Platform.Routines;
using Folio.Platform.Scenes;
using Folio.Platform.Tweening;
using System.Numerics;

namespace Folio.lessons;

/// <summary>
/// A circuit with a switch, a heating coil and a glass tube: closing the switch sets the current flowing
/// at once round the whole loop, and a little over six seconds later the coil glows and hums. Opening it
/// stops everything and shows the hint again.
/// </summary>
public sealed class Electricflow : Component
{
    /// <summary>Seconds from closing the switch to the glow.</summary>
    public const float GlowDelay = 6f;

    public MeshRenderer? coil;
    public SceneObject? hint;
    public MeshRenderer? Lamp;
    public bool isOn;
    public ParticleSystem? particleSystem;
    public Animator? switchBtn;
    public AudioSource? soundSwitch;
    public AudioSource? LighBulb_audio;

    protected override void OnStart()
    {
        if (hint is not null)
        {
            Engine.Tweens.Scale(hint.Transform, new Vector3(0.07f), 0.5f).Ease(Ease.InOutCubic).PingPong();
        }
    }

    public void SwitchLight()
    {
        var wasOn = isOn;
        isOn = !isOn;
        if (wasOn)
        {
            soundSwitch?.Play();
            switchBtn?.SetBool("Switch", false);
            LighBulb_audio?.Stop();
            Emission.Set(coil, false);
            Emission.Set(Lamp, false);
            particleSystem?.Stop(clear: true);
            hint?.SetActive(true);
            return;
        }
        switchBtn?.SetBool("Switch", true);
        soundSwitch?.Play();
        particleSystem?.Play();
        hint?.SetActive(false);
        StartRoutine(Delay());
    }

    /// <summary>Lights the coil once the delay has run out, unless the switch opened first.</summary>
    private IEnumerator<Wait> Delay()
    {
        var timer = GlowDelay;
        while (timer >= 0)
        {
            if (!isOn)
            {
                yield break;
            }
            yield return Wait.NextFrame;
            timer -= Engine.Clock.DeltaTime;
        }
        LighBulb_audio?.Play();
        Emission.Set(coil, true);
        Emission.Set(Lamp, true);
    }
}
