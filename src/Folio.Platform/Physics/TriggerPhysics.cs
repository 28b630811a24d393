/*
 * Turns frame time into fixed steps and tells components which colliders overlap theirs. Colliders
 * enter and leave the list as they are enabled and disabled; RunFrame calls Step, which collects
 * the overlapping pairs, sends stay for them, then sends exit for pairs found only in the previous
 * step. The two pair sets swap roles after each step, so exit depends on the swap coming last.
 */
using Folio.Platform.Scenes;

namespace Folio.Platform.Physics;

/// <summary>Fixed-step overlap tests between colliders, for trigger stay and exit.</summary>
public sealed class TriggerPhysics
{
    private readonly Engine engine;
    private readonly List<Collider> colliders = [];
    private HashSet<(Collider, Collider)> touching = [];
    private HashSet<(Collider, Collider)> next = [];
    private double accumulator;

    internal TriggerPhysics(Engine engine) => this.engine = engine;

    public int ColliderCount => colliders.Count;

    internal void Register(Collider c)
    {
        if (!colliders.Contains(c))
        {
            colliders.Add(c);
        }
    }

    /// <summary>
    /// Sends no exit itself: the next Step no longer finds the collider's pairs and ends them
    /// there.
    /// </summary>
    internal void Unregister(Collider c) => colliders.Remove(c);

    /// <summary>Runs as many fixed steps as the frame's time covers.</summary>
    internal void RunFrame(double dt)
    {
        var step = engine.Clock.FixedDeltaTime;
        accumulator += dt;
        // Bounded so a long stall does not run hundreds of steps in one frame.
        var steps = 0;
        while (accumulator >= step && steps < 8)
        {
            accumulator -= step;
            Step();
            steps++;
        }
        // At the cap the leftover time is dropped, or it would carry into later frames. With a
        // 0.02 s step, a 1 s frame runs 8 steps and discards 0.84 s.
        if (steps == 8)
        {
            accumulator = 0;
        }
    }

    internal void Step()
    {
        // After the swap this still holds the pairs of two steps ago.
        next.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            var (amin, amax) = a.WorldBounds;
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if (!a.IsTrigger && !b.IsTrigger)
                {
                    continue;
                }
                var (bmin, bmax) = b.WorldBounds;
                // Inclusive comparisons: boxes spanning 0 to 1 and 1 to 2 on an axis overlap
                // there.
                if (amin.X <= bmax.X && amax.X >= bmin.X && amin.Y <= bmax.Y && amax.Y >= bmin.Y && amin.Z <= bmax.Z && amax.Z >= bmin.Z)
                {
                    next.Add((a, b));
                }
            }
        }
        // Handlers run only after the pair search, so one that enables or disables a collider
        // doesn't disturb the loops over the list.
        foreach (var (a, b) in next)
        {
            Notify(a.SceneObject, b, stay: true);
            Notify(b.SceneObject, a, stay: true);
        }
        foreach (var pair in touching)
        {
            if (!next.Contains(pair))
            {
                var (a, b) = pair;
                Notify(a.SceneObject, b, stay: false);
                Notify(b.SceneObject, a, stay: false);
            }
        }
        (touching, next) = (next, touching);
    }

    private void Notify(SceneObject obj, Collider other, bool stay)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        foreach (var c in obj.Components)
        {
            if (!c.IsRunning || (ComponentStepTable.Of(c.GetType()) & ComponentSteps.Trigger) == 0)
            {
                continue;
            }
            if (stay)
            {
                // The static lambda captures nothing; the collider is passed as an argument,
                // avoiding a closure per call.
                engine.Lifecycle.Call(c, other, static (x, o) => x.OnTriggerStay(o), "OnTriggerStay");
            }
            else
            {
                engine.Lifecycle.Call(c, other, static (x, o) => x.OnTriggerExit(o), "OnTriggerExit");
            }
        }
    }
}
