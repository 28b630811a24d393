/*
 * Turns the JSON of a field into a ValuePlan, with the field's ValueShape choosing the method that
 * reads it. ReadFields looks up each key's field and calls Read, which calls itself for elements
 * and listener arguments and comes back through ReadFields for records. A value that needs no
 * scene object is built on the spot and wrapped in a ConstantPlan; one that does stays a plan, and
 * its references and listeners are handed to the PlanScope to be resolved later. AssetTable must
 * be read from the file's root before values are, since ReadAsset checks each path against it.
 * Failures are raised through the ContentFile with the JsonLocation reached so far.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Folio.Platform.Mathematics;
using Folio.Platform.Scenes;

namespace Folio.Platform.Content;

/// <summary>
/// Reads field values of one file: checks each JSON value against its field's type, loads the assets
/// it names and defers references to objects until the file's objects are all read.
/// </summary>
internal sealed class ValueReader(
    ContentLibrary library,
    ContentFile file,
    AssetTable assets,
    PlanScope? scope,
    AssetFile? requester,
    Action<string, object>? assetUsed)
{
    /// <summary>
    /// Boxed once, so that the plans of all bool fields share two objects instead of boxing each
    /// value again.
    /// </summary>
    private static readonly object True = true;
    private static readonly object False = false;
    private static readonly string[] ListenerKeys = ["target", "component", "method", "argument", "passValue"];

    public ContentFile File { get; } = file;

    public AssetTable Assets { get; } = assets;

    /// <summary>The objects references of this file see; only scene and prefab files have them.</summary>
    public PlanScope Objects => scope ?? throw new InvalidOperationException("a data asset file has no objects");

    /// <summary>Reads a "fields" object for <paramref name="type"/>: every key must be one of its content fields.</summary>
    public List<FieldPlan> ReadFields(JsonElement fields, Type type, JsonLocation at)
    {
        File.ExpectObject(fields, at);
        var table = ContentFields.Of(type);
        var result = new List<FieldPlan>();
        foreach (var p in fields.EnumerateObject())
        {
            var fieldAt = at.Property(p.Name);
            var field = table.Find(p.Name)
                ?? throw File.Fail(fieldAt, $"{type.Name} has no field '{NameHints.Shown(p.Name)}'{NameHints.Suggest(p.Name, table.Names)}");
            // Plans keep the order of the JSON keys, and they are applied in that order when the
            // object is made.
            result.Add(new FieldPlan(field, Read(p.Value, library.ShapeOf(field.FieldType), fieldAt)));
        }
        return result;
    }

    /// <summary>
    /// A new kind of value needs a case here. Return a ConstantPlan only when nothing in the value
    /// waits for a scene object, because sequences and records build themselves early on the
    /// strength of IsConstant.
    /// </summary>
    public ValuePlan Read(JsonElement e, ValueShape shape, JsonLocation at)
    {
        switch (shape.Kind)
        {
            case ValueKind.Bool:
                return new ConstantPlan(File.ExpectBool(e, at) ? True : False);
            case ValueKind.Int:
                return new ConstantPlan(File.ExpectInt(e, at));
            case ValueKind.Float:
                return new ConstantPlan(File.ExpectFloat(e, at));
            case ValueKind.Double:
                return new ConstantPlan(File.ExpectDouble(e, at));
            case ValueKind.String:
                return e.ValueKind == JsonValueKind.Null ? ConstantPlan.Null : new ConstantPlan(File.ExpectString(e, at));
            case ValueKind.Enum:
                return new ConstantPlan(ReadEnum(e, shape, at));
            case ValueKind.Vector2:
                return new ConstantPlan(ReadVector2(e, at));
            case ValueKind.Vector3:
                return new ConstantPlan(ReadVector3(e, at));
            case ValueKind.Vector4:
                return new ConstantPlan(ReadVector4(e, at));
            // Content gives a rotation as three Euler angles, not as the four components of the
            // quaternion.
            case ValueKind.Quaternion:
                return new ConstantPlan(Rotations.FromEuler(ReadVector3(e, at)));
            case ValueKind.Array or ValueKind.List:
                return ReadSequence(e, shape, at);
            case ValueKind.Object or ValueKind.Transform or ValueKind.Component:
                return ReadReference(e, shape, at);
            case ValueKind.Event:
                return ReadEvent(e, shape, at);
            case ValueKind.Asset:
                return ReadAsset(e, shape, at);
            case ValueKind.Custom:
                return ReadCustom(e, shape, at);
            case ValueKind.Record:
                return ReadRecord(e, shape, at);
            default:
                throw File.Fail(at, $"content can't set a value of type {shape.Type.Name}");
        }
    }

    private object ReadEnum(JsonElement e, ValueShape shape, JsonLocation at)
    {
        // Anything but a string becomes "", which fails the length test below and so ends in the
        // same error as an unknown name.
        var name = e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
        // Enum.TryParse also takes numbers; content names the value.
        if (name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse(shape.Type, name, ignoreCase: false, out var value))
        {
            return value!;
        }
        throw File.Fail(at, $"expected one of {string.Join(", ", Enum.GetNames(shape.Type))}, found {ContentFile.Describe(e)}");
    }

    /// <summary>
    /// The length is checked before anything is read, so the index can't run past the result and
    /// callers may use all count numbers. A bad element is reported at its own index.
    /// </summary>
    private float[] ReadNumbers(JsonElement e, int count, string expected, JsonLocation at)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            throw File.Fail(at, $"expected {expected}, found {ContentFile.Describe(e)}");
        }
        var numbers = new float[count];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            numbers[i] = File.ExpectFloat(item, at.Index(i));
            i++;
        }
        return numbers;
    }

    private Vector2 ReadVector2(JsonElement e, JsonLocation at)
    {
        var n = ReadNumbers(e, 2, "[x, y]", at);
        return new Vector2(n[0], n[1]);
    }

    private Vector3 ReadVector3(JsonElement e, JsonLocation at)
    {
        var n = ReadNumbers(e, 3, "[x, y, z]", at);
        return new Vector3(n[0], n[1], n[2]);
    }

    private Vector4 ReadVector4(JsonElement e, JsonLocation at)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return ParseColour(e.GetString()!) ?? throw File.Fail(at, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {ContentFile.Describe(e)}");
        }
        var n = ReadNumbers(e, 4, "[x, y, z, w] or a colour \"#RRGGBBAA\"", at);
        return new Vector4(n[0], n[1], n[2], n[3]);
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA" as channels from 0 to 1.</summary>
    private static Vector4? ParseColour(string text)
    {
        // After the '#' come 6 or 8 characters, and AllowHexSpecifier takes neither sign nor
        // spaces, so each must be a hex digit. Eight digits fill a uint exactly and can't
        // overflow.
        if (!text.StartsWith('#') || (text.Length != 7 && text.Length != 9)
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            return null;
        }
        if (text.Length == 7)
        {
            // Without alpha the colour is opaque: "#FF8000" parses as 0x00FF8000 and becomes
            // 0xFF8000FF, the same layout as the eight-digit form.
            v = (v << 8) | 0xFF;
        }
        // Red is in the highest byte and alpha in the lowest: 0xFF8000FF gives 255, 128, 0, 255,
        // which divided by 255 is about (1, 0.502, 0, 1).
        return new Vector4((v >> 24) & 0xFF, (v >> 16) & 0xFF, (v >> 8) & 0xFF, v & 0xFF) / 255f;
    }

    private ValuePlan ReadSequence(JsonElement e, ValueShape shape, JsonLocation at)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return ConstantPlan.Null;
        }
        File.ExpectArray(e, at);
        var element = shape.Element!;
        var items = new ValuePlan[e.GetArrayLength()];
        // Starts true, so an empty array counts as constant and gives an empty array or list,
        // while null gives null.
        var constant = true;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            items[i] = Read(item, element, at.Index(i));
            // One element that waits for an object keeps the whole sequence a plan.
            constant &= items[i].IsConstant;
            i++;
        }
        ValuePlan plan = shape.Kind == ValueKind.Array ? new ArrayPlan(element.Type, items) : new ListPlan(shape.Type, items);
        // A constant sequence is built here once, and its plan then returns that same instance
        // from each Create. This also lets a record or sequence around it be constant.
        return constant ? new ConstantPlan(plan.Create()) : plan;
    }

    private ValuePlan ReadReference(JsonElement e, ValueShape shape, JsonLocation at)
    {
        // Tested before the scope, so a data asset may still write null in a field that refers to
        // an object.
        if (e.ValueKind == JsonValueKind.Null)
        {
            return ConstantPlan.Null;
        }
        var text = File.ExpectString(e, at);
        if (scope is null)
        {
            throw File.Fail(at, "a data asset can't refer to scene objects");
        }
        var reference = new ReferencePlan(shape, text, at);
        // The name may belong to an object further down the file, so it is not looked up here; the
        // scope resolves it later.
        scope.Defer(reference);
        return reference;
    }

    /// <summary>
    /// An empty array gives an event without listeners. Unlike a sequence, an event has no branch
    /// of its own for null.
    /// </summary>
    private EventPlan ReadEvent(JsonElement e, ValueShape shape, JsonLocation at)
    {
        if (scope is null)
        {
            throw File.Fail(at, "a data asset can't hold scene events");
        }
        File.ExpectArray(e, at);
        var listeners = new List<ListenerPlan>();
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var listener = ReadListener(item, shape, at.Index(i++));
            // Deferring the listener covers its target too: ListenerPlan.Resolve resolves the
            // target first and then checks that it has the component.
            scope.Defer(listener);
            listeners.Add(listener);
        }
        return new EventPlan(shape.Type, listeners);
    }

    /// <summary>
    /// Checks the method against the component type while reading, so a wrong name or signature
    /// fails at its place in the file. Whether the target object has that component is known only
    /// once the listener is resolved.
    /// </summary>
    private ListenerPlan ReadListener(JsonElement e, ValueShape eventShape, JsonLocation at)
    {
        File.ExpectObject(e, at);
        SceneReader.CheckKeys(e, at, File, ListenerKeys);
        // This reference is not deferred on its own, as the listener's Resolve does it. One given
        // as the argument goes through Read and is deferred there.
        var target = new ReferencePlan(library.ShapeOf(typeof(SceneObject)), File.ExpectString(Required(e, "target", at), at.Property("target")), at.Property("target"));
        var alias = File.ExpectString(Required(e, "component", at), at.Property("component"));
        var type = library.Types.FindComponent(alias)
            ?? throw File.Fail(at.Property("component"), $"unknown component type '{alias}'{NameHints.Suggest(alias, library.Types.Aliases)}");
        var methodAt = at.Property("method");
        var method = File.ExpectString(Required(e, "method", at), methodAt);
        var passValue = e.TryGetProperty("passValue", out var pv) && File.ExpectBool(pv, at.Property("passValue"));
        var hasArgument = e.TryGetProperty("argument", out var argument);

        // Collects every overload of the name, inherited ones included. Methods declared by object
        // itself are left out, but an override of one, such as ToString, counts as the component's
        // own.
        var named = new List<MethodInfo>();
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name == method && !m.IsGenericMethodDefinition && m.DeclaringType != typeof(object))
            {
                named.Add(m);
            }
        }
        if (named.Count == 0)
        {
            var names = new List<string>();
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                names.Add(m.Name);
            }
            throw File.Fail(methodAt, $"{alias} has no public method '{method}'{NameHints.Suggest(method, names)}");
        }
        if (passValue)
        {
            if (hasArgument)
            {
                throw File.Fail(at, "give an argument or passValue, not both");
            }
            // An event shape without an element type raises no value, so there is nothing to pass
            // on.
            var valueType = eventShape.Element?.Type
                ?? throw File.Fail(at.Property("passValue"), "this event has no value to pass");
            // Only asks whether a fitting overload exists; the plan keeps the method's name, not
            // the overload found.
            if (OneParameter(named, valueType) is null)
            {
                throw File.Fail(methodAt, $"{alias}.{method} takes no {valueType.Name}");
            }
            return new ListenerPlan(target, alias, method, null, true, at);
        }
        if (!hasArgument)
        {
            // One overload without parameters is enough, whatever others share the name.
            if (!named.Exists(m => m.GetParameters().Length == 0))
            {
                throw File.Fail(methodAt, $"{alias}.{method} needs an argument");
            }
            return new ListenerPlan(target, alias, method, null, false, at);
        }
        // The parameter's type decides how the JSON is read, so there must be exactly one
        // candidate: with both Set(int) and Set(float), the argument 1 would fit either.
        var oneArgument = named.FindAll(m => m.GetParameters().Length == 1);
        if (oneArgument.Count != 1)
        {
            throw File.Fail(methodAt, oneArgument.Count == 0
                ? $"{alias}.{method} takes no argument"
                : $"{alias}.{method} has several one-argument forms; content can't choose between them");
        }
        var argumentAt = at.Property("argument");
        // A null argument would create the same listener as leaving it out, since both hand
        // PersistentListener a null argument with passValue false.
        if (argument.ValueKind == JsonValueKind.Null)
        {
            throw File.Fail(argumentAt, "an argument can't be null; leave it out for a method without one");
        }
        var parameter = oneArgument[0].GetParameters()[0].ParameterType;
        return new ListenerPlan(target, alias, method, Read(argument, library.ShapeOf(parameter), argumentAt), false, at);
    }

    /// <summary>
    /// The parameter may be a base class or interface of the event's value type. Numeric
    /// conversions don't count: an int value does not match a float parameter.
    /// </summary>
    private static MethodInfo? OneParameter(List<MethodInfo> methods, Type argument) =>
        methods.Find(m => m.GetParameters() is [var p] && p.ParameterType.IsAssignableFrom(argument));

    private JsonElement Required(JsonElement e, string key, JsonLocation at) =>
        e.TryGetProperty(key, out var value) ? value : throw File.Fail(at, $"missing '{key}'");

    private ConstantPlan ReadAsset(JsonElement e, ValueShape shape, JsonLocation at)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return ConstantPlan.Null;
        }
        var path = File.ExpectString(e, at);
        // Comes before the load, so a path missing from the table fails without the asset being
        // touched.
        Assets.Check(path, File, at);
        try
        {
            var asset = library.LoadAsset(shape.Type, path, requester, out var key);
            // Reports the key the library gave back for the asset, not the path as written in the
            // file.
            assetUsed?.Invoke(key, asset);
            return new ConstantPlan(asset);
        }
        catch (AssetProblem problem)
        {
            // The library's problem carries no place in this file, so its message is raised again
            // with the location of the value.
            throw File.Fail(at, problem.Message);
        }
    }

    private ConstantPlan ReadCustom(JsonElement e, ValueShape shape, JsonLocation at)
    {
        try
        {
            // The registered format may throw any exception to say what it expected; the message
            // becomes part of the error below. A ContentException passes through unchanged.
            return new ConstantPlan(shape.Format!.Read(e));
        }
        catch (Exception problem) when (problem is not ContentException)
        {
            throw File.Fail(at, $"expected a {shape.Type.Name}: {problem.Message}");
        }
    }

    private ValuePlan ReadRecord(JsonElement e, ValueShape shape, JsonLocation at)
    {
        // A struct can't be null, so for one null goes on to ReadFields, which expects an object.
        if (e.ValueKind == JsonValueKind.Null && !shape.Type.IsValueType)
        {
            return ConstantPlan.Null;
        }
        var fields = ReadFields(e, shape.Type, at);
        foreach (var f in fields)
        {
            if (!f.Value.IsConstant)
            {
                // One field that waits for an object is enough to put off the whole record,
                // constant fields included.
                return new RecordPlan(shape.Type, fields);
            }
        }
        try
        {
            // Runs the type's constructor and sets its fields during reading, so a failure in
            // either is reported at the record's location.
            return new ConstantPlan(RecordPlan.Make(shape.Type, fields));
        }
        catch (Exception problem) when (problem is not ContentException)
        {
            // Activator wraps what a constructor throws in a TargetInvocationException; the inner
            // exception is the one that tells the reader something.
            var cause = problem is TargetInvocationException { InnerException: { } inner } ? inner : problem;
            throw File.Fail(at, $"creating {shape.Type.Name} failed: {cause.GetType().Name}: {cause.Message}");
        }
    }
}

/// <summary>The content paths a file lists in its "assets" table: the only assets its values may name.</summary>
internal sealed class AssetTable
{
    /// <summary>
    /// Ordinal comparison makes paths case-sensitive: a value must spell its path exactly as the
    /// table does.
    /// </summary>
    private readonly HashSet<string> paths = new(StringComparer.Ordinal);

    public int Count => paths.Count;

    /// <summary>Reads the optional "assets" array of a file's root object.</summary>
    public static AssetTable Read(JsonElement root, ContentFile file)
    {
        var table = new AssetTable();
        if (!root.TryGetProperty("assets", out var list))
        {
            // Without an "assets" array the table is empty, so the file is valid as long as its
            // values name no asset.
            return table;
        }
        var at = JsonLocation.Root.Property("assets");
        file.ExpectArray(list, at);
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var itemAt = at.Index(i++);
            var path = file.ExpectString(item, itemAt);
            // CheckContentPath returns the problem as text, or null when the path is well formed.
            if (ContentLibrary.CheckContentPath(path) is { } problem)
            {
                throw file.Fail(itemAt, problem);
            }
            if (!table.paths.Add(path))
            {
                throw file.Fail(itemAt, $"'{path}' is listed twice");
            }
        }
        return table;
    }

    public void Check(string path, ContentFile file, JsonLocation at)
    {
        if (!paths.Contains(path))
        {
            throw file.Fail(at, $"'{path}' is not in this file's asset table ($.assets)");
        }
    }
}
