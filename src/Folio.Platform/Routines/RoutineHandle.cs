namespace Folio.Platform.Routines;

/// <summary>
/// Names one started routine. Slots are reused, so the handle carries the generation it was issued for:
/// stopping or asking about a stale handle does nothing and answers "not running".
/// </summary>
public readonly record struct RoutineHandle(int Slot, int Generation)
{
    public bool IsValid => Generation != 0;
}
