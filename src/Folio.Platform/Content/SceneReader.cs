/*
 * Walks the JSON recursively and collects the object plans in one list, parents before children,
 * which becomes a ScenePlan. ReadEntry hands each element to ReadObject or ReadInstance; an
 * instance goes through ReadPrefabTree, which calls ReadEntry again, so prefabs can nest. The
 * objects, used assets and parsed prefab files are shared by the whole read, while each scene file
 * or prefab copy has its own PlanScope, resolved after its objects are read. A reader serves one
 * read, and the first problem ends it with an exception.
 */
using System.Text.Json;

namespace Folio.Platform.Content;

/// <summary>
/// Reads a scene or prefab file, and the prefab files it instantiates, into object plans: every
/// name, value, asset and reference is checked here, on the loader thread, so that making the
/// objects on the main thread cannot fail on content.
/// </summary>
internal sealed class SceneReader : IDisposable
{
    private static readonly string[] SceneKeys = ["format", "assets", "objects"];
    private static readonly string[] PrefabKeys = ["format", "assets", "object"];
    /// <summary>
    /// Transform keys are not listed here or in OverrideKeys: they come from the library's
    /// transform kinds, and the readers look them up there.
    /// </summary>
    private static readonly string[] ObjectKeys = ["id", "name", "tag", "layer", "active", "components", "children"];
    private static readonly string[] ComponentKeys = ["type", "enabled", "fields"];
    private static readonly string[] InstanceKeys = ["id", "prefab", "name", "overrides", "children"];
    private static readonly string[] OverrideKeys = ["path", "active", "tag", "layer", "component", "enabled", "fields"];

    private readonly ContentLibrary library;
    private readonly List<ObjectPlan> objects = [];
    private readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    /// <summary>
    /// Prefab files by path, each parsed once however often it is instantiated. What is kept is the
    /// JSON, not plans, so every copy gets plans of its own that overrides can change.
    /// </summary>
    private readonly Dictionary<string, PrefabFile> prefabs = new(StringComparer.Ordinal);
    /// <summary>
    /// The prefabs being read at this moment, outermost first; a path already in it means a cycle.
    /// </summary>
    private readonly List<string> prefabChain = [];
    private readonly IProgress<float>? progress;
    private readonly CancellationToken cancel;
    /// <summary>
    /// Sum of the asset table counts of the files opened so far, the divisor for progress. It grows
    /// as prefab files are loaded.
    /// </summary>
    private int assetsListed;

    private SceneReader(ContentLibrary library, IProgress<float>? progress, CancellationToken cancel)
    {
        this.library = library;
        this.progress = progress;
        this.cancel = cancel;
    }

    /// <summary>Reads a scene file: { "format", "assets", "objects" }.</summary>
    public static ScenePlan ReadScene(ContentLibrary library, string contentPath, IProgress<float>? progress, CancellationToken cancel)
    {
        // The scene document and the prefab documents are closed when this method returns, so a
        // plan must not hold on to a JsonElement.
        using var reader = new SceneReader(library, progress, cancel);
        var file = new ContentFile(contentPath);
        using var document = file.Parse(library.ReadContentFile(contentPath, "scene"));
        progress?.Report(0.05f);
        var root = document.RootElement;
        file.CheckFormat(root);
        CheckKeys(root, JsonLocation.Root, file, SceneKeys);
        var table = AssetTable.Read(root, file);
        reader.assetsListed += table.Count;
        var scope = new PlanScope(file);
        var values = reader.ValuesFor(file, table, scope);
        if (root.TryGetProperty("objects", out var list))
        {
            var at = JsonLocation.Root.Property("objects");
            file.ExpectArray(list, at);
            var i = 0;
            foreach (var item in list.EnumerateArray())
            {
                scope.Roots.Add(reader.ReadEntry(item, at.Index(i++), values, null));
            }
        }
        // Runs after the loop, so an object can refer to one listed later in the file.
        scope.ResolveAll();
        progress?.Report(1f);
        return new ScenePlan(library, [.. reader.objects], reader.assets);
    }

