namespace Folio.Platform.Scenes;

/// <summary>A loaded scene: its name, its place in the scene list and its root objects in order.</summary>
public sealed class Scene
{
    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Engine Engine { get; }

    public string Name { get; }

    /// <summary>Index in the scene list, or -1 for a scene made at run time.</summary>
    public int BuildIndex { get; }

    /// <summary>True once its objects have all been created and woken, until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>Components of a live scene run; a scene still being built keeps them asleep.</summary>
    internal bool IsLive { get; set; }

    internal List<Transform> RootList { get; } = [];

    public int RootCount => RootList.Count;

    /// <summary>A snapshot of the root objects in order, leaving out those waiting to be destroyed.</summary>
    public SceneObject[] GetRootObjects()
    {
        var result = new List<SceneObject>(RootList.Count);
        foreach (var t in RootList)
        {
            if (!t.SceneObject.IsMarkedForDestroy)
            {
                result.Add(t.SceneObject);
            }
        }
        return [.. result];
    }

    /// <summary>Puts an object (with its children) into this scene as the last root.</summary>
    public SceneObject Add(SceneObject obj)
    {
        if (obj.Transform.Parent is not null)
        {
            obj.Transform.SetParent(null);
        }
        obj.Scene?.RootList.Remove(obj.Transform);
        RootList.Add(obj.Transform);
        obj.EnterScene(this);
        return obj;
    }

    /// <summary>Makes a new empty object as the last root of this scene.</summary>
    public SceneObject CreateObject(string name) => Add(new SceneObject(name));

    /// <summary>
    /// The first <typeparamref name="T"/> on this scene's objects, roots in order and each root's tree
    /// depth first; inactive objects are looked at only with <paramref name="includeInactive"/>.
    /// </summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in RootList)
        {
            if (root.SceneObject.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Finds an active object by name or path ("Canvas/Panel") among this scene's objects.</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in RootList)
        {
            var o = root.SceneObject;
            if (slash < 0)
            {
                var found = FindActive(o, first);
                if (found is not null)
                {
                    return found;
                }
            }
            else if (o.Name == first && o.ActiveInHierarchy && !o.IsMarkedForDestroy)
            {
                var t = root.Find(path[(slash + 1)..]);
                if (t is not null && t.SceneObject.ActiveInHierarchy)
                {
                    return t.SceneObject;
                }
            }
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy || o.IsMarkedForDestroy)
        {
            return null;
        }
        if (o.Name == name)
        {
            return o;
        }
        foreach (var child in o.Transform.RawChildren)
        {
            var found = FindActive(child.SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Wakes every object of a scene whose building has finished, in hierarchy order.</summary>
    internal void GoLive()
    {
        IsLive = true;
        foreach (var root in RootList.ToArray())
        {
            root.SceneObject.RefreshActive();
        }
    }

    public override string ToString() => Name;
}
