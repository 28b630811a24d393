using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.lessons;

/// <summary>
/// Raises the volcano's lava with the Magma slider: the slider's value is the shared material's "Lava",
/// and while it is at most 0.567 only smoke rises from the crater.
/// </summary>
public sealed class SVolcane : Component
{
    public const double SmokeBelow = 0.567;

    public static readonly int LavaId = Shader.PropertyToID("Lava");

    public Material? VolcanoM;
    public Slider? mainSlider;
    public ParticleSystem? smoke;

    protected override void OnUpdate()
    {
        VolcanoM!.SetFloat(LavaId, mainSlider!.Value);
        if (mainSlider.Value <= SmokeBelow)
        {
            smoke!.Play();
        }
        else
        {
            smoke!.Stop();
        }
    }
}
