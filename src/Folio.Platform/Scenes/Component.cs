using Folio.Platform.Physics;
using Folio.Platform.Rendering;
using Folio.Platform.Routines;

namespace Folio.Platform.Scenes;

/// <summary>
/// A piece of behaviour on a scene object. The engine calls the steps below; a step that a class
/// does not override costs nothing per frame.
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first active in a live scene (at once for
/// a component added to such an object; after all objects of a loading scene exist).</item>
/// <item><see cref="OnEnable"/> each time the component becomes enabled on an active object, and
/// <see cref="OnDisable"/> each time that ends — also just before <see cref="OnDestroy"/>, whether the
/// object, the component or the whole scene goes away.</item>
/// <item><see cref="OnStart"/> once, at the start of the first frame after the component was first
/// enabled, before that frame's <see cref="OnUpdate"/>. A component enabled during a frame joins the
/// frame steps at the next frame; one whose object is destroyed before then never starts.</item>
/// <item>Each frame, in order: <see cref="OnTriggerStay"/>/<see cref="OnTriggerExit"/> (fixed physics
/// steps), <see cref="OnUpdate"/>, routines, tweens and animators, <see cref="OnLateUpdate"/>, and per
/// camera <see cref="OnWillRender"/> (objects with a renderer) and <see cref="OnAfterRender"/> (the
/// camera's own object).</item>
/// <item><see cref="OnApplicationPause"/> and <see cref="OnApplicationQuit"/> when the host says so.</item>
/// </list>
/// Inactive objects and disabled components get no frame steps. Destruction takes effect at the end of
/// the frame; a destroyed component gets no step after <see cref="OnDestroy"/>, its routines end and its
/// tweens end without their completion handlers.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The engine running this component's scene. Only valid once the component is in a live scene.</summary>
    public Engine Engine => SceneObject.Scene?.Engine
        ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}' is not in a scene");

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            SceneObject?.Scene?.Engine.Lifecycle.Refresh(this);
        }
    }

    /// <summary>True while the component receives its frame steps.</summary>
    public bool IsActiveAndEnabled => IsRunning;

    public bool IsDestroyed { get; internal set; }

    internal bool IsCreated { get; set; }

    internal bool IsRunning { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsQueuedForStart { get; set; }

    internal int ListedMask { get; set; }

    internal int PendingMask { get; set; }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a routine owned by this component; its first step runs at once.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => SceneObject.Scene?.Engine.Routines.Stop(handle);

    public void StopAllRoutines() => SceneObject.Scene?.Engine.Routines.StopAll(this);

    /// <summary>Removes this component from its object at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (SceneObject.Scene is null)
        {
            IsDestroyed = true;
            SceneObject.Remove(this);
            return;
        }
        SceneObject.Scene.Engine.Lifecycle.RequestDestroy(this);
    }

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";

    internal void Attach(SceneObject owner) => SceneObject = owner;

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnWillRender(Camera camera)
    {
    }

    protected internal virtual void OnAfterRender(Camera camera)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }
}
