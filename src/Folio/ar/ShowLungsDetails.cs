using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.ar;

/// <summary>
/// Fades the lungs to half opacity while a virtual button is held, so the details behind them show, and
/// back to opaque when it is released. A fade takes about 0.6 s at 60 frames a second.
/// </summary>
public sealed class ShowLungsDetails : Component
{
    private const float Half = 0.5f;
    private const float Opaque = 1f;

    /// <summary>Added to the fade factor each frame besides the frame time, so a slow frame rate still fades briskly.</summary>
    private const float StepBoost = 0.01f;

    public SceneObject? lungs;
    public MeshRenderer? meshRenderer;

    /// <summary>How far the running fade has got: 0 at its start, 1 and more at its end.</summary>
    public float Interpolation_time;

    /// <summary>The opacity last applied.</summary>
    public float alpha = 1f;

    /// <summary>The virtual button is held.</summary>
    public bool isDown;

    protected override void OnCreate()
    {
        meshRenderer = lungs?.GetComponent<MeshRenderer>();
        if (meshRenderer is null)
        {
            Engine.Log.Error($"ShowLungsDetails on '{SceneObject.Name}': '{lungs?.Name ?? "(no lungs set)"}' has no mesh renderer to fade");
        }
    }

    public void HandleVirtualButtonPressed()
    {
        Interpolation_time = 0;
        // Any value off both ends makes the next frame start the fade.
        alpha = 0;
        isDown = true;
    }

    public void HandleVirtualButtonReleased()
    {
        isDown = false;
        Interpolation_time = 0;
        alpha = 0;
    }

    protected override void OnUpdate()
    {
        if (isDown)
        {
            if (alpha != Half)
            {
                Step(Opaque, Half);
            }
        }
        else if (alpha != Opaque)
        {
            Step(Half, Opaque);
        }
    }

    private void Step(float from, float to)
    {
        // At a factor of 1 the blend gives exactly its end value, which is what stops the fade.
        alpha = from + ((to - from) * Math.Clamp(Interpolation_time, 0f, 1f));
        meshRenderer?.Material?.SetColor(Material.ColorId, new Color(1, 1, 1, alpha));
        Interpolation_time += Engine.Clock.DeltaTime + StepBoost;
    }
}