    /// <summary>Reads a prefab file on its own, to make a template object from it.</summary>
    public static ScenePlan ReadPrefab(ContentLibrary library, string contentPath)
    {
        using var reader = new SceneReader(library, null, CancellationToken.None);
        // The prefab's root is the first plan added, which BuildTemplate relies on when it returns
        // objects[0]. No other file refers to this one, so a missing file is reported against its
        // own path.
        reader.ReadPrefabTree(contentPath, null, () => new ContentException(contentPath, "$", $"missing prefab file (looked for {library.FullPath(contentPath)})"));
        return new ScenePlan(library, [.. reader.objects], reader.assets);
    }

    public void Dispose()
    {
        foreach (var p in prefabs.Values)
        {
            p.Document.Dispose();
        }
    }

    /// <summary>
    /// Gives each file a value reader with its own asset table and reference scope, while the
    /// assets used are all gathered in this reader.
    /// </summary>
    private ValueReader ValuesFor(ContentFile file, AssetTable table, PlanScope scope) =>
        new(library, file, table, scope, null, UseAsset);

    private void UseAsset(string key, object asset)
    {
        // An asset used by several fields is counted once. Reports run from 0.05 to 0.95: with 4
        // used of 10 listed, 0.05 + 0.9 × 0.4 = 0.41. The divisor is at least 1, against empty
        // tables, and the share is capped at 1.
        if (assets.TryAdd(key, asset))
        {
            progress?.Report(0.05f + (0.9f * Math.Min(1f, assets.Count / (float)Math.Max(1, assetsListed))));
        }
    }

    private ObjectPlan ReadEntry(JsonElement e, JsonLocation at, ValueReader values, ObjectPlan? parent)
    {
        // Must come before TryGetProperty, which throws an exception without a content location
        // when the element is not an object.
        values.File.ExpectObject(e, at);
        cancel.ThrowIfCancellationRequested();
        return e.TryGetProperty("prefab", out _) ? ReadInstance(e, at, values, parent) : ReadObject(e, at, values, parent);
    }

