using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.Tweening;

namespace Folio.lessons;

/// <summary>
/// Two lamps in one loop, lit by the switch's own animation: its events turn both lamps on or off
/// together, and the hint comes back once after each change.
/// </summary>
public sealed class LightControllerCircuit : Component
{
    public MeshRenderer? Lamp1;
    public MeshRenderer? Lamp2;
    public bool isOn;
    public SceneObject? hint;
    public Animator? switchMetal;

    /// <summary>The lamps changed since the hint last showed.</summary>
    public bool CanShow;

    protected override void OnStart()
    {
        if (hint is not null)
        {
            Engine.Tweens.Scale(hint.Transform, new Vector3(1.3f), 0.5f).Ease(Ease.InOutCubic).PingPong();
        }
    }

    public void StartSwitchAnimation()
    {
        var wasOn = isOn;
        isOn = !isOn;
        hint?.SetActive(false);
        switchMetal?.SetBool("Switch", !wasOn);
    }

    public void Light(string lightStatus)
    {
        if (lightStatus == "On")
        {
            Emission.Set(Lamp1, true);
            Emission.Set(Lamp2, true);
            CanShow = true;
        }
        else if (lightStatus == "Off")
        {
            Emission.Set(Lamp1, false);
            Emission.Set(Lamp2, false);
            CanShow = true;
        }
        if (lightStatus == "hintOn" && CanShow)
        {
            hint?.SetActive(true);
            CanShow = false;
        }
    }
}
