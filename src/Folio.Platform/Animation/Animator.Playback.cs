namespace Folio.Platform.Animation;

// How an animator plays, frame by frame.
//
// The playhead is in clip seconds and is not wrapped: a loop's third pass runs from 2L to 3L. Each
// frame first applies a pending Play, then takes any transition whose conditions hold, then moves the
// playhead by frame time × speed. An exit time ahead splits the move: the playhead stops there, the
// transitions are tried, and what is left of the frame goes on in whichever state then plays. Events
// fire as the playhead reaches or passes them, in either direction; leaving an event's time never fires
// it, and entering a state fires the events at its start. Where a loop wraps, the events at its end
// fire before those at its start, and the ones at the start wait while an exit time at the wrap is tried.
public sealed partial class Animator
{
    private const int MaxStepsPerFrame = 64;
    private const double ExitTolerance = 1e-9;

    private ClipBinding?[]? bindings;
    private int state = -1;
    private double playhead;
    private bool reversed;
    private int direction = 1;
    private bool deferredStarts;
    private int deferredDirection;
    private bool onceEndWritten;
    private float blendElapsed;
    private float blendDuration;
    private int pendingPlay = -1;
    private float? pendingPlayTime;
    private float frameSpeed;
    private bool warnedAboutSteps;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds; called by <see cref="AnimatorSystem"/>.</summary>
    internal void Evaluate(float deltaTime)
    {
        var c = Runtime();
        if (c is null || Speed == 0f)
        {
            return;
        }
        bindings ??= Bind(c);
        frameSpeed = Speed;
        var real = (double)deltaTime;
        if (state < 0 && pendingPlay < 0)
        {
            Enter(c.DefaultStateIndex, null, 0f);
        }
        for (var step = 0; ; step++)
        {
            if (step == MaxStepsPerFrame)
            {
                if (!warnedAboutSteps)
                {
                    warnedAboutSteps = true;
                    Warn($"Animator on '{SceneObject.Name}': more than {MaxStepsPerFrame} transitions in one frame; check controller '{c.Name}' for a loop of transitions that are always true");
                }
                break;
            }
            if (Halted())
            {
                break;
            }
            if (pendingPlay >= 0)
            {
                var index = pendingPlay;
                pendingPlay = -1;
                Enter(index, pendingPlayTime, 0f);
                continue;
            }
            if (TryTransition(c))
            {
                continue;
            }
            if (real <= 0)
            {
                break;
            }
            real = Advance(c, real);
        }
        if (ReferenceEquals(Controller, running))
        {
            ApplyPose();
        }
    }

    /// <summary>A handler ended this frame's playback: it changed the speed, disabled the animator, changed the controller or asked for a rebind.</summary>
    private bool Halted() =>
        Speed != frameSpeed || !IsActiveAndEnabled || !ReferenceEquals(Controller, running) || bindings is null;

    /// <summary>A handler stopped the playhead where it is: it halted the frame or asked to play another state.</summary>
    private bool Interrupted() => pendingPlay >= 0 || Halted();

    private ClipBinding?[] Bind(AnimatorController c)
    {
        var log = Engine.Log;
        var result = new ClipBinding?[c.StateArray.Length];
        var byClip = new Dictionary<AnimationClip, ClipBinding>();
        for (var i = 0; i < result.Length; i++)
        {
            var clip = c.StateArray[i].Clip;
            if (clip is null)
            {
                continue;
            }
            if (!byClip.TryGetValue(clip, out var b))
            {
                b = ClipBinding.Bind(clip, SceneObject, log);
                byClip[clip] = b;
            }
            result[i] = b;
        }
        return result;
    }

    private float Multiplier(AnimatorState s) => s.SpeedParameterIndex >= 0 ? values[s.SpeedParameterIndex].Number : 1f;

    /// <summary>How far the state has played, in passes: from 0 at its start, counted from the end when it plays backwards.</summary>
    private double Progress(AnimatorState s)
    {
        var n = playhead / s.Length;
        return reversed ? 1.0 - n : n;
    }

    private void Enter(int index, float? normalizedStart, float duration)
    {
        if (state >= 0)
        {
            // The state being left shows its last pose, so what the next state does not key stays as it ended.
            ApplyPose();
        }
        var c = running!;
        var s = c.StateArray[index];
        state = index;
        var stateRate = s.Speed * Multiplier(s);
        reversed = stateRate < 0f;
        double length = s.Length;
        if (s.TimeParameterIndex >= 0)
        {
            playhead = values[s.TimeParameterIndex].Number * length;
        }
        else if (normalizedStart is { } start)
        {
            playhead = start * length;
        }
        else
        {
            playhead = (reversed ? 1.0 - s.CycleOffset : s.CycleOffset) * length;
        }
        var rate = Speed * stateRate;
        direction = rate > 0f || (rate == 0f && !reversed) ? 1 : -1;
        deferredStarts = false;
        onceEndWritten = false;
        blendElapsed = 0f;
        blendDuration = duration;
        if (duration > 0f && bindings?[index] is { } binding)
        {
            foreach (var track in binding.Tracks)
            {
                track.Capture();
            }
        }
        Fire(playhead, playhead, entry: true, startsAtFrom: false, holdStartsAtTo: false);
    }

