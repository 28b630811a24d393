namespace Folio.Platform;

/// <summary>
/// The engine's own systems, in the order the frame advances them. Each has its fixed place whichever
/// component first asks for it, so a lesson opened first cannot change who writes a transform last.
/// </summary>
public enum EngineSystem
{
    /// <summary>Input phase: the audio device's clock and finished voices.</summary>
    Audio,

    /// <summary>Input phase: tracked pages, their poses and virtual buttons.</summary>
    Tracking,

    /// <summary>Input phase: the interface's pointer and keyboard events.</summary>
    PointerEvents,

    /// <summary>Animate phase: tweens.</summary>
    Tweens,

    /// <summary>Animate phase: animators, after tweens, so a clip's keys win over a tween of the same value.</summary>
    Animators,

    /// <summary>Animate phase: particle systems, after whatever moved their emitters.</summary>
    Particles,

    /// <summary>Pre-render phase: the interface's layout and draw list.</summary>
    Layout,
}

/// <summary>
/// Which systems run in each frame phase and in what order: the engine's own in the order of
/// <see cref="EngineSystem"/>, then the application's in the order they were added. An engine system
/// takes its place when first made, so one that nothing has used costs nothing.
/// </summary>
public sealed class FrameSchedule
{
    private static readonly FramePhase[] PhaseOf =
    [
        FramePhase.Input, FramePhase.Input, FramePhase.Input,
        FramePhase.Animate, FramePhase.Animate, FramePhase.Animate,
        FramePhase.PreRender,
    ];

    private readonly IFrameSystem?[] engineSystems = new IFrameSystem?[PhaseOf.Length];
    private readonly List<IFrameSystem>[] applicationSystems = [[], [], []];

    /// <summary>The phase an engine system runs in.</summary>
    public static FramePhase Phase(EngineSystem system) => PhaseOf[(int)system];

    /// <summary>Puts the engine's <paramref name="kind"/> in its place.</summary>
    internal T Place<T>(EngineSystem kind, T system) where T : IFrameSystem
    {
        if (engineSystems[(int)kind] is not null)
        {
            throw new InvalidOperationException($"the engine already has its {kind} system");
        }
        engineSystems[(int)kind] = system;
        return system;
    }

    /// <summary>Adds an application system after the engine's and the earlier ones of <paramref name="phase"/>.</summary>
    internal T Add<T>(T system, FramePhase phase) where T : IFrameSystem
    {
        applicationSystems[(int)phase].Add(system);
        return system;
    }

    /// <summary>The systems of <paramref name="phase"/> in the order they run (those made so far).</summary>
    public List<IFrameSystem> InOrder(FramePhase phase)
    {
        var list = new List<IFrameSystem>();
        for (var i = 0; i < engineSystems.Length; i++)
        {
            if (PhaseOf[i] == phase && engineSystems[i] is { } s)
            {
                list.Add(s);
            }
        }
        list.AddRange(applicationSystems[(int)phase]);
        return list;
    }

    internal void Advance(FramePhase phase, float deltaTime)
    {
        for (var i = 0; i < engineSystems.Length; i++)
        {
            if (PhaseOf[i] == phase && engineSystems[i] is { } s)
            {
                s.Advance(deltaTime);
            }
        }
        var app = applicationSystems[(int)phase];
        for (var i = 0; i < app.Count; i++)
        {
            app[i].Advance(deltaTime);
        }
    }
}
