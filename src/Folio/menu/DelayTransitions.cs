using Folio.Platform.Events;
using Folio.Platform.Routines;
using Folio.Platform.Scenes;

namespace Folio.menu;

/// <summary>Raises <see cref="transitions"/> on its first frame and, <see cref="DelayTime"/> seconds after each <see cref="DelayAnimation"/>, <see cref="DelayAniamtion"/>.</summary>
public sealed class DelayTransitions : Component
{
    public SceneEvent transitions = new();
    public float DelayTime = 1f;
    public SceneEvent DelayAniamtion = new();

    protected override void OnStart() => transitions.Invoke();

    /// <summary>Starts one delayed raise; calls in quick succession each raise the event once.</summary>
    public void DelayAnimation() => StartRoutine(DelayTransition(DelayTime));

    public IEnumerator<Wait> DelayTransition(float time)
    {
        yield return Wait.Seconds(time);
        DelayAniamtion.Invoke();
    }
}
