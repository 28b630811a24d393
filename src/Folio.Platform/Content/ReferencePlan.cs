/*
 * Links a reference's text to an object plan, and later gives the object, transform or component
 * built from it. Resolve must run first, once the file's objects are all read; it leaves its
 * result in Target and component. Create then reads the Built value of that plan, so it works only
 * after the target object has been created.
 */
using Folio.Platform.Scenes;

namespace Folio.Platform.Content;

/// <summary>
/// A reference to an object of the same file: "path" or "@id" for an object or its transform,
/// "path#Alias" (or just the path, for the first component of the field's class) for a component.
/// </summary>
internal sealed class ReferencePlan(ValueShape shape, string text, JsonLocation at) : ValuePlan, IResolvable
{
    /// <summary>
    /// Position in the target's component list; stays -1 until Resolve finds a component, and for
    /// other kinds.
    /// </summary>
    private int component = -1;

    public string Text { get; } = text;

    public ObjectPlan? Target { get; private set; }

    public override object? Create() => shape.Kind switch
    {
        ValueKind.Object => CreateObject(),
        ValueKind.Transform => CreateObject().Transform,
        _ => Target!.Components[component].Built,
    };

    public SceneObject CreateObject() => Target!.Built!;

    public void Resolve(PlanScope scope)
    {
        // The last '#' splits, so "A#B#Text" means component Text on object "A#B".
        var hash = Text.LastIndexOf('#');
        var objectText = hash < 0 ? Text : Text[..hash];
        var alias = hash < 0 ? null : Text[(hash + 1)..];
        if (alias is not null && shape.Kind != ValueKind.Component)
        {
            throw scope.File.Fail(at, $"'{Text}' names a component, but this value is a {shape.Type.Name}");
        }
        var target = scope.Find(objectText, at);
        Target = target;
        switch (shape.Kind)
        {
            case ValueKind.Transform when !shape.Type.IsAssignableFrom(target.TransformKind.TransformType):
                throw scope.File.Fail(at, $"'{Text}' has a {target.TransformKind.TransformType.Name}, not a {shape.Type.Name}");
            case ValueKind.Component:
                component = FindComponent(target, alias, scope, objectText);
                break;
        }
    }

    private int FindComponent(ObjectPlan target, string? alias, PlanScope scope, string objectText)
    {
        for (var i = 0; i < target.Components.Count; i++)
        {
            var type = target.Components[i].Type;
            // Without an alias, the first component assignable to the field's class wins. With
            // one, the first whose class name equals it is taken, and is an error if its class
            // doesn't fit.
            if (alias is null ? shape.Type.IsAssignableFrom(type) : type.Name == alias)
            {
                return shape.Type.IsAssignableFrom(type)
                    ? i
                    : throw scope.File.Fail(at, $"'{Text}' is a {type.Name}, not a {shape.Type.Name}");
            }
        }
        throw scope.File.Fail(at, $"'{objectText}' has no {alias ?? shape.Type.Name} component");
    }
}
