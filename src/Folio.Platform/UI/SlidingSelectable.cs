namespace Folio.Platform.UI;

/// <summary>
/// A control whose handle moves along a track, by the pointer (pressing anywhere on the track moves the
/// handle there; a press on the handle keeps its grab point; dragging follows at once, without the drag
/// threshold) and by the arrow keys along its direction: the part sliders and scrollbars share.
/// </summary>
public abstract class SlidingSelectable : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>The handle; its parent is the track the pointer is read on.</summary>
    public RectTransform? HandleRect;

    public SlideDirection Direction;

    /// <summary>Where on the handle the pointer took hold, along the track.</summary>
    private protected float GrabOffset { get; private set; }

    /// <summary>The rectangle the pointer is read on.</summary>
    private protected abstract RectTransform? Track { get; }

    /// <summary>Sets the value from where the pointer is on the track.</summary>
    private protected abstract void Follow(PointerEventData eventData);

    /// <summary>Moves the value one key step, towards the end of the track or back to its start.</summary>
    private protected abstract void Step(bool towardsEnd);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || Track is not { } track)
        {
            return;
        }
        GrabOffset = SlideTrack.GrabOffset(track, HandleRect, eventData.Position, SlideTrack.Axis(Direction));
        Follow(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            Follow(eventData);
        }
    }

    internal override bool Move(MoveDirection direction)
    {
        var axis = SlideTrack.Axis(Direction);
        var alongAxis = axis == 0 ? direction is MoveDirection.Left or MoveDirection.Right : direction is MoveDirection.Up or MoveDirection.Down;
        if (!alongAxis || !IsInteractable())
        {
            return false;
        }
        var towardsEnd = direction is MoveDirection.Right or MoveDirection.Up;
        Step(SlideTrack.Reversed(Direction) ? !towardsEnd : towardsEnd);
        return true;
    }
}
