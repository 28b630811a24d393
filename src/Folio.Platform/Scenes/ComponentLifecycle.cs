/*
 * Moves components through their life: creation, enabling, first start, per-frame steps, disabling
 * and destruction. Refresh is the hub: it compares what a component should be doing with
 * IsRunning, runs the enable or disable step on a change, and puts newly running components into
 * the frame lists and the start queue. Those lists change only in Commit, which must run before
 * the frame's walks, with RunStarts before RunUpdates, since a component that has not started gets
 * no update. Destruction requests collect during the frame until RunDestructions carries them out.
 * User steps go through Call, which logs exceptions instead of letting them escape.
 */
namespace Folio.Platform.Scenes;

/// <summary>Runs the component steps at their moments and keeps the per-step lists.</summary>
internal sealed class ComponentLifecycle
{
    private readonly Engine engine;
    /// <summary>
    /// Components waiting for OnStart, in the order they were enabled; IsQueuedForStart on the
    /// component keeps it from being queued twice.
    /// </summary>
    private readonly List<Component> startQueue = [];
    private readonly List<SceneObject> destroyObjects = [];
    private readonly List<Component> destroyComponents = [];

    public ComponentLifecycle(Engine engine)
    {
        this.engine = engine;
        // Each list needs its own single bit, because all four share the ListedMask and
        // PendingMask of a component. These bits are separate from the ComponentSteps values:
        // updates use 1 here but 2 there.
        Updates = new FrameList(1);
        LateUpdates = new FrameList(2);
        WillRenders = new FrameList(4);
        AfterRenders = new FrameList(8);
    }

    public FrameList Updates { get; }

    public FrameList LateUpdates { get; }

    public FrameList WillRenders { get; }

    public FrameList AfterRenders { get; }

