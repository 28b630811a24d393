namespace Folio.Platform.Animation;

/// <summary>
/// Advances every enabled animator of the loaded scenes once per frame, in the animate phase (after
/// the components' updates and routines, before their late updates). An animator enabled during the
/// pass joins at the next frame; one disabled during the pass is skipped from then on.
/// </summary>
public sealed class AnimatorSystem : IFrameSystem
{
    private readonly Log log;
    private Animator?[] items = new Animator?[16];
    private int count;
    private bool holes;

    internal AnimatorSystem(Log log) => this.log = log;

    public void Advance(float deltaTime)
    {
        Compact();
        var n = count;
        for (var i = 0; i < n; i++)
        {
            var animator = items[i];
            if (animator is null)
            {
                continue;
            }
            try
            {
                animator.Evaluate(deltaTime);
            }
            catch (Exception e)
            {
                log.Error($"Animator on '{animator.SceneObject.Name}' failed: {e}");
            }
        }
    }

    internal void Register(Animator animator)
    {
        if (animator.SystemSlot >= 0)
        {
            return;
        }
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
        }
        animator.SystemSlot = count;
        items[count++] = animator;
    }

    internal void Unregister(Animator animator)
    {
        if (animator.SystemSlot < 0)
        {
            return;
        }
        items[animator.SystemSlot] = null;
        animator.SystemSlot = -1;
        holes = true;
    }

    private void Compact()
    {
        if (!holes)
        {
            return;
        }
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            if (items[i] is { } a)
            {
                a.SystemSlot = kept;
                items[kept++] = a;
            }
        }
        Array.Clear(items, kept, count - kept);
        count = kept;
        holes = false;
    }
}
