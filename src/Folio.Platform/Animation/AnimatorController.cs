namespace Folio.Platform.Animation;

/// <summary>
/// A state machine asset: parameters with their defaults, states that play clips, and the transitions
/// between them. It holds no playback state, so one controller serves any number of animators. Build
/// one with <see cref="AnimatorControllerBuilder"/> or load it with <see cref="AnimatorControllerLoader"/>.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);

    internal AnimatorController(string name, AnimatorParameter[] parameters, AnimatorState[] states, int defaultState, AnimatorTransition[] anyStateTransitions)
    {
        Name = name;
        ParameterArray = parameters;
        StateArray = states;
        DefaultStateIndex = defaultState;
        AnyStateArray = anyStateTransitions;
        for (var i = 0; i < parameters.Length; i++)
        {
            parameterIndex[parameters[i].Name] = i;
        }
        for (var i = 0; i < states.Length; i++)
        {
            stateIndex[states[i].Name] = i;
        }
    }

    /// <summary>The word a transition's "from" uses for a transition that leaves any state.</summary>
    public const string AnyState = "any";

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => ParameterArray;

    public IReadOnlyList<AnimatorState> States => StateArray;

    public AnimatorState DefaultState => StateArray[DefaultStateIndex];

    /// <summary>Transitions that may leave whichever state plays; they are tried before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => AnyStateArray;

    internal AnimatorParameter[] ParameterArray { get; }

    internal AnimatorState[] StateArray { get; }

    internal AnimatorTransition[] AnyStateArray { get; }

    internal int DefaultStateIndex { get; }

    /// <summary>The index of a parameter, or -1.</summary>
    public int ParameterIndexOf(string name) => parameterIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>The index of a state, or -1.</summary>
    public int StateIndexOf(string name) => stateIndex.TryGetValue(name, out var i) ? i : -1;

    public override string ToString() => Name;
}

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultFloat, int defaultInt, bool defaultBool)
    {
        Name = name;
        Type = type;
        DefaultFloat = defaultFloat;
        DefaultInt = defaultInt;
        DefaultBool = defaultBool;
    }

    public string Name { get; }

    public AnimatorParameterType Type { get; }

    public float DefaultFloat { get; }

    public int DefaultInt { get; }

    public bool DefaultBool { get; }
}

/// <summary>
/// A state: the clip it plays (none for a still state, which counts as one second long), its speed,
/// an optional float parameter the speed is multiplied by, a cycle offset (normalised start time) and an
/// optional float parameter that sets its normalised time directly (for scrubbing).
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed, int speedParameter, float cycleOffset, int timeParameter)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        SpeedParameterIndex = speedParameter;
        CycleOffset = cycleOffset;
        TimeParameterIndex = timeParameter;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    /// <summary>Seconds of clip per second of play; below zero the state plays its clip backwards from the end.</summary>
    public float Speed { get; }

    /// <summary>Index of the float parameter multiplying <see cref="Speed"/>, or -1.</summary>
    public int SpeedParameterIndex { get; }

    /// <summary>Normalised time at which the state starts (counted from the end when it plays backwards).</summary>
    public float CycleOffset { get; }

    /// <summary>Index of the float parameter that is the state's normalised time, or -1.</summary>
    public int TimeParameterIndex { get; }

    /// <summary>Seconds of one pass: the clip's length, or 1 for a state without a clip.</summary>
    public float Length => Clip?.Length ?? 1f;

    public IReadOnlyList<AnimatorTransition> Transitions => TransitionArray;

    internal AnimatorTransition[] TransitionArray { get; set; } = [];

    public override string ToString() => Name;
}

/// <summary>
/// A way out of a state (or of any state) into <see cref="To"/>, taken when every condition holds and,
/// with an exit time, once the state has played that far (normalised, so 1 is the end of the first pass).
/// A duration above zero fades from the pose at the switch into the new state over that many seconds.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(int from, int to, float? exitTime, float duration, AnimatorCondition[] conditions, int[] conditionParameters)
    {
        FromIndex = from;
        ToIndex = to;
        ExitTime = exitTime;
        Duration = duration;
        ConditionArray = conditions;
        ConditionParameters = conditionParameters;
    }

    /// <summary>Index of the state it leaves, or -1 for any state.</summary>
    public int FromIndex { get; }

    public int ToIndex { get; }

    public float? ExitTime { get; }

    /// <summary>Seconds of crossfade; 0 switches at once.</summary>
    public float Duration { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => ConditionArray;

    internal AnimatorCondition[] ConditionArray { get; }

    internal int[] ConditionParameters { get; }
}

/// <summary>A test of one parameter; see <see cref="When"/> for the ways to make one.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>Conditions for transitions built in code.</summary>
public static class When
{
    public static AnimatorCondition True(string parameter) => new(parameter, ConditionMode.True);

    public static AnimatorCondition False(string parameter) => new(parameter, ConditionMode.False);

    public static AnimatorCondition Greater(string parameter, float threshold) => new(parameter, ConditionMode.Greater, threshold);

    public static AnimatorCondition Less(string parameter, float threshold) => new(parameter, ConditionMode.Less, threshold);

    public static AnimatorCondition Equal(string parameter, int value) => new(parameter, ConditionMode.Equals, value);

    public static AnimatorCondition NotEqual(string parameter, int value) => new(parameter, ConditionMode.NotEquals, value);

    public static AnimatorCondition Triggered(string parameter) => new(parameter, ConditionMode.Triggered);
}
