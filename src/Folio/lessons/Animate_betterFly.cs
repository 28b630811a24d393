using Folio.Platform.Animation;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.lessons;

/// <summary>
/// A play-then-rewind toggle: the first press plays the lesson's clip, the next plays it back to the
/// start; a press while a clip runs is refused and the button spins. Clip events swap the material of
/// <see cref="Worm"/> between opaque and see-through.
/// </summary>
public sealed class Animate_betterFly : Component
{
    public Animator? BetterFly_Animator;
    public Image? button;
    public bool reverse;
    public bool Started;
    public Material? Transparent;
    public Material? Opaque;
    public SceneObject? Worm;

    public void Animate()
    {
        if (Started)
        {
            return;
        }
        reverse = !reverse;
        BetterFly_Animator?.SetBool("Start", reverse);
    }

    public void Alert(string message)
    {
        if (message == "Ended")
        {
            Started = false;
        }
        else if (message == "Started")
        {
            Started = true;
        }
        else if (message == "OP")
        {
            SetWormMaterial(Opaque);
        }
        else if (message == "Transparent")
        {
            SetWormMaterial(Transparent);
        }
    }

    protected override void OnUpdate() => ButtonFeedback.Spin(this, button, Started, -60f);

    private void SetWormMaterial(Material? material)
    {
        if (Worm?.GetComponent<Renderer>() is { } renderer)
        {
            renderer.SharedMaterial = material;
        }
    }
}
