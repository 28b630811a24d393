/*
 * Checks clip and controller data and compiles it into the runtime objects. Clip compiles one
 * clip, with its tracks and events; Controller compiles parameters, then clips, states and
 * transitions, because each step looks names up in tables the earlier steps filled. Names of
 * parameters and states become array indices on the way, with -1 for no parameter or any state.
 * Each step carries the JSON path of its piece in a string, extends it for the children and passes
 * it to Require, which throws at the first failure. The instance holds only the file name, so
 * nothing carries over between calls.
 */
using System.Numerics;
using Folio.Platform.Content;

namespace Folio.Platform.Animation;

/// <summary>
/// Checks content data and turns it into clips and controllers. Every problem is a
/// <see cref="ContentException"/> naming the file and the JSON path of the offending value; the code
/// builders go through here too, so code-built content is checked the same way.
/// </summary>
internal sealed class AnimationCompiler(string file)
{
    /// <summary>
    /// The length is checked before the tracks and events because their times are tested against
    /// it. The path is "$" for a clip built alone in code and, for example, "$.clips[2]" for the
    /// third clip of a controller.
    /// </summary>
    public AnimationClip Clip(ClipData data, string at)
    {
        Require(data.Name.Length > 0, $"{at}.name", "a clip needs a name");
        // The finite test is needed beside the comparison because positive infinity is above 0
        // too.
        Require(float.IsFinite(data.Length) && data.Length > 0f, $"{at}.length", $"length must be above 0 seconds, not {data.Length}");
        // An enum can hold a number with no named member, through a cast in code or a number in
        // the JSON, so the value is tested here.
        Require(Enum.IsDefined(data.Wrap), $"{at}.wrap", $"unknown wrap mode {(int)data.Wrap}");
        var tracks = new AnimationTrack[data.Tracks.Count];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < tracks.Length; i++)
        {
            var path = $"{at}.tracks[{i}]";
            tracks[i] = Track(data.Tracks[i], data.Length, path);
            // Paths are compared as exact text, so two that differ only in case count as different
            // tracks.
            Require(seen.Add(tracks[i].Path), $"{path}.path", $"another track of this clip already writes '{tracks[i].Path}'");
        }
        var events = new AnimationEvent[data.Events.Count];
        for (var i = 0; i < events.Length; i++)
        {
            events[i] = Event(data.Events[i], data.Length, $"{at}.events[{i}]");
        }
        // A stable sort, so events at the same time fire in the order they were written.
        var ordered = events.Select((e, i) => (e, i)).OrderBy(p => p.e.Time).ThenBy(p => p.i).Select(p => p.e).ToArray();
        return new AnimationClip(data.Name, data.Length, data.Wrap, tracks, ordered);
    }

    /// <summary>
    /// States can play clips from the data and clips passed in from code alike; both are found by
    /// name in one table.
    /// </summary>
    public AnimatorController Controller(string name, ControllerData data, IReadOnlyDictionary<string, AnimationClip> codeClips)
    {
        Require(data.Format == 1, "$.format", $"format {data.Format} is not known; this engine reads format 1");
        var parameters = Parameters(data.Parameters);
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < parameters.Length; i++)
        {
            // Parameters has already refused duplicate names, so this assignment cannot replace an
            // earlier index.
            byName[parameters[i].Name] = i;
        }
        // A copy, so adding the data's clips leaves the caller's dictionary unchanged. The code
        // clips are in it first, so a data clip with one of their names is refused instead of
        // replacing it.
        var clips = new Dictionary<string, AnimationClip>(codeClips, StringComparer.Ordinal);
        for (var i = 0; i < data.Clips.Count; i++)
        {
            var clip = Clip(data.Clips[i], $"$.clips[{i}]");
            Require(clips.TryAdd(clip.Name, clip), $"$.clips[{i}].name", $"another clip is already named '{clip.Name}'");
        }
        Require(data.States.Count > 0, "$.states", "a controller needs at least one state");
        var states = new AnimatorState[data.States.Count];
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < states.Length; i++)
        {
            states[i] = State(data.States[i], $"$.states[{i}]", clips, byName, parameters);
            Require(stateIndex.TryAdd(states[i].Name, i), $"$.states[{i}].name", $"another state is already named '{states[i].Name}'");
        }
        // Without a named default the first state in written order is used.
        var defaultState = 0;
        if (data.DefaultState is { } d)
        {
            Require(stateIndex.TryGetValue(d, out defaultState), "$.defaultState", $"no state named '{d}'");
        }
        // Transitions are grouped by the state they leave, and those from any state go to a list
        // of their own. Both keep the written order.
        var outgoing = new List<AnimatorTransition>[states.Length];
        for (var i = 0; i < outgoing.Length; i++)
        {
            outgoing[i] = [];
        }
        var any = new List<AnimatorTransition>();
        for (var i = 0; i < data.Transitions.Count; i++)
        {
            var t = Transition(data.Transitions[i], $"$.transitions[{i}]", stateIndex, byName, parameters);
            (t.FromIndex < 0 ? any : outgoing[t.FromIndex]).Add(t);
        }
        for (var i = 0; i < states.Length; i++)
        {
            // Transitions are attached only now because compiling one needs the index of every
            // state, so the states have to exist first. A state that nothing leaves gets an empty
            // array, not null.
            states[i].TransitionArray = [.. outgoing[i]];
        }
        return new AnimatorController(name, parameters, states, defaultState, [.. any]);
    }

    /// <summary>
    /// Positions in the result follow the written order and are the indices that states and
    /// conditions store, so the array must not be reordered afterwards.
    /// </summary>
    private AnimatorParameter[] Parameters(List<ParameterData> list)
    {
        var result = new AnimatorParameter[list.Count];
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < result.Length; i++)
        {
            var p = list[i];
            var at = $"$.parameters[{i}]";
            Require(p.Name.Length > 0, $"{at}.name", "a parameter needs a name");
            Require(names.Add(p.Name), $"{at}.name", $"another parameter is already named '{p.Name}'");
            Require(Enum.IsDefined(p.Type), $"{at}.type", $"unknown parameter type {(int)p.Type}");
            // Only the slot that matches the type is filled below; the other two keep 0 or false.
            var v = p.Default;
            float f = 0;
            var n = 0;
            var b = false;
            switch (p.Type)
            {
                case AnimatorParameterType.Bool:
                    Require(v is null || v.Flag is not null, $"{at}.default", $"a bool parameter's default is true or false, not {v?.Describe()}");
                    b = v?.Flag ?? false;
                    break;
                case AnimatorParameterType.Float:
                    // The length test comes before the read of the first number, so an empty array
                    // is refused without indexing into it. A one-element array such as [2.5]
                    // passes just like a bare 2.5.
                    Require(v is null || (v.Flag is null && v.Numbers.Length == 1 && float.IsFinite(v.Numbers[0])), $"{at}.default", $"a float parameter's default is one number, not {v?.Describe()}");
                    f = v?.Numbers[0] ?? 0f;
                    break;
                case AnimatorParameterType.Int:
                    // IsInteger is false for NaN and the infinities, so no separate finite test is
                    // needed: 3.0 passes, 2.5 does not.
                    Require(v is null || (v.Flag is null && v.Numbers.Length == 1 && float.IsInteger(v.Numbers[0])), $"{at}.default", $"an int parameter's default is a whole number, not {v?.Describe()}");
                    n = (int)(v?.Numbers[0] ?? 0f);
                    break;
                // Only triggers get here, since undefined types were refused above.
                default:
                    Require(v is null, $"{at}.default", "a trigger has no default: it starts unset");
                    break;
            }
            result[i] = new AnimatorParameter(p.Name, p.Type, f, n, b);
        }
        return result;
    }

    /// <summary>
    /// The clip and parameter tables must be complete before this runs. A state without a clip name
    /// is allowed and gets a null clip.
    /// </summary>
    private AnimatorState State(StateData s, string at, Dictionary<string, AnimationClip> clips, Dictionary<string, int> parameterIndex, AnimatorParameter[] parameters)
    {
        Require(s.Name.Length > 0, $"{at}.name", "a state needs a name");
        // Transition compares its source with this name before looking at the states, so a state
        // with the same name could never be picked as a source.
        Require(s.Name != AnimatorController.AnyState, $"{at}.name", $"'{AnimatorController.AnyState}' is kept for transitions from any state");
        AnimationClip? clip = null;
        if (s.Clip is { } clipName)
        {
            Require(clips.TryGetValue(clipName, out clip), $"{at}.clip", $"no clip named '{clipName}'");
        }
        // Only finiteness is required: zero and negative speeds pass.
        Require(float.IsFinite(s.Speed), $"{at}.speed", "speed must be a finite number");
        Require(float.IsFinite(s.CycleOffset), $"{at}.cycleOffset", "cycle offset must be a finite number");
        var speedParameter = FloatParameter(s.SpeedParameter, $"{at}.speedParameter", parameterIndex, parameters);
        var timeParameter = FloatParameter(s.TimeParameter, $"{at}.timeParameter", parameterIndex, parameters);
        return new AnimatorState(s.Name, clip, s.Speed, speedParameter, s.CycleOffset, timeParameter);
    }

    /// <summary>
    /// Resolves an optional parameter name to its index. A null name gives -1, which cannot be
    /// confused with a parameter because real indices start at 0; an unknown name or a parameter of
    /// another type throws.
    /// </summary>
    private int FloatParameter(string? name, string at, Dictionary<string, int> parameterIndex, AnimatorParameter[] parameters)
    {
        if (name is null)
        {
            return -1;
        }
        Require(parameterIndex.TryGetValue(name, out var i), at, $"no parameter named '{name}'");
        Require(parameters[i].Type == AnimatorParameterType.Float, at, $"parameter '{name}' is a {parameters[i].Type.ToString().ToLowerInvariant()}, not a float");
        return i;
    }

    private AnimatorTransition Transition(TransitionData t, string at, Dictionary<string, int> states, Dictionary<string, int> parameterIndex, AnimatorParameter[] parameters)
    {
        // Stays -1 for a transition from any state, which is how Controller tells which list to
        // put it in.
        var from = -1;
        if (t.From != AnimatorController.AnyState)
        {
            Require(states.TryGetValue(t.From, out from), $"{at}.from", $"no state named '{t.From}' (use '{AnimatorController.AnyState}' for any state)");
        }
        // The target may be the source state itself; nothing here refuses that.
        Require(states.TryGetValue(t.To, out var to), $"{at}.to", $"no state named '{t.To}'");
        if (t.ExitTime is { } exit)
        {
            // There is no upper limit, so an exit time of 2.5 is accepted.
            Require(float.IsFinite(exit) && exit >= 0f, $"{at}.exitTime", $"exit time is a normalised time of 0 or more, not {exit}");
        }
        Require(float.IsFinite(t.Duration) && t.Duration >= 0f, $"{at}.duration", $"duration is 0 or more seconds, not {t.Duration}");
        // The test is for null, so an exit time of 0 counts as given and needs no condition beside
        // it.
        Require(t.ExitTime is not null || t.Conditions.Count > 0, at, "a transition needs a condition or an exit time, or it would be taken at once, every time");
        var conditions = new AnimatorCondition[t.Conditions.Count];
        // Runs parallel to the conditions: entry i is the index of the parameter that condition i
        // tests.
        var indices = new int[conditions.Length];
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = t.Conditions[i];
            var cat = $"{at}.conditions[{i}]";
            Require(parameterIndex.TryGetValue(c.Parameter, out var p), $"{cat}.parameter", $"no parameter named '{c.Parameter}'");
            var type = parameters[p].Type;
            // This also catches a mode outside the enum, because Fits accepts only named modes.
            Require(Fits(c.Mode, type), $"{cat}.mode", $"'{c.Mode.ToString().ToLowerInvariant()}' does not test a {type.ToString().ToLowerInvariant()} parameter ({Expected(type)})");
            // Checked for every mode, even those of bool and trigger parameters; a value left out
            // is 0 and passes.
            Require(float.IsFinite(c.Value), $"{cat}.value", "the value must be a finite number");
            Require(type != AnimatorParameterType.Int || float.IsInteger(c.Value), $"{cat}.value", $"an int parameter is compared with a whole number, not {c.Value}");
            conditions[i] = new AnimatorCondition(c.Parameter, c.Mode, c.Value);
            indices[i] = p;
        }
        return new AnimatorTransition(from, to, t.ExitTime, t.Duration, conditions, indices);
    }

    /// <summary>
    /// Float parameters have no equality tests; int parameters have all four comparisons. The last
    /// arm is for triggers, as Parameters lets no undefined type through.
    /// </summary>
    private static bool Fits(ConditionMode mode, AnimatorParameterType type) => type switch
    {
        AnimatorParameterType.Bool => mode is ConditionMode.True or ConditionMode.False,
        AnimatorParameterType.Float => mode is ConditionMode.Greater or ConditionMode.Less,
        AnimatorParameterType.Int => mode is ConditionMode.Greater or ConditionMode.Less or ConditionMode.Equals or ConditionMode.NotEquals,
        _ => mode is ConditionMode.Triggered,
    };

    /// <summary>
    /// Lists for the error message the modes that Fits accepts, so a change to one must be made in
    /// the other.
    /// </summary>
    private static string Expected(AnimatorParameterType type) => type switch
    {
        AnimatorParameterType.Bool => "use true or false",
        AnimatorParameterType.Float => "use greater or less",
        AnimatorParameterType.Int => "use greater, less, equals or notEquals",
        _ => "use triggered",
    };

    /// <summary>
    /// All keys of a track share one value kind. The path decides it where it requires one;
    /// otherwise the first key does. If that key is [1, 0, 0], the track is a Vector3 track and a
    /// later key of 5 is refused.
    /// </summary>
    private AnimationTrack Track(TrackData t, float length, string at)
    {
        var parsed = TrackPath.Parse(t.Path, out var problem);
        Require(parsed is not null, $"{at}.path", problem);
        // The compiler cannot see that Require throws on null, hence the "!".
        var path = parsed!.Value;
        // Tested even when every key names its own interpolation, so a bad track value is still
        // reported.
        Require(Enum.IsDefined(t.Interpolation), $"{at}.interpolation", "unknown interpolation");
        Require(t.Keys.Count > 0, $"{at}.keys", "a track needs at least one key");
        var required = path.RequiredKind;
        var kind = required ?? KindOf(t.Keys[0].V, $"{at}.keys[0].v");
        var times = new float[t.Keys.Count];
        var values = new Vector4[times.Length];
        var modes = new KeyInterpolation[times.Length];
        for (var i = 0; i < times.Length; i++)
        {
            var k = t.Keys[i];
            var kat = $"{at}.keys[{i}]";
            Require(float.IsFinite(k.T) && k.T >= 0f && k.T <= length, $"{kat}.t", $"key time {k.T} is outside the clip (0 to {length} s)");
            // Times must rise strictly, so no span between two keys has zero length. Math.Max is
            // needed because the message is built even when the check passes, and for the first
            // key times[i - 1] would lie outside the array.
            Require(i == 0 || k.T > times[i - 1], $"{kat}.t", $"key time {k.T} does not come after the previous key ({times[Math.Max(i - 1, 0)]})");
            times[i] = k.T;
            values[i] = Value(k.V, kind, path, $"{kat}.v");
            // The key's own interpolation wins; the track's fills in where the key has none.
            modes[i] = k.Interpolation ?? t.Interpolation;
            Require(Enum.IsDefined(modes[i]), $"{kat}.interpolation", "unknown interpolation");
        }
        return new AnimationTrack(t.Path, path, kind, times, values, modes);
    }

    /// <summary>
    /// Infers the kind from the shape of the value. Four numbers always mean Vector4; a quaternion
    /// track comes only from a path that requires it. An empty array, 2 numbers or more than 4 are
    /// refused.
    /// </summary>
    private TrackValueKind KindOf(KeyValue v, string at)
    {
        if (v.Flag is not null)
        {
            return TrackValueKind.Bool;
        }
        switch (v.Numbers.Length)
        {
            case 1:
                return TrackValueKind.Float;
            case 3:
                return TrackValueKind.Vector3;
            case 4:
                return TrackValueKind.Vector4;
            default:
                throw new ContentException(file, at, $"a key value is a bool, a number, or 3 or 4 numbers, not {v.Describe()}");
        }
    }

    /// <summary>
    /// Packs a key of any kind into four floats, with unused ones at 0: true becomes (1, 0, 0, 0),
    /// 2.5 becomes (2.5, 0, 0, 0) and [1, 2, 3] becomes (1, 2, 3, 0).
    /// </summary>
    private Vector4 Value(KeyValue v, TrackValueKind kind, TrackPath path, string at)
    {
        var want = kind switch
        {
            TrackValueKind.Bool => "true or false",
            TrackValueKind.Float => "one number",
            TrackValueKind.Vector3 => "3 numbers",
            _ => "4 numbers",
        };
        var what = path.Target == TrackTarget.Member ? "like the track's first key" : $"for {path.MemberName}";
        // The last arm covers Vector4 and Quaternion, which have the same shape.
        var fits = kind switch
        {
            TrackValueKind.Bool => v.Flag is not null,
            TrackValueKind.Float => v.Flag is null && v.Numbers.Length == 1,
            TrackValueKind.Vector3 => v.Flag is null && v.Numbers.Length == 3,
            _ => v.Flag is null && v.Numbers.Length == 4,
        };
        Require(fits, at, $"expected {want} {what}, not {v.Describe()}");
        if (kind == TrackValueKind.Bool)
        {
            return new Vector4(v.Flag!.Value ? 1f : 0f, 0, 0, 0);
        }
        foreach (var n in v.Numbers)
        {
            Require(float.IsFinite(n), at, "key values must be finite numbers");
        }
        var n4 = new Vector4(v.Numbers[0], v.Numbers.Length > 1 ? v.Numbers[1] : 0, v.Numbers.Length > 2 ? v.Numbers[2] : 0, v.Numbers.Length > 3 ? v.Numbers[3] : 0);
        if (kind == TrackValueKind.Quaternion)
        {
            // Normalising divides by the length, so a zero quaternion would turn into NaN. The
            // limit on the squared length refuses lengths up to about 0.000001; others need not be
            // unit length, so (0, 0, 0, 2) is stored as (0, 0, 0, 1).
            Require(n4.LengthSquared() > 1e-12f, at, "a rotation key is a quaternion x, y, z, w and cannot be all zeros");
            n4 = Vector4.Normalize(n4);
        }
        return n4;
    }

    /// <summary>
    /// Both ends of the clip are valid event times.
    /// </summary>
    private AnimationEvent Event(EventData e, float length, string at)
    {
        Require(float.IsFinite(e.Time) && e.Time >= 0f && e.Time <= length, $"{at}.time", $"event time {e.Time} is outside the clip (0 to {length} s)");
        Require(Identifiers.IsPlain(e.Method), $"{at}.method", $"'{e.Method}' is not a method name");
        // Counts what is set, not what is non-zero: an int argument of 0 is still an argument.
        var arguments = (e.Text is null ? 0 : 1) + (e.Float is null ? 0 : 1) + (e.Int is null ? 0 : 1);
        Require(arguments <= 1, at, "an event passes at most one argument: text, float or int");
        // At most one argument is set from here on, so the order of these tests does not matter.
        // The type of the value picks the constructor.
        if (e.Float is { } f)
        {
            Require(float.IsFinite(f), $"{at}.float", "the argument must be a finite number");
            return new AnimationEvent(e.Time, e.Method, f);
        }
        if (e.Int is { } n)
        {
            return new AnimationEvent(e.Time, e.Method, n);
        }
        return e.Text is { } text ? new AnimationEvent(e.Time, e.Method, text) : new AnimationEvent(e.Time, e.Method);
    }

    /// <summary>
    /// An ordinary call, so the path and message are built before the condition is looked at, even
    /// when it holds. Message expressions must therefore be valid in the passing case too, as with
    /// the null-conditional Describe calls in Parameters.
    /// </summary>
    private void Require(bool condition, string at, string problem)
    {
        if (!condition)
        {
            throw new ContentException(file, at, problem);
        }
    }
}
