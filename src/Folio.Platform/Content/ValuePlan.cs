using System.Collections;
using System.Reflection;
using Folio.Platform.Events;

namespace Folio.Platform.Content;

/// <summary>
/// A field value read from content, made on the main thread once the scene's objects exist. Values
/// that refer to no object are made while reading (<see cref="IsConstant"/>).
/// </summary>
internal abstract class ValuePlan
{
    public virtual bool IsConstant => false;

    public abstract object? Create();
}

internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public static readonly ConstantPlan Null = new(null);

    public override bool IsConstant => true;

    public override object? Create() => value;
}

/// <summary>A field of a component, data asset or record and the value content gives it.</summary>
internal sealed class FieldPlan(FieldInfo field, ValuePlan value)
{
    public FieldInfo Field { get; } = field;

    public ValuePlan Value { get; set; } = value;

    public void ApplyTo(object target) => Field.SetValue(target, Value.Create());

    /// <summary>Replaces the value of the same field in <paramref name="fields"/>, or adds it.</summary>
    public static void Merge(List<FieldPlan> fields, FieldPlan value)
    {
        foreach (var f in fields)
        {
            if (f.Field == value.Field)
            {
                f.Value = value.Value;
                return;
            }
        }
        fields.Add(value);
    }
}

internal sealed class ArrayPlan(Type elementType, ValuePlan[] items) : ValuePlan
{
    public override object Create()
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (var i = 0; i < items.Length; i++)
        {
            array.SetValue(items[i].Create(), i);
        }
        return array;
    }
}

internal sealed class ListPlan(Type listType, ValuePlan[] items) : ValuePlan
{
    public override object Create()
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items)
        {
            list.Add(item.Create());
        }
        return list;
    }
}

/// <summary>A plain class or struct given field by field.</summary>
internal sealed class RecordPlan(Type type, List<FieldPlan> fields) : ValuePlan
{
    public override object Create() => Make(type, fields);

    public static object Make(Type type, List<FieldPlan> fields)
    {
        // Structs are set through their box, which is what the owning field receives.
        var record = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var f in fields)
        {
            f.ApplyTo(record);
        }
        return record;
    }
}

internal sealed class EventPlan(Type eventType, List<ListenerPlan> listeners) : ValuePlan
{
    public override object Create()
    {
        var ev = (SceneEventBase)Activator.CreateInstance(eventType)!;
        foreach (var l in listeners)
        {
            ev.Persistent.Add(l.Create());
        }
        return ev;
    }
}

/// <summary>A persistent listener: a method of a component on a target object, with a fixed argument or the event's value.</summary>
internal sealed class ListenerPlan(ReferencePlan target, string component, string method, ValuePlan? argument, bool passValue, JsonLocation at)
    : IResolvable
{
    public PersistentListener Create() =>
        new(target.CreateObject(), component, method, argument?.Create(), passValue);

    public void Resolve(PlanScope scope)
    {
        target.Resolve(scope);
        foreach (var c in target.Target!.Components)
        {
            if (c.Type.Name == component)
            {
                return;
            }
        }
        throw scope.File.Fail(at.Property("component"), $"'{target.Text}' has no component {component}");
    }
}
