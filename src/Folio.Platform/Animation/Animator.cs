using Folio.Platform.Scenes;

namespace Folio.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: keeps the parameter values, runs the state
/// machine and writes the playing clip's tracks onto the object and its descendants every frame, in the
/// animate phase. Clip events call methods on the components of this object.
/// <para>
/// <see cref="Speed"/> scales playback; 0 freezes the animator entirely (no time, no transitions, no
/// events) and a negative speed runs time backwards. A disabled animator, or one on an inactive
/// object, is frozen the same way and keeps its state and parameters for when it is enabled again.
/// Tracks and events are bound to their targets at the first evaluation; <see cref="Rebind"/> binds
/// them again after the hierarchy or its components changed.
/// </para>
/// </summary>
public sealed partial class Animator : Component
{
    /// <summary>The state machine to play; set in the scene. Changing it starts the new one from its defaults.</summary>
    public AnimatorController? Controller;

    /// <summary>Playback speed: 1 normal, 0 frozen, below 0 backwards.</summary>
    public float Speed = 1f;

    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private AnimatorController? running;
    private ParameterValue[] values = [];

    private AnimatorSystem? system;

    internal int SystemSlot { get; set; } = -1;

    /// <summary>The state playing and its playhead; before the first frame, the state that will start.</summary>
    public AnimatorStateInfo CurrentState
    {
        get
        {
            var c = Runtime();
            if (c is null)
            {
                return default;
            }
            var index = state >= 0 ? state : pendingPlay >= 0 ? pendingPlay : c.DefaultStateIndex;
            var s = c.StateArray[index];
            var time = state >= 0 ? (float)(playhead / s.Length) : 0f;
            return new AnimatorStateInfo(s.Name, index, time, s.Length, s.Speed * Multiplier(s), s.Clip?.IsLooping ?? false);
        }
    }

    /// <summary>True while a transition with a duration fades into the current state.</summary>
    public bool IsInTransition => blendDuration > 0f && blendElapsed < blendDuration;

    public void SetBool(string name, bool value)
    {
        var i = Slot(name, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            values[i].Flag = value;
        }
    }

    public bool GetBool(string name)
    {
        var i = Slot(name, AnimatorParameterType.Bool);
        return i >= 0 && values[i].Flag;
    }

    public void SetFloat(string name, float value)
    {
        var i = Slot(name, AnimatorParameterType.Float);
        if (i >= 0)
        {
            values[i].Number = value;
        }
    }

    public float GetFloat(string name)
    {
        var i = Slot(name, AnimatorParameterType.Float);
        return i >= 0 ? values[i].Number : 0f;
    }

    public void SetInteger(string name, int value)
    {
        var i = Slot(name, AnimatorParameterType.Int);
        if (i >= 0)
        {
            values[i].Integer = value;
        }
    }

    public int GetInteger(string name)
    {
        var i = Slot(name, AnimatorParameterType.Int);
        return i >= 0 ? values[i].Integer : 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        var i = Slot(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            values[i].Flag = true;
        }
    }

    public void ResetTrigger(string name)
    {
        var i = Slot(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            values[i].Flag = false;
        }
    }

    /// <summary>True while the trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name)
    {
        var i = Slot(name, AnimatorParameterType.Trigger);
        return i >= 0 && values[i].Flag;
    }

    /// <summary>
    /// Switches to the state named <paramref name="stateName"/> at the animator's next evaluation (this
    /// frame's animate phase when called before it), without a transition. It starts at
    /// <paramref name="normalizedTime"/>, or, when that is null, where the state starts by itself (its
    /// cycle offset; its end when it plays backwards). Playing the current state starts it again.
    /// </summary>
    public void Play(string stateName, float? normalizedTime = null)
    {
        var c = Runtime();
        if (c is null)
        {
            if (FirstWarning(stateName))
            {
                Warn($"Animator on '{SceneObject.Name}' has no controller to play '{stateName}'");
            }
            return;
        }
        var index = c.StateIndexOf(stateName);
        if (index < 0)
        {
            if (FirstWarning(stateName))
            {
                Warn($"Animator on '{SceneObject.Name}': controller '{c.Name}' has no state '{stateName}'");
            }
            return;
        }
        pendingPlay = index;
        pendingPlayTime = normalizedTime;
    }

    /// <summary>Binds tracks and events again at the next evaluation (after objects or components were added or removed).</summary>
    public void Rebind() => bindings = null;

    protected internal override void OnEnable()
    {
        system = Engine.Animators;
        system.Register(this);
    }

    protected internal override void OnDisable() => system?.Unregister(this);

    /// <summary>The controller in use, set up afresh (defaults, no state yet) when <see cref="Controller"/> changed.</summary>
    private AnimatorController? Runtime()
    {
        if (ReferenceEquals(Controller, running))
        {
            return running;
        }
        running = Controller;
        bindings = null;
        state = -1;
        pendingPlay = -1;
        blendDuration = 0f;
        values = running is null ? [] : new ParameterValue[running.ParameterArray.Length];
        for (var i = 0; i < values.Length; i++)
        {
            var p = running!.ParameterArray[i];
            values[i] = new ParameterValue { Flag = p.DefaultBool, Number = p.DefaultFloat, Integer = p.DefaultInt };
        }
        return running;
    }

    private int Slot(string name, AnimatorParameterType type)
    {
        var c = Runtime();
        if (c is null)
        {
            if (FirstWarning(name))
            {
                Warn($"Animator on '{SceneObject.Name}' has no controller; parameter '{name}' is ignored");
            }
            return -1;
        }
        var i = c.ParameterIndexOf(name);
        if (i < 0)
        {
            if (FirstWarning(name))
            {
                Warn($"Animator on '{SceneObject.Name}': controller '{c.Name}' has no parameter '{name}'");
            }
            return -1;
        }
        var actual = c.ParameterArray[i].Type;
        if (actual != type)
        {
            if (FirstWarning(name))
            {
                Warn($"Animator on '{SceneObject.Name}': parameter '{name}' is a {actual.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}");
            }
            return -1;
        }
        return i;
    }

    /// <summary>True the first time a name is warned about, so a script repeating a mistake every frame logs it once.</summary>
    private bool FirstWarning(string key) => warned.Add(key);

    private void Warn(string message) => SceneObject.Engine?.Log.Warning(message);

    private struct ParameterValue
    {
        public bool Flag;
        public float Number;
        public int Integer;
    }
}
