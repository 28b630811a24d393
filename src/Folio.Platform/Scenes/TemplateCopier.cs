/*
 * Clones an object tree in two passes. CopyTree first walks the hierarchy, creating objects,
 * transforms and components and recording each original with its counterpart in a shared map. Only
 * then does Copy fill the component fields through MapValue, because a field may refer to
 * something later in the tree. The result belongs to no scene, so attaching components wakes none
 * of them.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Folio.Platform.Events;

namespace Folio.Platform.Scenes;

/// <summary>
/// Deep copies of object trees. Every object, transform and component under the template is copied;
/// fields that refer to objects, transforms or components inside the template are pointed at their
/// copies, also inside lists, arrays and the persistent listeners of scene events. References to
/// anything outside the template (assets, other objects) are kept as they are; lists and arrays are new.
/// Only the fields content can set are copied (public ones and those marked <see cref="SerializedAttribute"/>);
/// the copy's other fields start as a new component's do.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject template)
    {
        // Keys compare by identity, so a type that overrides Equals cannot make two distinct
        // originals share one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var copy = CopyTree(template, null, map, pairs);
        foreach (var (from, to) in pairs)
        {
            foreach (var f in FieldsOf(from.GetType()))
            {
                // Both components have the same runtime type, so one FieldInfo reads from the
                // original and overwrites whatever the constructor set on the copy.
                f.SetValue(to, MapValue(f.GetValue(from), f.FieldType, map));
            }
        }
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var transform = (Transform)Activator.CreateInstance(source.Transform.GetType())!;
        var obj = new SceneObject(source.Name, transform) { Tag = source.Tag, Layer = source.Layer };
        transform.CopyValuesFrom(source.Transform);
        obj.SetActive(source.ActiveSelf);
        map[source] = obj;
        map[source.Transform] = transform;
        if (parent is not null)
        {
            // Keeping local values preserves those just copied; SetParent also appends as last
            // child, which keeps sibling order, and recomputes activity under the new parent.
            transform.SetParent(parent, worldPositionStays: false);
        }
        foreach (var c in source.Components)
        {
            // A skipped component never enters the map, so fields that refer to it keep pointing
            // at the original.
            if (c.IsDestroyed)
            {
                continue;
            }
            var cc = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"{c.GetType().Name} cannot be copied"));
            cc.Enabled = c.Enabled;
            map[c] = cc;
            pairs.Add((c, cc));
        }
        // The list is shared by the whole recursion and already holds ancestors' components and
        // those of earlier branches, hence the owner check.
        foreach (var (from, to) in pairs)
        {
            if (from.SceneObject == source)
            {
                obj.AddComponent(to);
            }
        }
        foreach (var child in source.Transform.RawChildren)
        {
            if (!child.SceneObject.IsMarkedForDestroy)
            {
                CopyTree(child.SceneObject, transform, map, pairs);
            }
        }
        return obj;
    }

    private static object? MapValue(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            // If a panel's field holds its child's transform, the map yields the copied child; an
            // object outside the template misses the map and is returned unchanged.
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case SceneEventBase ev:
                var evCopy = (SceneEventBase)Activator.CreateInstance(ev.GetType())!;
                evCopy.CopyPersistentFrom(ev, o => map.TryGetValue(o, out var m) ? (SceneObject)m : o);
                return evCopy;
            case Array array:
                var elementType = array.GetType().GetElementType()!;
                var arrayCopy = Array.CreateInstance(elementType, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    arrayCopy.SetValue(MapValue(array.GetValue(i), elementType, map), i);
                }
                return arrayCopy;
            // Items are mapped recursively, so nested lists are new too. Lists are not recorded in
            // the map: two fields sharing one list get separate copies.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var itemType = value.GetType().GetGenericArguments()[0];
                var listCopy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                {
                    listCopy.Add(MapValue(item, itemType, map));
                }
                return listCopy;
            default:
                // Numbers and structs arrive boxed and are copied by value on assignment; other
                // reference types, such as dictionaries, stay shared with the template.
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection omits inherited private fields, so each base class is queried for its own.
        // Stopping before Component leaves its state, such as the owner, to AddComponent; CopyTree
        // carries Enabled over.
        for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute)))
                {
                    fields.Add(f);
                }
            }
        }
        return [.. fields];
    });
}