    private bool TryTransition(AnimatorController c)
    {
        var s = c.StateArray[state];
        foreach (var t in c.AnyStateArray)
        {
            if (t.ToIndex != state && Holds(t, s))
            {
                Take(t);
                return true;
            }
        }
        foreach (var t in s.TransitionArray)
        {
            if (Holds(t, s))
            {
                Take(t);
                return true;
            }
        }
        return false;
    }

    private bool Holds(AnimatorTransition t, AnimatorState s)
    {
        if (t.ExitTime is { } exit && Progress(s) < exit - ExitTolerance)
        {
            return false;
        }
        var conditions = t.ConditionArray;
        for (var i = 0; i < conditions.Length; i++)
        {
            var v = values[t.ConditionParameters[i]];
            var threshold = conditions[i].Threshold;
            var isInt = running!.ParameterArray[t.ConditionParameters[i]].Type == AnimatorParameterType.Int;
            var holds = conditions[i].Mode switch
            {
                ConditionMode.True => v.Flag,
                ConditionMode.False => !v.Flag,
                ConditionMode.Greater => isInt ? v.Integer > threshold : v.Number > threshold,
                ConditionMode.Less => isInt ? v.Integer < threshold : v.Number < threshold,
                ConditionMode.Equals => v.Integer == (int)threshold,
                ConditionMode.NotEquals => v.Integer != (int)threshold,
                _ => v.Flag,
            };
            if (!holds)
            {
                return false;
            }
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        var conditions = t.ConditionArray;
        for (var i = 0; i < conditions.Length; i++)
        {
            if (conditions[i].Mode == ConditionMode.Triggered)
            {
                values[t.ConditionParameters[i]].Flag = false;
            }
        }
        Enter(t.ToIndex, null, t.Duration);
    }

    /// <summary>Moves the playhead for up to <paramref name="real"/> seconds of frame time; returns the seconds left when it stopped at an exit time.</summary>
    private double Advance(AnimatorController c, double real)
    {
        var s = c.StateArray[state];
        double length = s.Length;
        if (s.TimeParameterIndex >= 0)
        {
            Move(values[s.TimeParameterIndex].Number * length, toExit: false);
            return 0;
        }
        var rate = (double)Speed * s.Speed * Multiplier(s);
        if (rate == 0)
        {
            return 0;
        }
        var delta = real * rate;
        if ((rate > 0) != reversed)
        {
            var exitAt = NearestExit(c.AnyStateArray, s, length, double.NaN);
            exitAt = NearestExit(s.TransitionArray, s, length, exitAt);
            if (!double.IsNaN(exitAt) && Math.Abs(exitAt - playhead) <= Math.Abs(delta))
            {
                var used = Math.Abs(exitAt - playhead) / Math.Abs(rate);
                if (!Move(exitAt, toExit: true))
                {
                    return 0;
                }
                blendElapsed += (float)(used * Math.Abs(Speed));
                return Math.Max(real - used, 0);
            }
        }
        if (Move(playhead + delta, toExit: false))
        {
            blendElapsed += (float)(real * Math.Abs(Speed));
        }
        return 0;
    }

    /// <summary>The playhead position of the nearest exit time not yet reached, or <paramref name="best"/>.</summary>
    private double NearestExit(AnimatorTransition[] transitions, AnimatorState s, double length, double best)
    {
        var progress = Progress(s);
        foreach (var t in transitions)
        {
            if (t.ExitTime is not { } exit || progress >= exit - ExitTolerance || (t.FromIndex < 0 && t.ToIndex == state))
            {
                continue;
            }
            var at = reversed ? (1.0 - exit) * length : exit * length;
            if (double.IsNaN(best) || Math.Abs(at - playhead) < Math.Abs(best - playhead))
            {
                best = at;
            }
        }
        return best;
    }

    /// <summary>Moves the playhead to <paramref name="target"/>, firing the events passed; false when a handler interrupted it.</summary>
    private bool Move(double target, bool toExit)
    {
        var from = playhead;
        if (target == from)
        {
            return true;
        }
        direction = target > from ? 1 : -1;
        var startsAtFrom = deferredStarts && deferredDirection == direction;
        deferredStarts = false;
        if (!Fire(from, target, entry: false, startsAtFrom, holdStartsAtTo: toExit))
        {
            return false;
        }
        playhead = target;
        deferredStarts = toExit;
        deferredDirection = direction;
        return true;
    }

    /// <summary>
    /// Fires the current clip's events met between <paramref name="from"/> (excluded) and
    /// <paramref name="to"/> (included), or at <paramref name="from"/> alone on entry. A loop's events at
    /// a wrap point are the end of one pass and the start of the next: the start events at
    /// <paramref name="from"/> fire when they were held back, and those at <paramref name="to"/> are
    /// held back when it is an exit time. When a handler interrupts, the other events of the same
    /// moment still fire, the playhead stays at that moment and the result is false.
    /// </summary>
    private bool Fire(double from, double to, bool entry, bool startsAtFrom, bool holdStartsAtTo)
    {
        if (bindings?[state] is not { } binding || binding.Clip.EventArray.Length == 0)
        {
            return true;
        }
        var clip = binding.Clip;
        var events = clip.EventArray;
        double length = clip.Length;
        var forward = entry ? direction > 0 : to > from;
        var loop = clip.Wrap == WrapMode.Loop;
        var pingPong = clip.Wrap == WrapMode.PingPong;
        long first = 0;
        long last = 0;
        if (loop || pingPong)
        {
            var low = (long)Math.Floor(Math.Min(from, to) / length) - 1;
            var high = (long)Math.Floor(Math.Max(from, to) / length);
            first = forward ? low : high;
            last = forward ? high : low;
        }
        var stepK = forward ? 1 : -1;
        var interrupted = false;
        var moment = 0.0;
        for (var k = first; forward ? k <= last : k >= last; k += stepK)
        {
            var mirrored = pingPong && (k & 1) != 0;
            var ascending = mirrored ? !forward : forward;
            for (var n = 0; n < events.Length; n++)
            {
                var j = ascending ? n : events.Length - 1 - n;
                double e = events[j].Time;
                double at;
                if (!loop && !pingPong)
                {
                    at = e;
                }
                else if (mirrored)
                {
                    if (e == length)
                    {
                        continue;
                    }
                    at = (k + 1) * length - e;
                }
                else
                {
                    if (pingPong && e == 0)
                    {
                        continue;
                    }
                    at = k * length + e;
                }
                var isStart = loop && (forward ? e == 0 : e == length);
                var isEnd = loop && (forward ? e == length : e == 0);
                bool met;
                if (entry)
                {
                    met = at == from && !isEnd;
                }
                else
                {
                    var inside = forward ? at > from && at < to : at < from && at > to;
                    met = inside || (at == to && !(holdStartsAtTo && isStart)) || (at == from && startsAtFrom && isStart);
                }
                if (!met)
                {
                    continue;
                }
                if (interrupted && at != moment)
                {
                    playhead = moment;
                    return false;
                }
                moment = at;
                playhead = at;
                Dispatch(binding, j);
                interrupted |= Interrupted();
            }
        }
        if (interrupted)
        {
            playhead = moment;
            return false;
        }
        return true;
    }

    private void Dispatch(ClipBinding binding, int eventIndex)
    {
        var e = binding.Clip.EventArray[eventIndex];
        var receivers = binding.Receivers[eventIndex];
        for (var i = 0; i < receivers.Length; i++)
        {
            var r = receivers[i];
            if (r.Owner.IsDestroyed)
            {
                continue;
            }
            try
            {
                r.Invoke(e);
            }
            catch (Exception ex)
            {
                Engine.Log.Error($"Animator on '{SceneObject.Name}': event {e} failed in {r.Owner.GetType().Name}.{r.MethodName}: {ex}");
            }
        }
    }

    /// <summary>Writes the current state's clip at the playhead, mixed with the pose at the switch during a crossfade.</summary>
    private void ApplyPose()
    {
        if (state < 0 || bindings?[state] is not { } binding)
        {
            return;
        }
        var clip = binding.Clip;
        if (clip.Wrap == WrapMode.Once)
        {
            if (playhead < 0 || playhead > clip.Length)
            {
                if (onceEndWritten)
                {
                    return;
                }
                onceEndWritten = true;
            }
            else
            {
                onceEndWritten = false;
            }
        }
        var weight = 1f;
        if (blendDuration > 0f)
        {
            weight = Math.Min(1f, blendElapsed / blendDuration);
            if (weight >= 1f)
            {
                blendDuration = 0f;
            }
        }
        var time = ClipTime(clip);
        foreach (var track in binding.Tracks)
        {
            track.Apply(time, weight);
        }
    }

    /// <summary>The playhead brought into the clip: clamped, wrapped or mirrored by the wrap mode.</summary>
    private float ClipTime(AnimationClip clip)
    {
        double length = clip.Length;
        switch (clip.Wrap)
        {
            case WrapMode.Loop:
            {
                var k = Math.Floor(playhead / length);
                var r = playhead - k * length;
                // Arriving forwards at a wrap shows the end of the pass just played.
                return (float)(r == 0 && k != 0 && direction > 0 ? length : r);
            }
            case WrapMode.PingPong:
            {
                var k = Math.Floor(playhead / length);
                var r = playhead - k * length;
                return (float)(((long)k & 1) != 0 ? length - r : r);
            }
            default:
                return (float)Math.Clamp(playhead, 0, length);
        }
    }
}
