using Folio.Platform.Animation;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.lessons;

/// <summary>The boat with and without friction: two runs on the boat's own animator; the second opens after the first.</summary>
public sealed class BoatController : Component
{
    public Animator? animator;

    /// <summary>The "Without friction" button, made pressable when the friction run ends.</summary>
    public Button? without_friction;

    public Animator? WoodAnimator;

    protected override void OnCreate() => animator = GetComponent<Animator>();

    public void withFriction() => animator?.SetBool("friction", true);

    public void withoutFriction() => animator?.SetBool("friction", false);

    public void AnimationWithFrictionEnd() => without_friction?.Interactable = true;
}
