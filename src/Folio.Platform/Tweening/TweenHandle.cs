namespace Folio.Platform.Tweening;

/// <summary>
/// Names one started tween. Slots are reused, so the handle carries the generation it was issued for:
/// cancelling, pausing or asking about a stale handle does nothing and answers "not running".
/// </summary>
public readonly record struct TweenHandle(int Slot, int Generation)
{
    public bool IsValid => Generation != 0;
}
