using Folio.Platform.Scenes;

namespace Folio.Platform.Routines;

public enum WaitKind
{
    NextFrame,
    Seconds,
    EndOfFrame,
    Operation,
    Routine,
}

/// <summary>What a routine waits for before its next step. A plain value: yielding one allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds, IAwaitable? operation, RoutineHandle routine)
    {
        Kind = kind;
        Duration = seconds;
        Operation = operation;
        Routine = routine;
    }

    public WaitKind Kind { get; }

    public double Duration { get; }

    public IAwaitable? Operation { get; }

    public RoutineHandle Routine { get; }

    /// <summary>Resume in the next frame, after its updates.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0, null, default);

    /// <summary>Resume in the first frame at least <paramref name="seconds"/> after this one.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, seconds, null, default);

    /// <summary>Resume at the end of this frame, after every camera has rendered.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0, null, default);

    /// <summary>Resume once the operation (a scene load, a tween…) is done.</summary>
    public static Wait For(IAwaitable operation) => new(WaitKind.Operation, 0, operation, default);

    /// <summary>Resume once another routine has ended.</summary>
    public static Wait For(RoutineHandle routine) => new(WaitKind.Routine, 0, null, routine);
}
