/*
 * Turns live scene objects and data assets into JSON text through a one-use Session, which holds
 * the state that the steps of writing one file share. The session first indexes the whole tree, so
 * a reference can be resolved even when its target has not been written yet. WriteObject then
 * recurses through objects, their transforms and components, and WriteValue picks the JSON form of
 * each value by its shape. Writing also takes notes: it collects asset paths and marks objects
 * that need an id. Finish must therefore come last, since it turns those notes into the asset
 * table and the ids.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Folio.Platform.Events;
using Folio.Platform.Mathematics;
using Folio.Platform.Scenes;

namespace Folio.Platform.Content;

/// <summary>
/// Writes object trees and data assets in the content format, for tools that generate content. Only
/// values that differ from a new object's are written. References to objects are written as paths,
/// or as "@id" (with an id on the object) where a path would be ambiguous. Prefab copies are written
/// out in full. Anything the format can't say (a reference out of the tree, an unregistered
/// component class, an asset with no content path) is an <see cref="InvalidOperationException"/>.
/// </summary>
public sealed class ContentWriter(ContentLibrary library)
{
    /// <summary>Content paths of assets made by the tool itself; assets the library loaded are known already.</summary>
    public Func<object, string?>? AssetPaths { get; init; }

    public string WriteScene(Scene scene) => WriteScene(scene.GetRootObjects());

    /// <summary>A scene file holding <paramref name="roots"/> and everything under them.</summary>
    public string WriteScene(IReadOnlyList<SceneObject> roots)
    {
        // One session covers all the roots, so an object under one root may refer to an object
        // under another.
        var session = new Session(library, AssetPaths, roots);
        var objects = new JsonArray();
        foreach (var r in roots)
        {
            objects.Add(session.WriteObject(r));
        }
        return session.Finish(("objects", objects));
    }

    /// <summary>A prefab file holding <paramref name="root"/> and everything under it.</summary>
    public string WritePrefab(SceneObject root)
    {
        var session = new Session(library, AssetPaths, [root]);
        // The argument is evaluated before Finish runs, so the tree is written and its notes are
        // complete by the time Finish reads them.
        return session.Finish(("object", session.WriteObject(root)));
    }

    /// <summary>A data file for <paramref name="data"/>, whose class must be registered.</summary>
    public string WriteData(DataAsset data)
    {
        // With no roots the index is empty, so a data asset that refers to a scene object,
        // transform or component throws.
        var session = new Session(library, AssetPaths, []);
        var type = session.Alias(data.GetType());
        var fields = session.WriteFields(data, type);
        return fields.Count > 0 ? session.Finish(("type", type), ("fields", fields)) : session.Finish(("type", type));
    }

    /// <summary>
    /// Good for one file: Finish hangs the nodes under a root, and a JsonNode can have only one
    /// parent, so the same parts can't be finished twice.
    /// </summary>
    private sealed class Session
    {
        private readonly ContentLibrary library;
        private readonly Func<object, string?>? assetPaths;
        /// <summary>
        /// Keyed by identity and filled only by the constructor; an object not found here lies
        /// outside the tree being written.
        /// </summary>
        private readonly Dictionary<SceneObject, Entry> entries = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Holds each path once in ordinal order, so the table does not depend on the order in
        /// which the assets were met.
        /// </summary>
        private readonly SortedSet<string> assets = new(StringComparer.Ordinal);
        /// <summary>
        /// One blank instance per class, kept for comparison. It is only read; changing one would
        /// change what counts as a default for the rest of the file.
        /// </summary>
        private readonly Dictionary<Type, object> fresh = [];

        public Session(ContentLibrary library, Func<object, string?>? assetPaths, IReadOnlyList<SceneObject> roots)
        {
            this.library = library;
            this.assetPaths = assetPaths;
            Index(roots, null, true);
        }

        /// <summary>Numbers the objects in hierarchy order and notes which of them a path finds (the first of a name at each step).</summary>
        private void Index(IEnumerable<SceneObject> siblings, string? parentPath, bool parentByPath)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var o in siblings)
            {
                // These characters have a meaning in references: '/' separates steps, '#' starts a
                // component and a leading '@' starts an id. A name using them that way, or an
                // empty one, can't be a step in a path.
                var plainName = o.Name.Length > 0 && !o.Name.StartsWith('@') && o.Name.IndexOfAny(['/', '#']) < 0;
                var path = parentPath is null ? o.Name : $"{parentPath}/{o.Name}";
                // An object is found by path only if its parent is too. With two roots named Lamp,
                // each with a child Bulb, the first Lamp and its Bulb pass; the second Bulb is
                // unique among its siblings but fails, because "Lamp/Bulb" leads to the first one.
                var byPath = parentByPath && plainName && seen.Add(o.Name);
                // The count is read before the entry is added, so numbers start at 0 and a parent
                // comes before its children: in the example above Lamp 0, Bulb 1, Lamp 2, Bulb 3.
                entries[o] = new Entry(path, byPath, entries.Count);
                Index(Children(o), path, byPath);
            }
        }

        /// <summary>The file's text: the format, the asset table, then <paramref name="parts"/>.</summary>
        public string Finish(params (string Key, JsonNode Value)[] parts)
        {
            foreach (var e in entries.Values)
            {
                if (e.NeedsId)
                {
                    // Ids wait until now because a reference may be met after its target was
                    // written. Node is set by then, as the roots are written before Finish is
                    // called. The id goes in front of the name, as text matching what follows the
                    // '@'.
                    e.Node!.Insert(0, "id", e.Index.ToString(CultureInfo.InvariantCulture));
                }
            }
            var root = new JsonObject { ["format"] = ContentFile.FormatVersion };
            if (assets.Count > 0)
            {
                var table = new JsonArray();
                foreach (var a in assets)
                {
                    table.Add(a);
                }
                root["assets"] = table;
            }
            foreach (var (key, value) in parts)
            {
                root[key] = value;
            }
            return JsonText.Write(root);
        }

        /// <summary>
        /// Writes an object and, by recursion, its children. The name is always there; tag, layer
        /// and active state appear only when they differ from "Untagged", 0 and true.
        /// </summary>
        public JsonObject WriteObject(SceneObject o)
        {
            var node = new JsonObject { ["name"] = o.Name };
            entries[o].Node = node;
            if (o.Tag != "Untagged")
            {
                node["tag"] = o.Tag;
            }
            if (o.Layer != 0)
            {
                node["layer"] = o.Layer;
            }
            if (!o.ActiveSelf)
            {
                node["active"] = false;
            }
            var kind = library.TransformKinds.ByType(o.Transform.GetType())
                ?? throw new InvalidOperationException($"'{entries[o].Path}' has a {o.Transform.GetType().Name}, which no registered transform kind writes");
            var block = WriteTransform(kind, o.Transform);
            // A kind other than Plain is written even with an empty block, because its key is the
            // only sign of which transform the object has.
            if (block.Count > 0 || kind != TransformKinds.Plain)
            {
                node[kind.Key] = block;
            }
            var components = new JsonArray();
            foreach (var c in o.Components)
            {
                // Destroyed components may still be in the list; ComponentReference passes over
                // them in the same way.
                if (!c.IsDestroyed)
                {
                    components.Add(WriteComponent(c, entries[o].Path));
                }
            }
            if (components.Count > 0)
            {
                node["components"] = components;
            }
            var children = new JsonArray();
            foreach (var child in Children(o))
            {
                children.Add(WriteObject(child));
            }
            if (children.Count > 0)
            {
                node["children"] = children;
            }
            return node;
        }

        private JsonObject WriteTransform(TransformKind kind, Transform transform)
        {
            var block = new JsonObject();
            var plain = kind.Create();
            foreach (var v in kind.Values)
            {
                var shape = library.ShapeOf(v.Type);
                var value = WriteValue(v.Get(transform), shape, kind.Key);
                // Compares the written forms, not the raw values, so a difference that writing
                // removes, such as -0 against 0, does not count.
                if (!JsonNode.DeepEquals(value, WriteValue(v.Get(plain), shape, kind.Key)))
                {
                    block[v.Name] = value;
                }
            }
            return block;
        }

        private JsonObject WriteComponent(Component c, string objectPath)
        {
            var node = new JsonObject { ["type"] = Alias(c.GetType()) };
            if (!c.Enabled)
            {
                node["enabled"] = false;
            }
            var fields = WriteFields(c, $"{objectPath}#{c.GetType().Name}");
            if (fields.Count > 0)
            {
                node["fields"] = fields;
            }
            return node;
        }

        public string Alias(Type type) => library.Types.IsRegistered(type)
            ? ComponentRegistry.AliasOf(type)
            : throw new InvalidOperationException($"{type.FullName} is not registered, so content can't name it");

        /// <summary>The content fields of <paramref name="target"/> whose values differ from a new instance's.</summary>
        public JsonObject WriteFields(object target, string where)
        {
            var type = target.GetType();
            if (!fresh.TryGetValue(type, out var blank))
            {
                // The class needs a constructor without parameters, though it may be private. It
                // runs here, so values set by initializers count as defaults.
                blank = Activator.CreateInstance(type, nonPublic: true)!;
                fresh[type] = blank;
            }
            var fields = new JsonObject();
            foreach (var f in ContentFields.Of(type).All)
            {
                var shape = library.ShapeOf(f.FieldType);
                // Such fields are left out silently, whereas WriteValue throws if it is handed an
                // unsupported shape.
                if (shape.Kind == ValueKind.Unsupported)
                {
                    continue;
                }
                var fieldWhere = $"{where}.{f.Name}";
                var value = WriteValue(f.GetValue(target), shape, fieldWhere);
                // A null where the default is not null is written as an explicit null; null on
                // both sides writes nothing. The default passes through WriteValue too, so one
                // that can't be written also throws.
                if (!JsonNode.DeepEquals(value, WriteValue(f.GetValue(blank), shape, fieldWhere)))
                {
                    fields[f.Name] = value;
                }
            }
            return fields;
        }

        /// <summary>
        /// Null is dealt with before the shape is looked at, so the casts below can rely on a
        /// value. Besides returning JSON, this may add to the asset table or mark an object as
        /// needing an id.
        /// </summary>
        private JsonNode? WriteValue(object? value, ValueShape shape, string where)
        {
            if (value is null)
            {
                return null;
            }
            switch (shape.Kind)
            {
                case ValueKind.Bool:
                    return (bool)value;
                case ValueKind.Int:
                    return (int)value;
                case ValueKind.Float:
                    return Number((float)value);
                case ValueKind.Double:
                    return (double)value == 0 ? 0d : (double)value;
                case ValueKind.String:
                    return (string)value;
                case ValueKind.Enum:
                    return value.ToString();
                case ValueKind.Vector2:
                    var v2 = (Vector2)value;
                    return Numbers(v2.X, v2.Y);
                case ValueKind.Vector3:
                    var v3 = (Vector3)value;
                    return Numbers(v3.X, v3.Y, v3.Z);
                case ValueKind.Vector4:
                    var v4 = (Vector4)value;
                    return Numbers(v4.X, v4.Y, v4.Z, v4.W);
                case ValueKind.Quaternion:
                    // A rotation becomes three rounded Euler angles, so one that rounds to the
                    // same angles as the default is treated as unchanged.
                    var euler = EulerAngles.Round(Rotations.ToEuler((Quaternion)value));
                    return Numbers(euler.X, euler.Y, euler.Z);
                case ValueKind.Array or ValueKind.List:
                    var items = new JsonArray();
                    // Null items stay as nulls, so positions hold. A list is compared as a whole
                    // by the caller: with a default of [1, 2, 3], changing the 2 to 5 writes [1,
                    // 5, 3].
                    foreach (var item in (IList)value)
                    {
                        items.Add(WriteValue(item, shape.Element!, where));
                    }
                    return items;
                case ValueKind.Object:
                    return Reference((SceneObject)value, where);
                case ValueKind.Transform:
                    return Reference(((Transform)value).SceneObject, where);
                case ValueKind.Component:
                    return ComponentReference((Component)value, where);
                case ValueKind.Event:
                    return WriteListeners((SceneEventBase)value, where);
                case ValueKind.Asset:
                    // The library's own path wins; the tool's function is asked only when the
                    // library has none.
                    var path = library.ContentPathOf(value) ?? assetPaths?.Invoke(value)
                        ?? throw new InvalidOperationException($"{where} holds a {value.GetType().Name} with no content path");
                    assets.Add(path);
                    return path;
                case ValueKind.Custom:
                    return shape.Format!.Write(value);
                case ValueKind.Record:
                    // Nested fields are also compared with a new instance, so an unchanged record
                    // gives an empty object, which still keeps its place in a list.
                    return WriteFields(value, where);
                default:
                    throw new InvalidOperationException($"{where}: content can't hold a {shape.Type.Name}");
            }
        }

        private JsonArray WriteListeners(SceneEventBase ev, string where)
        {
            var list = new JsonArray();
            foreach (var l in ev.Persistent)
            {
                var node = new JsonObject
                {
                    ["target"] = Reference(l.Target, where),
                    ["component"] = l.Component,
                    ["method"] = l.Method,
                };
                if (l.Argument is { } argument)
                {
                    // The argument's shape comes from its runtime class. A null argument is left
                    // out altogether.
                    node["argument"] = WriteValue(argument, library.ShapeOf(argument.GetType()), where);
                }
                if (l.PassEventValue)
                {
                    node["passValue"] = true;
                }
                list.Add(node);
            }
            return list;
        }

        private string Reference(SceneObject target, string where)
        {
            if (!entries.TryGetValue(target, out var entry))
            {
                throw new InvalidOperationException($"{where} refers to '{target.Name}', which is not among the objects written");
            }
            if (entry.ByPath)
            {
                return entry.Path;
            }
            entry.NeedsId = true;
            return "@" + entry.Index.ToString(CultureInfo.InvariantCulture);
        }

        private string ComponentReference(Component target, string where)
        {
            var alias = Alias(target.GetType());
            foreach (var c in target.SceneObject.Components)
            {
                // Only the exact class matches; a subclass does not count.
                if (!c.IsDestroyed && c.GetType() == target.GetType())
                {
                    // A reference holds the class alias but no position, so only the first live
                    // component of a class can be named. The object part may be a path or an "@"
                    // id.
                    return c == target
                        ? $"{Reference(target.SceneObject, where)}#{alias}"
                        : throw new InvalidOperationException($"{where} refers to the second {alias} of '{target.SceneObject.Name}', which content can't name");
                }
            }
            // Reached when the object has no live component of this class. A destroyed target
            // beside a live one of its class ends in the exception above instead.
            throw new InvalidOperationException($"{where} refers to a destroyed {alias}");
        }

        /// <summary>
        /// Index and WriteObject both walk the tree through this, so numbering and output follow
        /// the same order.
        /// </summary>
        private static IEnumerable<SceneObject> Children(SceneObject o)
        {
            foreach (var t in o.Transform.GetChildren())
            {
                yield return t.SceneObject;
            }
        }

        /// <summary>
        /// Negative zero equals 0 and so comes out as plain 0; otherwise "-0" could differ from a
        /// default of 0.
        /// </summary>
        private static JsonNode Number(float value) => value == 0 ? 0f : value;

        private static JsonArray Numbers(params float[] values)
        {
            var array = new JsonArray();
            foreach (var v in values)
            {
                array.Add(Number(v));
            }
            return array;
        }

        /// <summary>
        /// What the session knows of one object: the first three values are fixed at indexing, the
        /// last two are filled in while writing.
        /// </summary>
        private sealed class Entry(string path, bool byPath, int index)
        {
            /// <summary>
            /// Kept even when it is ambiguous, since error messages use it.
            /// </summary>
            public string Path { get; } = path;

            public bool ByPath { get; } = byPath;

            public int Index { get; } = index;

            public JsonObject? Node { get; set; }

            public bool NeedsId { get; set; }
        }
    }
}
