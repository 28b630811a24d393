using System.Numerics;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.lessons;

/// <summary>Turns its object round with the phase slider: 12° per unit, so a slider of 0 to 30 makes one whole turn.</summary>
public sealed class MoonPhases : Component
{
    public Slider? slider;

    private Action<float>? handler;

    protected override void OnStart()
    {
        handler = UpdateLightMoon;
        slider!.OnValueChanged.AddListener(handler);
    }

    protected override void OnDestroy()
    {
        if (handler is not null)
        {
            slider?.OnValueChanged.RemoveListener(handler);
        }
    }

    public void UpdateLightMoon(float value)
    {
        var z = value * 100f / 30f / 100f * 360f;
        Transform.EulerAngles = new Vector3(90, 0, z);
    }
}
