using System.Numerics;
using Folio.Platform.Scenes;

namespace Folio.Platform.UI;

/// <summary>
/// The pointer as one interface event sees it. The interface system reuses one instance for every
/// event; read it during the call and keep no reference to it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is, in screen pixels with the origin at the bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement for scroll events (y: away from the user is positive).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object under the pointer that the event system hit (the event may have bubbled up from it).</summary>
    public SceneObject? Hit { get; internal set; }

    /// <summary>The object that received the pointer-down, while the pointer is held.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The object being dragged, once a drag has begun.</summary>
    public SceneObject? DragTarget { get; internal set; }

    /// <summary>True once the pointer has moved past the drag threshold while held.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>
    /// Whether a drag waits for the pointer to travel the drag threshold. A control can clear it in
    /// <see cref="IInitializePotentialDragHandler.OnInitializePotentialDrag"/> to follow the pointer at once.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>True when the pointer is a finger rather than the mouse.</summary>
    public bool IsTouch { get; internal set; }
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Down and up on the same object without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Told at pointer-down that a drag may follow (a scroll view stops gliding here).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>The selected control was confirmed from the keyboard (Enter or Space).</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}
