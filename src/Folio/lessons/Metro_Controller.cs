using Folio.Platform.Animation;
using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>The metro train: one button takes it apart and puts it back together.</summary>
public sealed class Metro_Controller : Component
{
    public Animator? animator;

    protected override void OnCreate() => animator = GetComponent<Animator>();

    public void ExplodView() => animator?.SetBool("explode", !(animator?.GetBool("explode") ?? false));
}