    private ObjectPlan ReadObject(JsonElement e, JsonLocation at, ValueReader values, ObjectPlan? parent)
    {
        var file = values.File;
        TransformKind? kind = null;
        JsonElement block = default;
        // Finds the transform block and checks the keys in one pass: a key outside ObjectKeys has
        // to be a transform kind, and just one is allowed. That is why CheckKeys is not called for
        // objects.
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(ObjectKeys, p.Name) >= 0)
            {
                continue;
            }
            var found = library.TransformKinds.ByKey(p.Name)
                ?? throw file.UnknownKey(at, p.Name, [.. ObjectKeys, .. library.TransformKinds.Keys]);
            if (kind is not null)
            {
                throw file.Fail(at.Property(p.Name), $"an object has one transform, but this one has both '{kind.Key}' and '{p.Name}'");
            }
            kind = found;
            block = p.Value;
        }
        var name = e.TryGetProperty("name", out var n) ? file.ExpectString(n, at.Property("name")) : throw file.Fail(at, "missing 'name'");
        var plan = new ObjectPlan(name, parent, file, at);
        ReadObjectValues(e, at, file, plan);
        if (kind is not null)
        {
            plan.Transform = ReadTransform(block, at.Property(kind.Key), values, new TransformPlan(kind));
        }
        // Added before the children are read, because ObjectPlan.Create attaches an object to its
        // parent's Built object, which has to exist by then.
        objects.Add(plan);
        parent?.Children.Add(plan);
        if (e.TryGetProperty("id", out var id))
        {
            values.Objects.AddId(file.ExpectString(id, at.Property("id")), plan, at.Property("id"));
        }
        if (e.TryGetProperty("components", out var components))
        {
            var listAt = at.Property("components");
            file.ExpectArray(components, listAt);
            var i = 0;
            foreach (var c in components.EnumerateArray())
            {
                plan.Components.Add(ReadComponent(c, listAt.Index(i++), values));
            }
        }
        ReadChildren(e, at, values, plan);
        return plan;
    }

    /// <summary>Tag, layer and active flag, as an object or an override gives them.</summary>
    private static void ReadObjectValues(JsonElement e, JsonLocation at, ContentFile file, ObjectPlan plan)
    {
        if (e.TryGetProperty("tag", out var tag))
        {
            plan.Tag = file.ExpectString(tag, at.Property("tag"));
        }
        if (e.TryGetProperty("layer", out var layer))
        {
            var value = file.ExpectInt(layer, at.Property("layer"));
            // The range is checked here, so a bad layer is reported at its place in the file; both
            // 0 and 31 are allowed.
            plan.Layer = value is >= 0 and <= 31 ? value : throw file.Fail(at.Property("layer"), $"a layer is from 0 to 31, not {value}");
        }
        if (e.TryGetProperty("active", out var active))
        {
            plan.Active = file.ExpectBool(active, at.Property("active"));
        }
    }

    private void ReadChildren(JsonElement e, JsonLocation at, ValueReader values, ObjectPlan plan)
    {
        if (!e.TryGetProperty("children", out var children))
        {
            return;
        }
        var listAt = at.Property("children");
        values.File.ExpectArray(children, listAt);
        var i = 0;
        foreach (var c in children.EnumerateArray())
        {
            // The returned plan isn't needed, since ReadObject has already added it to the
            // parent's children. Children listed on a prefab instance are read with the
            // instantiating file's values, so their ids and references belong to that file.
            ReadEntry(c, listAt.Index(i++), values, plan);
        }
    }

    private ComponentPlan ReadComponent(JsonElement e, JsonLocation at, ValueReader values)
    {
        var file = values.File;
        file.ExpectObject(e, at);
        CheckKeys(e, at, file, ComponentKeys);
        var type = ComponentType(e.TryGetProperty("type", out var t) ? t : throw file.Fail(at, "missing 'type'"), at.Property("type"), file);
        var plan = new ComponentPlan(type, file, at);
        if (e.TryGetProperty("enabled", out var enabled))
        {
            plan.Enabled = file.ExpectBool(enabled, at.Property("enabled"));
        }
        if (e.TryGetProperty("fields", out var fields))
        {
            plan.Fields.AddRange(values.ReadFields(fields, type, at.Property("fields")));
        }
        return plan;
    }

    /// <summary>
    /// Looks the alias up among the components. On failure a data asset's alias gets its own
    /// message, and any other name a hint of the closest known alias.
    /// </summary>
    private Type ComponentType(JsonElement e, JsonLocation at, ContentFile file)
    {
        var alias = file.ExpectString(e, at);
        if (library.Types.FindComponent(alias) is { } type)
        {
            return type;
        }
        var problem = library.Types.FindDataAsset(alias) is not null
            ? $"'{alias}' is a data asset, not a component"
            : $"unknown component type '{alias}'{NameHints.Suggest(alias, library.Types.Aliases)}";
        throw file.Fail(at, problem);
    }

    /// <summary>
    /// Fills the given plan and returns it. An override passes the plan the object already has, so
    /// values it doesn't name keep what the prefab gave them.
    /// </summary>
    private TransformPlan ReadTransform(JsonElement e, JsonLocation at, ValueReader values, TransformPlan plan)
    {
        var file = values.File;
        file.ExpectObject(e, at);
        foreach (var p in e.EnumerateObject())
        {
            var valueAt = at.Property(p.Name);
            var value = plan.Kind.Find(p.Name);
            if (value is null)
            {
                var names = new List<string>();
                foreach (var v in plan.Kind.Values)
                {
                    names.Add(v.Name);
                }
                throw file.Fail(valueAt, $"a '{plan.Kind.Key}' block has no value '{p.Name}' (it has {string.Join(", ", names)})");
            }
            var read = values.Read(p.Value, library.ShapeOf(value.Type), valueAt);
            // Transform values are set while their object is being created, when others may not
            // exist yet, so just constants are accepted. The value itself is made here, at reading
            // time.
            plan.Set(value, read.IsConstant ? read.Create() : throw file.Fail(valueAt, "transform values can't refer to objects"));
        }
        return plan;
    }

    /// <summary>{ "prefab": path, "id", "name", "overrides": [...], "children": [...] }: a copy of a prefab file's object tree.</summary>
    private ObjectPlan ReadInstance(JsonElement e, JsonLocation at, ValueReader values, ObjectPlan? parent)
    {
        var file = values.File;
        CheckKeys(e, at, file, InstanceKeys);
        var pathAt = at.Property("prefab");
        var path = file.ExpectString(e.GetProperty("prefab"), pathAt);
        values.Assets.Check(path, file, pathAt);
        // If a holds b and b holds a, the chain is a, b when a comes up again, and the error shows
        // a → b → a. Without this check the reading would recurse without end.
        if (prefabChain.Contains(path))
        {
            throw file.Fail(pathAt, $"prefab '{path}' contains itself ({string.Join(" → ", prefabChain)} → {path})");
        }
        var root = ReadPrefabTree(path, parent, () => file.Fail(pathAt, $"missing prefab file '{path}' (looked for {library.FullPath(path)})"));
        if (e.TryGetProperty("id", out var id))
        {
            // The id goes into the scope of the file holding the instance, so that file can refer
            // to the copy's root by it.
            values.Objects.AddId(file.ExpectString(id, at.Property("id")), root, at.Property("id"));
        }
        if (e.TryGetProperty("name", out var name))
        {
            // The prefab's own references are already resolved to plans by now, so renaming the
            // root doesn't break paths that start with its old name.
            root.Name = file.ExpectString(name, at.Property("name"));
        }
        if (e.TryGetProperty("overrides", out var overrides))
        {
            var listAt = at.Property("overrides");
            file.ExpectArray(overrides, listAt);
            var i = 0;
            foreach (var o in overrides.EnumerateArray())
            {
                ApplyOverride(o, listAt.Index(i++), values, root, path);
            }
        }
        // Comes after the overrides, so override paths can reach objects of the prefab but not the
        // children added here.
        ReadChildren(e, at, values, root);
        return root;
    }

    /// <summary>Reads a prefab file's object tree under <paramref name="parent"/>; its references are resolved within the copy.</summary>
    private ObjectPlan ReadPrefabTree(string path, ObjectPlan? parent, Func<ContentException> missing)
    {
        var prefab = LoadPrefabFile(path, missing);
        prefabChain.Add(path);
        // A new scope for each copy: two copies of one prefab don't clash over ids, and references
        // inside it can't see objects of the file around it.
        var scope = new PlanScope(prefab.File);
        var values = ValuesFor(prefab.File, prefab.Assets, scope);
        var root = ReadEntry(prefab.Object, JsonLocation.Root.Property("object"), values, parent);
        // Paths inside the prefab start at its root's name, even when the copy hangs under a
        // parent.
        scope.Roots.Add(root);
        scope.ResolveAll();
        // Removed once the tree is read, so the same prefab may appear again beside this one; just
        // nesting in itself is refused.
        prefabChain.RemoveAt(prefabChain.Count - 1);
        return root;
    }

    private PrefabFile LoadPrefabFile(string path, Func<ContentException> missing)
    {
        if (prefabs.TryGetValue(path, out var cached))
        {
            return cached;
        }
        var bytes = library.TryReadContentFile(path) ?? throw missing();
        var file = new ContentFile(path);
        var document = file.Parse(bytes);
        try
        {
            var root = document.RootElement;
            file.CheckFormat(root);
            CheckKeys(root, JsonLocation.Root, file, PrefabKeys);
            var table = AssetTable.Read(root, file);
            // Reached once per file thanks to the cache, so a prefab used ten times adds its
            // assets to the divisor once.
            assetsListed += table.Count;
            var obj = root.TryGetProperty("object", out var o) ? o : throw file.Fail(JsonLocation.Root, "missing 'object'");
            var prefab = new PrefabFile(file, table, obj, document);
            // Stored only after every check has passed. From here Dispose closes the document;
            // before this, the catch below has to.
            prefabs[path] = prefab;
            return prefab;
        }
        catch
        {
            document.Dispose();
            throw;
        }
    }

    /// <summary>
    /// { "path": "Label", "active", "tag", "layer", "transform": {...}, "component": "Text", "enabled", "fields": {...} }:
    /// changes to one object of a prefab copy, found by its path below the copy's root ("" for the root).
    /// </summary>
    private void ApplyOverride(JsonElement e, JsonLocation at, ValueReader values, ObjectPlan root, string prefabPath)
    {
        var file = values.File;
        file.ExpectObject(e, at);
        // The path leaves out the root's own name: "Panel/Label" is the child Label of the root's
        // child Panel, taking the first match at each step.
        var target = root;
        var path = e.TryGetProperty("path", out var p) ? file.ExpectString(p, at.Property("path")) : "";
        if (path.Length > 0)
        {
            foreach (var name in path.Split('/'))
            {
                target = target.Child(name) ?? throw file.Fail(at.Property("path"), $"prefab '{prefabPath}' has no object at '{path}'");
            }
        }
        foreach (var prop in e.EnumerateObject())
        {
            if (Array.IndexOf(OverrideKeys, prop.Name) >= 0)
            {
                continue;
            }
            if (library.TransformKinds.ByKey(prop.Name) is null)
            {
                throw file.UnknownKey(at, prop.Name, [.. OverrideKeys, .. library.TransformKinds.Keys]);
            }
            if (prop.Name != target.TransformKind.Key)
            {
                throw file.Fail(at.Property(prop.Name), $"'{target.Name}' has a '{target.TransformKind.Key}' transform, not a '{prop.Name}' one");
            }
            // An object without transform values has no plan yet, so one of its own kind is made.
            // An override can change values but never the kind.
            target.Transform = ReadTransform(prop.Value, at.Property(prop.Name), values, target.Transform ?? new TransformPlan(target.TransformKind));
        }
        // Keys that are absent leave the prefab's tag, layer and active flag as they were.
        ReadObjectValues(e, at, file, target);
        if (!e.TryGetProperty("component", out var c))
        {
            if (e.TryGetProperty("enabled", out _) || e.TryGetProperty("fields", out _))
            {
                throw file.Fail(at, "'enabled' and 'fields' need the 'component' they change");
            }
            return;
        }
        var type = ComponentType(c, at.Property("component"), file);
        // Takes the first component of exactly this class; a derived class doesn't match, and a
        // second one of the same class isn't reached.
        var component = target.Components.Find(x => x.Type == type)
            ?? throw file.Fail(at.Property("component"), $"'{target.Name}' in prefab '{prefabPath}' has no component {type.Name}");
        if (e.TryGetProperty("enabled", out var enabled))
        {
            component.Enabled = file.ExpectBool(enabled, at.Property("enabled"));
        }
        if (e.TryGetProperty("fields", out var fields))
        {
            // Read with the values of the file that holds the override, so assets and references
            // in these fields are looked up there and not in the prefab.
            foreach (var f in values.ReadFields(fields, type, at.Property("fields")))
            {
                FieldPlan.Merge(component.Fields, f);
            }
        }
    }

    /// <summary>
    /// Needs an element already known to be an object. The comparison is case-sensitive, so "Name"
    /// is refused where "name" is allowed.
    /// </summary>
    internal static void CheckKeys(JsonElement e, JsonLocation at, ContentFile file, string[] allowed)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
            {
                throw file.UnknownKey(at, p.Name, allowed);
            }
        }
    }

    /// <summary>
    /// Object points into Document and can be read only until that is disposed, so the two are kept
    /// together.
    /// </summary>
    private sealed record PrefabFile(ContentFile File, AssetTable Assets, JsonElement Object, JsonDocument Document);
}
