using Folio.Platform.Scenes;

namespace Folio.Platform.Routines;

/// <summary>Runs routines: iterators of <see cref="Wait"/> owned by components, resumed on the main thread.</summary>
public sealed class RoutineRunner
{
    private readonly Engine engine;
    private readonly SlotPool<Slot> slots = new(32);
    private bool inEndOfFrame;

    internal RoutineRunner(Engine engine) => this.engine = engine;

    /// <summary>Number of routines waiting to resume.</summary>
    public int Count { get; private set; }

    /// <summary>Starts a routine and runs its first step at once. The owner's destruction or deactivation ends it.</summary>
    public RoutineHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        if (!owner.SceneObject.IsLive)
        {
            engine.Log.Warning($"Routine couldn't be started: '{owner.SceneObject.Name}' is inactive");
            return default;
        }
        var index = slots.Take();
        ref var s = ref slots[index];
        s.Routine = routine;
        s.Owner = owner;
        s.Generation++;
        if (s.Generation == 0)
        {
            s.Generation = 1;
        }
        s.Active = true;
        Count++;
        var handle = new RoutineHandle(index, s.Generation);
        Advance(index);
        return handle;
    }

    public bool IsRunning(RoutineHandle handle) =>
        handle.IsValid && handle.Slot < slots.Used && slots[handle.Slot].Active && slots[handle.Slot].Generation == handle.Generation;

    public void Stop(RoutineHandle handle)
    {
        if (IsRunning(handle))
        {
            End(handle.Slot);
        }
    }

    /// <summary>Number of routines of <paramref name="owner"/> waiting to resume.</summary>
    public int CountOwnedBy(Component owner)
    {
        var count = 0;
        for (var i = 0; i < slots.Used; i++)
        {
            count += slots[i].Active && slots[i].Owner == owner ? 1 : 0;
        }
        return count;
    }

    public void StopAll(Component owner)
    {
        for (var i = 0; i < slots.Used; i++)
        {
            if (slots[i].Active && slots[i].Owner == owner)
            {
                End(i);
            }
        }
    }

    /// <summary>Resumes every routine whose frame, time, operation or routine wait is over.</summary>
    internal void RunFrame()
    {
        var frame = engine.Clock.FrameCount;
        var now = engine.Clock.Time;
        var n = slots.Used;
        for (var i = 0; i < n; i++)
        {
            ref var s = ref slots[i];
            if (!s.Active || s.StartedFrame == frame)
            {
                continue;
            }
            var ready = s.Wait.Kind switch
            {
                WaitKind.NextFrame => true,
                // The tolerance keeps sums of frame times such as 6 × 1/60 from missing their frame.
                WaitKind.Seconds => now >= s.ResumeAt - 1e-9,
                WaitKind.Operation => s.Wait.Operation is null || s.Wait.Operation.IsDone,
                WaitKind.Routine => !IsRunning(s.Wait.Routine),
                _ => false,
            };
            if (ready)
            {
                Advance(i);
            }
        }
    }

    /// <summary>Resumes routines waiting for the end of the frame, including those that wait again.</summary>
    internal void RunEndOfFrame()
    {
        inEndOfFrame = true;
        var n = slots.Used;
        for (var i = 0; i < n; i++)
        {
            if (slots[i].Active && slots[i].Wait.Kind == WaitKind.EndOfFrame && slots[i].EndFrame != engine.Clock.FrameCount)
            {
                Advance(i);
            }
        }
        inEndOfFrame = false;
    }

    private void Advance(int index)
    {
        ref var s = ref slots[index];
        var owner = s.Owner!;
        if (owner.IsDestroyed || !owner.SceneObject.IsLive)
        {
            End(index);
            return;
        }
        var generation = s.Generation;
        bool more;
        try
        {
            more = s.Routine!.MoveNext();
        }
        catch (Exception e)
        {
            engine.Log.Error($"{owner.GetType().Name} on '{owner.SceneObject.Name}' failed in a routine: {e}");
            more = false;
        }
        // The step may have stopped this routine (and the slot may be reused): leave it alone then.
        s = ref slots[index];
        if (!s.Active || s.Generation != generation)
        {
            return;
        }
        if (!more)
        {
            End(index);
            return;
        }
        s.Wait = s.Routine!.Current;
        s.StartedFrame = engine.Clock.FrameCount;
        s.ResumeAt = engine.Clock.Time + s.Wait.Duration;
        // An end-of-frame wait yielded during the end-of-frame pass waits for the next frame's end.
        s.EndFrame = inEndOfFrame ? engine.Clock.FrameCount : -1;
    }

    private void End(int index)
    {
        ref var s = ref slots[index];
        if (!s.Active)
        {
            return;
        }
        s.Active = false;
        var routine = s.Routine;
        s.Routine = null;
        s.Owner = null;
        s.Wait = default;
        Count--;
        slots.Release(index);
        routine?.Dispose();
    }


    private struct Slot
    {
        public IEnumerator<Wait>? Routine;
        public Component? Owner;
        public Wait Wait;
        public int Generation;
        public bool Active;
        public long StartedFrame;
        public long EndFrame;
        public double ResumeAt;
    }
}
