namespace Folio.Platform.Animation;

/// <summary>
/// Makes a controller in code, for scenes built procedurally:
/// <code>
/// var heart = new AnimatorControllerBuilder("Heart")
///     .Bool("Start").Bool("Reverse")
///     .State("Idle")
///     .State("Open", openClip)
///     .State("OpenHold", holdClip)
///     .Transition("Idle", "Open", When.True("Start"))
///     .ExitTransition("Open", "OpenHold")
///     .Build();
/// </code>
/// The first state is the default unless <see cref="DefaultState"/> names another. <see cref="Build"/>
/// checks everything as the JSON loader does.
/// </summary>
public sealed class AnimatorControllerBuilder
{
    private readonly string name;
    private readonly ControllerData data = new();
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);

    public AnimatorControllerBuilder(string name)
    {
        this.name = name;
    }

    public AnimatorControllerBuilder Bool(string parameter, bool defaultValue = false) =>
        AddParameter(parameter, AnimatorParameterType.Bool, KeyValue.Of(defaultValue));

    public AnimatorControllerBuilder Float(string parameter, float defaultValue = 0f) =>
        AddParameter(parameter, AnimatorParameterType.Float, KeyValue.Of(defaultValue));

    public AnimatorControllerBuilder Int(string parameter, int defaultValue = 0) =>
        AddParameter(parameter, AnimatorParameterType.Int, KeyValue.Of(defaultValue));

    public AnimatorControllerBuilder Trigger(string parameter) => AddParameter(parameter, AnimatorParameterType.Trigger, null);

    /// <summary>Adds a state; see <see cref="AnimatorState"/> for what the options do.</summary>
    public AnimatorControllerBuilder State(string state, AnimationClip? clip = null, float speed = 1f, string? speedParameter = null, float cycleOffset = 0f, string? timeParameter = null)
    {
        if (clip is not null && !clips.TryAdd(clip.Name, clip) && clips[clip.Name] != clip)
        {
            throw new ArgumentException($"controller '{name}': two different clips are named '{clip.Name}'", nameof(clip));
        }
        data.States.Add(new StateData
        {
            Name = state,
            Clip = clip?.Name,
            Speed = speed,
            SpeedParameter = speedParameter,
            CycleOffset = cycleOffset,
            TimeParameter = timeParameter,
        });
        return this;
    }

    public AnimatorControllerBuilder DefaultState(string state)
    {
        data.DefaultState = state;
        return this;
    }

    /// <summary>A transition taken as soon as every condition holds.</summary>
    public AnimatorControllerBuilder Transition(string from, string to, params ReadOnlySpan<AnimatorCondition> conditions) =>
        AddTransition(from, to, null, conditions);

    /// <summary>A transition taken once the state has played to <paramref name="exitTime"/> (normalised) and every condition holds.</summary>
    public AnimatorControllerBuilder ExitTransition(string from, string to, float exitTime = 1f, params ReadOnlySpan<AnimatorCondition> conditions) =>
        AddTransition(from, to, exitTime, conditions);

    /// <summary>A transition from whichever state plays (except <paramref name="to"/> itself).</summary>
    public AnimatorControllerBuilder AnyStateTransition(string to, params ReadOnlySpan<AnimatorCondition> conditions) =>
        AddTransition(AnimatorController.AnyState, to, null, conditions);

    /// <summary>Makes the transition added last fade over <paramref name="seconds"/> instead of switching at once.</summary>
    public AnimatorControllerBuilder Crossfade(float seconds)
    {
        if (data.Transitions.Count == 0)
        {
            throw new InvalidOperationException($"controller '{name}': Crossfade follows the transition it applies to");
        }
        data.Transitions[^1].Duration = seconds;
        return this;
    }

    /// <summary>The finished controller; a problem throws a <see cref="Content.ContentException"/> naming the controller and the place.</summary>
    public AnimatorController Build() => new AnimationCompiler($"controller '{name}' (code)").Controller(name, data, clips);

    private AnimatorControllerBuilder AddParameter(string parameter, AnimatorParameterType type, KeyValue? defaultValue)
    {
        data.Parameters.Add(new ParameterData { Name = parameter, Type = type, Default = defaultValue });
        return this;
    }

    private AnimatorControllerBuilder AddTransition(string from, string to, float? exitTime, ReadOnlySpan<AnimatorCondition> conditions)
    {
        var list = new List<ConditionData>(conditions.Length);
        foreach (var c in conditions)
        {
            list.Add(new ConditionData { Parameter = c.Parameter, Mode = c.Mode, Value = c.Threshold });
        }
        data.Transitions.Add(new TransitionData { From = from, To = to, ExitTime = exitTime, Conditions = list });
        return this;
    }
}
