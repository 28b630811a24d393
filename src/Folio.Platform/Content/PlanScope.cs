namespace Folio.Platform.Content;

/// <summary>Something read that refers to objects and is resolved once its file's objects are all known.</summary>
internal interface IResolvable
{
    void Resolve(PlanScope scope);
}

/// <summary>
/// The objects one file's references see: a scene's root objects, or one prefab instance's root, with
/// the ids given in that file. References are resolved when the file's objects are all read.
/// </summary>
internal sealed class PlanScope(ContentFile file)
{
    private readonly Dictionary<string, (ObjectPlan Plan, JsonLocation At)> ids = new(StringComparer.Ordinal);
    private readonly List<IResolvable> pending = [];

    public ContentFile File { get; } = file;

    public List<ObjectPlan> Roots { get; } = [];

    public void AddId(string id, ObjectPlan plan, JsonLocation at)
    {
        if (id.Length == 0)
        {
            throw File.Fail(at, "an id can't be empty");
        }
        if (ids.TryGetValue(id, out var first))
        {
            throw File.Fail(at, $"duplicate id '{id}' (first given at {first.At})");
        }
        ids[id] = (plan, at);
    }

    public void Defer(IResolvable item) => pending.Add(item);

    public void ResolveAll()
    {
        foreach (var p in pending)
        {
            p.Resolve(this);
        }
        pending.Clear();
    }

    /// <summary>The object named by "@id" or by a path of names from a root ("Canvas/Panel/Title"); the first match at each step.</summary>
    public ObjectPlan Find(string text, JsonLocation at)
    {
        if (text.StartsWith('@'))
        {
            return ids.TryGetValue(text[1..], out var found)
                ? found.Plan
                : throw File.Fail(at, $"no object has the id '{text[1..]}'");
        }
        var names = text.Split('/');
        ObjectPlan? current = null;
        for (var i = 0; i < names.Length; i++)
        {
            var name = names[i];
            if (name.Length == 0)
            {
                throw File.Fail(at, $"'{text}' has an empty name in it");
            }
            var next = current is null ? FindRoot(name) : current.Child(name);
            if (next is null)
            {
                var where = current is null ? "no root object" : $"no object under '{string.Join('/', names, 0, i)}'";
                throw File.Fail(at, $"dangling reference '{text}': {where} is called '{name}'");
            }
            current = next;
        }
        return current!;
    }

    private ObjectPlan? FindRoot(string name)
    {
        foreach (var r in Roots)
        {
            if (r.Name == name)
            {
                return r;
            }
        }
        return null;
    }
}