    /// <summary>Runs the creation step of a component whose object is live, then its enable step.</summary>
    public void Wake(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.IsLive)
        {
            return;
        }
        if (!c.IsCreated)
        {
            // Set before the call, so a Refresh set off inside OnCreate, for example by changing
            // Enabled, does not create the component again. If OnCreate sets Enabled to false, the
            // Refresh below finds nothing to do and OnEnable is not called.
            c.IsCreated = true;
            Call(c, static x => x.OnCreate(), "OnCreate");
        }
        Refresh(c);
    }

    /// <summary>Brings a component's running state in line with its flags and its object's activity.</summary>
    public void Refresh(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        var live = c.SceneObject.IsLive;
        // Creation depends only on the object being live, so a disabled component is still created
        // here. Wake sets IsCreated and calls back into Refresh, which then passes this test.
        if (live && !c.IsCreated)
        {
            Wake(c);
            return;
        }
        var shouldRun = live && c.Enabled && c.IsCreated;
        if (shouldRun == c.IsRunning)
        {
            return;
        }
        if (shouldRun)
        {
            c.IsRunning = true;
            Call(c, static x => x.OnEnable(), "OnEnable");
            // OnEnable may have disabled the component again. The nested Refresh has then already
            // run OnDisable, so listing or queueing it here would be wrong.
            if (!c.IsRunning)
            {
                return;
            }
            // Only overridden steps cost a list entry. Add ignores a component already listed or
            // pending, so switching it off and on between two commits still leaves one entry.
            var steps = ComponentStepTable.Of(c.GetType());
            if ((steps & ComponentSteps.Update) != 0) { Updates.Add(c); }
            if ((steps & ComponentSteps.LateUpdate) != 0) { LateUpdates.Add(c); }
            if ((steps & ComponentSteps.WillRender) != 0) { WillRenders.Add(c); }
            if ((steps & ComponentSteps.AfterRender) != 0) { AfterRenders.Add(c); }
            if (!c.IsStarted && !c.IsQueuedForStart)
            {
                c.IsQueuedForStart = true;
                startQueue.Add(c);
            }
        }
        else
        {
            c.IsRunning = false;
            MarkListsDirty();
            if (!c.SceneObject.ActiveInHierarchy || c.SceneObject.IsMarkedForDestroy)
            {
                // Routines belong to the object's activity: they end when it goes inactive or away.
                engine.Routines.StopAll(c);
            }
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    /// <summary>Applies the additions and removals of the last frame to the per-step lists.</summary>
    public void Commit()
    {
        Updates.Commit();
        LateUpdates.Commit();
        WillRenders.Commit();
        AfterRenders.Commit();
    }

    /// <summary>Runs the first-frame step of components enabled before this frame began.</summary>
    public void RunStarts()
    {
        // The count is fixed before the loop because OnStart may enable further components, which
        // join the end of the queue. With 3 queued and 1 added meanwhile, 3 are handled and
        // removed and the new one waits for the next call.
        var count = startQueue.Count;
        if (count == 0)
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var c = startQueue[i];
            // Cleared even when the start is skipped, so a component disabled before its turn can
            // be queued again by Refresh when it is next enabled.
            c.IsQueuedForStart = false;
            // An object already marked for destruction ends without ever starting.
            if (c.IsRunning && !c.IsStarted && !c.SceneObject.IsMarkedForDestroy)
            {
                c.IsStarted = true;
                Call(c, static x => x.OnStart(), "OnStart");
            }
        }
        startQueue.RemoveRange(0, count);
    }

    public void RunUpdates()
    {
        for (var i = 0; i < Updates.Count; i++)
        {
            var c = Updates[i];
            // The list can hold components that stopped running since the last Commit, and running
            // ones whose start was skipped because their object is marked for destruction; neither
            // may be updated.
            if (c.IsRunning && c.IsStarted)
            {
                Call(c, static x => x.OnUpdate(), "OnUpdate");
            }
        }
    }

    public void RunLateUpdates()
    {
        for (var i = 0; i < LateUpdates.Count; i++)
        {
            var c = LateUpdates[i];
            if (c.IsRunning && c.IsStarted)
            {
                Call(c, static x => x.OnLateUpdate(), "OnLateUpdate");
            }
        }
    }

    public void RequestDestroy(SceneObject obj)
    {
        // Marking takes effect at once, so scene searches skip the tree for the rest of the frame
        // although its components keep running. Asking twice is harmless, as DestroyNow ignores a
        // destroyed object.
        MarkTree(obj);
        destroyObjects.Add(obj);
    }

    public void RequestDestroy(Component c)
    {
        if (!destroyComponents.Contains(c))
        {
            destroyComponents.Add(c);
        }
    }

    /// <summary>Carries out every destruction asked for during the frame, including those asked by destroy steps.</summary>
    public void RunDestructions()
    {
        // Each pass copies and clears a list before working through it, so requests made by
        // OnDisable or OnDestroy land in the emptied list and are met by a later pass.
        while (destroyObjects.Count > 0 || destroyComponents.Count > 0)
        {
            if (destroyComponents.Count > 0)
            {
                var cs = destroyComponents.ToArray();
                destroyComponents.Clear();
                foreach (var c in cs)
                {
                    DestroyComponentNow(c);
                }
            }
            if (destroyObjects.Count > 0)
            {
                var objs = destroyObjects.ToArray();
                destroyObjects.Clear();
                foreach (var o in objs)
                {
                    DestroyNow(o);
                }
            }
        }
    }

    /// <summary>Destroys an object and its descendants now: every enabled component is disabled first, then destroyed.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        // Repeated even after RequestDestroy, to reach children attached since then and to cover
        // direct callers such as a scene unload.
        MarkTree(obj);
        // The whole tree is disabled before any of it is destroyed. For a parent with component A
        // and a child with B, the order is A.OnDisable, B.OnDisable, A.OnDestroy, B.OnDestroy.
        DisableTree(obj);
        DestroyTree(obj);
        var t = obj.Transform;
        // Only the top object is unlinked, and only after its steps have run, so they still see it
        // in its place in the hierarchy.
        if (t.Parent is not null)
        {
            t.Parent.RawChildren.Remove(t);
        }
        else
        {
            obj.Scene?.RootList.Remove(t);
        }
        MarkListsDirty();
    }

    /// <summary>Calls the pause or quit step on every running component of the loaded scenes.</summary>
    public void Broadcast(ComponentSteps step, Action<Component> call, string name)
    {
        // Copies are walked here and in BroadcastTree because a step may change the scenes,
        // objects or components being visited.
        foreach (var scene in engine.Scenes.LoadedScenes.ToArray())
        {
            foreach (var root in scene.RootList.ToArray())
            {
                BroadcastTree(root.SceneObject, step, call, name);
            }
        }
    }

    private void BroadcastTree(SceneObject obj, ComponentSteps step, Action<Component> call, string name)
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsRunning && (ComponentStepTable.Of(c.GetType()) & step) != 0)
            {
                Call(c, call, name);
            }
        }
        foreach (var child in obj.Transform.RawChildren.ToArray())
        {
            BroadcastTree(child.SceneObject, step, call, name);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c.IsRunning)
        {
            // Cleared first, so setting Enabled to false inside OnDisable finds the state already
            // settled and does not run the step twice.
            c.IsRunning = false;
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
        engine.Routines.StopAll(c);
        // A component that was never created gets no OnDestroy, which keeps the two steps paired.
        if (c.IsCreated)
        {
            Call(c, static x => x.OnDestroy(), "OnDestroy");
        }
        c.IsDestroyed = true;
        c.SceneObject.Remove(c);
        MarkListsDirty();
    }

    private static void MarkTree(SceneObject obj)
    {
        obj.IsMarkedForDestroy = true;
        foreach (var child in obj.Transform.RawChildren)
        {
            MarkTree(child.SceneObject);
        }
    }

    private void DisableTree(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray())
        {
            engine.Routines.StopAll(c);
            if (c.IsRunning)
            {
                c.IsRunning = false;
                Call(c, static x => x.OnDisable(), "OnDisable");
            }
        }
        foreach (var child in obj.Transform.RawChildren.ToArray())
        {
            DisableTree(child.SceneObject);
        }
    }

    private void DestroyTree(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsCreated && !c.IsDestroyed)
            {
                Call(c, static x => x.OnDestroy(), "OnDestroy");
            }
            c.IsDestroyed = true;
            // Stops routines again after DisableTree, to end those started by OnDisable or
            // OnDestroy.
            engine.Routines.StopAll(c);
        }
        obj.IsDestroyed = true;
        foreach (var child in obj.Transform.RawChildren.ToArray())
        {
            DestroyTree(child.SceneObject);
        }
    }

    /// <summary>
    /// Marks all four lists without looking up which ones hold the component; the next Commit drops
    /// whatever is no longer running.
    /// </summary>
    private void MarkListsDirty()
    {
        Updates.MarkDirty();
        LateUpdates.MarkDirty();
        WillRenders.MarkDirty();
        AfterRenders.MarkDirty();
    }

    /// <summary>Runs one step; an exception is logged with the component and step and does not stop the frame.</summary>
    internal void Call(Component c, Action<Component> step, string name)
    {
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            // The caller carries on as if the step had succeeded: a component whose OnCreate threw
            // still counts as created, and the step is not retried.
            Failed(c, name, e);
        }
    }

    /// <summary>Runs one step that takes an argument, without allocating a closure.</summary>
    internal void Call<TArg>(Component c, TArg arg, Action<Component, TArg> step, string name)
    {
        try
        {
            step(c, arg);
        }
        catch (Exception e)
        {
            Failed(c, name, e);
        }
    }

    private void Failed(Component c, string name, Exception e) =>
        engine.Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' failed in {name}: {e}");
}
