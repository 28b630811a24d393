/*
 * Resolves the names in an animation clip against a scene object, so that playback runs through
 * typed tracks and delegates instead of lookups. Bind is the way in: it turns each track into a
 * BoundTrack and each event into a row of EventReceiver values. Reflection results sit in two
 * static caches keyed by component type, so binding further objects with the same component types
 * reuses them, while the tracks and receivers themselves hold one object's components. A name that
 * resolves to nothing gives a warning, not an exception, and the rest of the clip still binds.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Folio.Platform.Scenes;

namespace Folio.Platform.Animation;

/// <summary>
/// A clip tied to one animated object: each track to its target's typed setter, each event to the
/// methods of the object's components that take it. Names are resolved here, once; playback only calls
/// delegates. What cannot be resolved is logged once and left out.
/// </summary>
internal sealed class ClipBinding
{
    /// <summary>
    /// Shared by all bindings. A null value is a cached miss, so a type without the member is not
    /// searched again. The value type is part of the key because the same member name can succeed
    /// for a float track and fail for a Vector3 one.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, Type), Delegate?[]?> Accessors = new();
    private static readonly ConcurrentDictionary<(Type, string, EventArgumentKind), MethodInfo?> Methods = new();

    private ClipBinding(AnimationClip clip, BoundTrack[] tracks, EventReceiver[][] receivers)
    {
        Clip = clip;
        Tracks = tracks;
        Receivers = receivers;
    }

    public AnimationClip Clip { get; }

    public BoundTrack[] Tracks { get; }

    /// <summary>Per event of the clip (same order), the calls it makes.</summary>
    public EventReceiver[][] Receivers { get; }

    public static ClipBinding Bind(AnimationClip clip, SceneObject root, Log log)
    {
        // Unresolved tracks are dropped, so positions in this list need not match those in
        // clip.Tracks; each BoundTrack carries its own Track instead.
        var tracks = new List<BoundTrack>(clip.Tracks.Count);
        foreach (var track in clip.Tracks)
        {
            var bound = BindTrack(track, root, log);
            if (bound is not null)
            {
                tracks.Add(bound);
            }
        }
        // Unlike tracks, events keep their positions: one that reaches nothing gets an empty row,
        // so index i here is still event i of the clip.
        var receivers = new EventReceiver[clip.Events.Count][];
        for (var i = 0; i < receivers.Length; i++)
        {
            receivers[i] = BindEvent(clip, clip.Events[i], root, log);
        }
        return new ClipBinding(clip, [.. tracks], receivers);
    }

    private static BoundTrack? BindTrack(AnimationTrack track, SceneObject root, Log log)
    {
        // An empty object path means the animated object itself; any other path is looked up from
        // its transform.
        var target = track.ObjectPath.Length == 0 ? root.Transform : root.Transform.Find(track.ObjectPath);
        if (target is null)
        {
            log.Warning($"Animator on '{root.Name}': clip track '{track.Path}' finds no object '{track.ObjectPath}' below it");
            return null;
        }
        // These targets live on the transform or the scene object and need no component search.
        // Any other target falls out of the switch and is treated as a component member.
        switch (track.Target)
        {
            case TrackTarget.Position:
                return new PositionTrack(track, target);
            case TrackTarget.Scale:
                return new ScaleTrack(track, target);
            case TrackTarget.Rotation:
                return new RotationTrack(track, target);
            case TrackTarget.Euler:
                return new EulerTrack(track, target);
            case TrackTarget.Active:
                return new ActiveTrack(track, target.SceneObject);
        }
        var valueType = track.ValueKind switch
        {
            TrackValueKind.Float => typeof(float),
            TrackValueKind.Bool => typeof(bool),
            TrackValueKind.Vector3 => typeof(Vector3),
            _ => typeof(Vector4),
        };
        IAnimatableProperties? animatable = null;
        foreach (var c in target.SceneObject.Components)
        {
            // The component name is compared with the runtime class's simple name, so naming a
            // base class does not match a derived component.
            if (c.IsDestroyed || (track.ComponentName is { } wanted && c.GetType().Name != wanted))
            {
                continue;
            }
            var accessors = Accessors.GetOrAdd((c.GetType(), track.MemberName, valueType), static key => FindAccessors(key.Item1, key.Item2, key.Item3));
            if (accessors is not null)
            {
                return MakeMemberTrack(track, c, accessors);
            }
            // Only remembered, not returned, because a real member on a later component takes
            // precedence. With no component name given, if the first component is an
            // IAnimatableProperties without the member and the second has a matching public field,
            // the second is bound.
            animatable ??= c as IAnimatableProperties;
            // A named component has now been tried, so the search ends here; a second component of
            // the same class is not considered.
            if (track.ComponentName is not null)
            {
                break;
            }
        }
        if (animatable is not null)
        {
            return new AnimatablePropertyTrack(track, animatable, $"'{target.SceneObject.Name}' ({animatable.GetType().Name})", log);
        }
        var where = track.ComponentName is null ? "no component" : $"no {track.ComponentName}";
        log.Warning($"Animator on '{root.Name}': clip track '{track.Path}': '{target.SceneObject.Name}' has {where} with a public {valueType.Name} '{track.MemberName}'");
        return null;
    }

    /// <summary>
    /// The casts hold only while this switch pairs kinds with types exactly as BindTrack's
    /// valueType switch does; change both together. Slot 0 is the setter and is present in every
    /// non-null array, while slot 1 is null for a member that cannot be read, which then does not
    /// crossfade.
    /// </summary>
    private static BoundTrack MakeMemberTrack(AnimationTrack track, Component c, Delegate?[] accessors) => track.ValueKind switch
    {
        TrackValueKind.Float => new MemberTrack<float>(track, c, (Action<Component, float>)accessors[0]!, accessors[1] as Func<Component, float>),
        TrackValueKind.Bool => new MemberTrack<bool>(track, c, (Action<Component, bool>)accessors[0]!, accessors[1] as Func<Component, bool>),
        TrackValueKind.Vector3 => new MemberTrack<Vector3>(track, c, (Action<Component, Vector3>)accessors[0]!, accessors[1] as Func<Component, Vector3>),
        _ => new MemberTrack<Vector4>(track, c, (Action<Component, Vector4>)accessors[0]!, accessors[1] as Func<Component, Vector4>),
    };

    /// <summary>A compiled setter and (where readable) getter of a public field or property, or null when there is none of that type.</summary>
    private static Delegate?[]? FindAccessors(Type type, string name, Type valueType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        Expression? member = null;
        var instance = Expression.Parameter(typeof(Component), "component");
        // The delegates take a plain Component so that one delegate serves all instances of the
        // class; this cast reaches the member on the concrete type.
        var typed = Expression.Convert(instance, type);
        var readable = true;
        // The type must match exactly, with no numeric conversion: a float track does not bind to
        // an int field. A readonly field is passed over, and the property lookup is tried next.
        if (type.GetField(name, flags) is { } field && field.FieldType == valueType && !field.IsInitOnly)
        {
            member = Expression.Field(typed, field);
        }
        else if (type.GetProperty(name, flags) is { } property && property.PropertyType == valueType && property.SetMethod is { IsPublic: true })
        {
            member = Expression.Property(typed, property);
            readable = property.GetMethod is { IsPublic: true };
        }
        if (member is null)
        {
            return null;
        }
        var value = Expression.Parameter(valueType, "value");
        var setter = Expression.Lambda(typeof(Action<,>).MakeGenericType(typeof(Component), valueType), Expression.Assign(member, value), instance, value).Compile();
        var getter = readable ? Expression.Lambda(typeof(Func<,>).MakeGenericType(typeof(Component), valueType), member, instance).Compile() : null;
        return [setter, getter];
    }

    private static EventReceiver[] BindEvent(AnimationClip clip, AnimationEvent e, SceneObject root, Log log)
    {
        var list = new List<EventReceiver>();
        // Only components on the animated object itself are asked, not those of its children. Each
        // one with a suitable method is added, so one event can make several calls, in component
        // order.
        foreach (var c in root.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            var method = Methods.GetOrAdd((c.GetType(), e.Method, e.ArgumentKind), static key => FindMethod(key.Item1, key.Item2, key.Item3));
            if (method is not null)
            {
                list.Add(EventReceiver.For(c, method));
            }
        }
        if (list.Count == 0)
        {
            log.Warning($"Animator on '{root.Name}': clip '{clip.Name}' event {e} reaches no component: none has a method {e.Method} taking {Describe(e.ArgumentKind)}");
        }
        return [.. list];
    }

    private static string Describe(EventArgumentKind kind) => kind switch
    {
        EventArgumentKind.Text => "a string or nothing",
        EventArgumentKind.Float => "a float or nothing",
        EventArgumentKind.Int => "an int or nothing",
        _ => "nothing",
    };

    /// <summary>The method an event calls on a component class: one taking the event's argument type, else one taking nothing.</summary>
    private static MethodInfo? FindMethod(Type type, string name, EventArgumentKind kind)
    {
        var argument = kind switch
        {
            EventArgumentKind.Text => typeof(string),
            EventArgumentKind.Float => typeof(float),
            EventArgumentKind.Int => typeof(int),
            _ => null,
        };
        MethodInfo? withoutArgument = null;
        // Walks from the concrete class towards Component and stops before it, so methods declared
        // on Component itself cannot be event targets. Going level by level with DeclaredOnly is
        // what finds private methods of base classes, which a single GetMethods call on the
        // derived type leaves out.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }
                var ps = m.GetParameters();
                if (argument is not null && ps.Length == 1 && ps[0].ParameterType == argument)
                {
                    // A method taking the argument wins at whatever level it is found. For an int
                    // event, a derived Hit() is only remembered, and a base class's Hit(int) is
                    // still the one returned.
                    return m;
                }
                if (ps.Length == 0)
                {
                    withoutArgument ??= m;
                }
            }
        }
        return withoutArgument;
    }
}

/// <summary>One component method an event calls, as a delegate bound to the component.</summary>
internal readonly struct EventReceiver
{
    /// <summary>
    /// For sets exactly one of these four; MethodName and Invoke depend on that, so a default
    /// EventReceiver must not be used.
    /// </summary>
    private readonly Action? none;
    private readonly Action<string>? text;
    private readonly Action<float>? number;
    private readonly Action<int>? integer;

    private EventReceiver(Component owner, Action? none, Action<string>? text, Action<float>? number, Action<int>? integer)
    {
        Owner = owner;
        this.none = none;
        this.text = text;
        this.number = number;
        this.integer = integer;
    }

    public Component Owner { get; }

    public string MethodName => (none ?? text ?? number ?? (Delegate?)integer)!.Method.Name;

    public static EventReceiver For(Component owner, MethodInfo method)
    {
        var ps = method.GetParameters();
        if (ps.Length == 0)
        {
            return new EventReceiver(owner, method.CreateDelegate<Action>(owner), null, null, null);
        }
        var p = ps[0].ParameterType;
        if (p == typeof(string))
        {
            return new EventReceiver(owner, null, method.CreateDelegate<Action<string>>(owner), null, null);
        }
        if (p == typeof(float))
        {
            return new EventReceiver(owner, null, null, method.CreateDelegate<Action<float>>(owner), null);
        }
        // Takes int for granted, since FindMethod returns only methods with no parameter or with
        // one string, float or int.
        return new EventReceiver(owner, null, null, null, method.CreateDelegate<Action<int>>(owner));
    }

    public void Invoke(AnimationEvent e)
    {
        // A method without parameters is called even when the event carries an argument, which is
        // then ignored.
        if (none is not null)
        {
            none();
        }
        else if (text is not null)
        {
            text(e.Text);
        }
        else if (number is not null)
        {
            number(e.FloatValue);
        }
        else
        {
            integer!(e.IntValue);
        }
    }
}
