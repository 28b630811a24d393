namespace Folio.Platform.Scenes;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a transform in a hierarchy and components.
/// An object outside any live scene (a template) keeps its components asleep: they are created,
/// enabled and started only once the object is active in a live scene.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    public SceneObject(string name, Transform? transform = null)
    {
        Name = name;
        Transform = transform ?? new Transform();
        Transform.SceneObject = this;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Rendering layer (0–31) that cameras' culling masks select.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to; null for a template.</summary>
    public Scene? Scene { get; private set; }

    public Engine? Engine => Scene?.Engine;

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Destruction was asked for; it takes effect at the end of the frame.</summary>
    public bool IsMarkedForDestroy { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the object's components receive their steps: active, in a live scene, not destroyed.</summary>
    internal bool IsLive => ActiveInHierarchy && Scene is { IsLive: true } && !IsDestroyed;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a new component; in a live scene its creation and enable steps run at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject is not null)
        {
            throw new InvalidOperationException($"component {component.GetType().Name} already belongs to '{component.SceneObject.Name}'");
        }
        component.Attach(this);
        components.Add(component);
        if (IsLive)
        {
            Scene!.Engine.Lifecycle.Wake(component);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                result.Add(t);
            }
        }
        return result;
    }

    /// <summary>The first component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.RawChildren)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                result.Add(t);
            }
        }
        foreach (var child in Transform.RawChildren)
        {
            child.SceneObject.CollectInChildren(result, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Asks for destruction of this object and its descendants at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsMarkedForDestroy || IsDestroyed)
        {
            return;
        }
        if (Scene is null)
        {
            // A template outside any scene has nothing running; it goes at once.
            MarkDestroyedTree();
            return;
        }
        Scene.Engine.Lifecycle.RequestDestroy(this);
    }

    public override string ToString() => Name;

    internal void Remove(Component component) => components.Remove(component);

    internal void MarkDestroyedTree()
    {
        IsMarkedForDestroy = true;
        IsDestroyed = true;
        foreach (var c in components)
        {
            c.IsDestroyed = true;
        }
        foreach (var child in Transform.RawChildren)
        {
            child.SceneObject.MarkDestroyedTree();
        }
    }

    /// <summary>Sets the scene of a root object put into a scene directly.</summary>
    internal void EnterScene(Scene scene) => OnHierarchyChanged(scene);

    /// <summary>Re-reads scene membership and activity after a parent change.</summary>
    internal void OnHierarchyChanged(Scene? newScene)
    {
        SetSceneRecursive(newScene);
        RefreshActive();
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.RawChildren)
        {
            child.SceneObject.SetSceneRecursive(scene);
        }
    }

    /// <summary>Recomputes activity below this object and runs the enable and disable steps it changes.</summary>
    internal void RefreshActive()
    {
        var parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        var nowActive = activeSelf && parentActive;
        ActiveInHierarchy = nowActive;
        var lifecycle = Scene?.Engine.Lifecycle;
        if (lifecycle is not null)
        {
            // Snapshot: an enable step may add components to this very object.
            var count = components.Count;
            for (var i = 0; i < count && i < components.Count; i++)
            {
                lifecycle.Refresh(components[i]);
            }
        }
        foreach (var child in Transform.RawChildren.ToArray())
        {
            child.SceneObject.RefreshActive();
        }
    }
}
