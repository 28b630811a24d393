/*
 * Each call to Process reads the pointer state, casts it onto the interface and then works through
 * hover, press, move, release and wheel in that order. Press fixes the targets for down, click and
 * drag; Move and Release keep sending to those targets even when the pointer has left them, until
 * Release clears them. Send delivers the events, with one shared PointerEventData carrying the
 * state. Destroyed objects are dropped before the first event of a call.
 */
using System.Numerics;
using Folio.Platform.Scenes;

namespace Folio.Platform.UI;

/// <summary>
/// Turns the primary pointer (the first touch, else the left mouse button) into interface events:
/// enter and exit as it moves over objects, down and up, a click when down and up land on the same
/// handler without a drag between them, and begin-drag, drag and end-drag once it has travelled the
/// drag threshold. Each event goes to the nearest object, from the one hit upwards, that handles it.
/// </summary>
internal sealed class PointerRouter
{
    /// <summary>
    /// One shared delegate per event: the type parameter of Send picks the handler interface and
    /// the lambdas capture nothing, so sending an event creates no new delegate.
    /// </summary>
    private static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, e) => h.OnPointerExit(e);
    private static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> MayDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    private static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, e) => h.OnScroll(e);

    private readonly InterfaceSystem system;
    private readonly Engine engine;
    /// <summary>
    /// The same instance goes to each handler and is rewritten by the next Process, so a handler
    /// that needs a value later has to copy it out.
    /// </summary>
    private readonly PointerEventData data = new();
    private SceneObject? hovered;
    /// <summary>
    /// The press, click and drag targets are looked up separately and may be different objects: a
    /// press on a button inside a scroll view can give the button the down and the view the drag.
    /// </summary>
    private SceneObject? pressTarget;
    private SceneObject? clickTarget;
    private SceneObject? dragTarget;
    /// <summary>
    /// True from Press to Release whatever was hit, so a press on empty space is followed to its
    /// end as well, with no targets to send to.
    /// </summary>
    private bool held;
    private bool dragging;
    private bool mayClick;
    private bool hasPosition;
    private Vector2 lastPosition;
    private float pressScale = 1f;

    public PointerRouter(InterfaceSystem system, Engine engine)
    {
        this.system = system;
        this.engine = engine;
    }

    public SceneObject? Hit { get; private set; }

    /// <summary>True while the held pointer went down over a graphic of the interface.</summary>
    public bool PressedOnInterface { get; private set; }

    public void Process()
    {
        var input = engine.Input;
        var touch = input.TouchCount > 0;
        var position = input.PointerPosition;
        var hit = system.RaycastTarget(position, out var scale)?.SceneObject;
        Hit = hit;
        data.Position = position;
        // Without an earlier position the first call reports no movement, rather than a jump from
        // (0, 0).
        data.Delta = hasPosition ? position - lastPosition : Vector2.Zero;
        data.ScrollDelta = Vector2.Zero;
        data.IsTouch = touch;
        data.Hit = hit;
        hasPosition = true;
        lastPosition = position;
        // Has to run before the steps below, which compare these objects, walk up from them and
        // send to them.
        ForgetDestroyed();

        // A finger hovers only while it touches; the mouse hovers all the time.
        Hover(touch && !input.PointerHeld && !input.PointerUp ? null : hit);
        if (input.PointerDown)
        {
            Press(hit, scale, position);
        }
        if (held)
        {
            Move(position);
        }
        // Testing PointerHeld too ends a press whose up was not reported. Press, Move and Release
        // can run in one call, so a tap whose down and up arrive together still gives both events
        // and a click.
        if (held && (input.PointerUp || !input.PointerHeld))
        {
            Release(hit);
        }
        // Comes after Release, so that a lifted finger's up, click and end-drag reach their
        // handlers before the exit.
        if (touch && input.PointerUp)
        {
            Hover(null);
        }
        if (input.ScrollDelta != 0 && hit is not null && Find<IScrollHandler>(hit) is { } scrolled)
        {
            // Filled in only for the wheel event; the other events of a call carry a zero scroll
            // delta because it is reset at the start.
            data.ScrollDelta = new Vector2(0f, input.ScrollDelta);
            Send(scrolled, Scroll);
        }
    }

    private void Press(SceneObject? hit, float scale, Vector2 position)
    {
        held = true;
        PressedOnInterface = hit is not null;
        dragging = false;
        mayClick = true;
        // A scale of zero would shrink the drag threshold to nothing, and a press without any
        // movement would already count as a drag.
        pressScale = scale > 0 ? scale : 1f;
        data.PressPosition = position;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.DragTarget = null;
        pressTarget = Find<IPointerDownHandler>(hit);
        clickTarget = Find<IPointerClickHandler>(hit);
        dragTarget = Find<IDragHandler>(hit);
        data.PressTarget = pressTarget ?? clickTarget;
        // The nearest running Selectable decides alone: if it is not interactable, null is passed
        // and no ancestor is tried in its place.
        system.SelectFromPointer(FindComponent<Selectable>(hit) is { } pressed && pressed.IsInteractable() ? pressed : null);
        if (dragTarget is not null)
        {
            // Sent before down and before Move, so a handler can clear UseDragThreshold here and
            // have its drag begin within this same Process call.
            Send(dragTarget, MayDrag);
        }
        if (pressTarget is not null)
        {
            Send(pressTarget, Down);
        }
    }

    private void Move(Vector2 position)
    {
        if (dragTarget is not null && !dragging)
        {
            // The threshold grows with the scale under the press: 10 at a scale of 2 asks for 20
            // pixels. Squared lengths save the root, so a move of 12 across and 16 up gives 400 >=
            // 400 and starts the drag.
            var threshold = system.DragThreshold * pressScale;
            if (!data.UseDragThreshold || Vector2.DistanceSquared(position, data.PressPosition) >= threshold * threshold)
            {
                dragging = true;
                // Stays false until the next press, so bringing the pointer back to where it went
                // down does not restore the click.
                mayClick = false;
                data.Dragging = true;
                data.DragTarget = dragTarget;
                if (pressTarget is not null && pressTarget != dragTarget)
                {
                    // The drag takes the pointer over: the pressed control lets go without a click.
                    Send(pressTarget, Up);
                    // Cleared so that Release does not send this object a second up.
                    pressTarget = null;
                    data.PressTarget = null;
                }
                Send(dragTarget, BeginDrag);
            }
        }
        // Not an else branch: the movement that starts the drag is also delivered as its first
        // drag event, right after begin-drag. A pointer at rest sends none.
        if (dragging && dragTarget is not null && data.Delta != Vector2.Zero)
        {
            Send(dragTarget, Drag);
        }
    }

    private void Release(SceneObject? hit)
    {
        if (pressTarget is not null)
        {
            Send(pressTarget, Up);
        }
        // The handler is looked up again from the object now under the pointer, so sliding from a
        // button's label to its icon still clicks the button, while letting go over another
        // handler does not.
        if (mayClick && clickTarget is not null && Find<IPointerClickHandler>(hit) == clickTarget)
        {
            Send(clickTarget, Click);
        }
        if (dragging && dragTarget is not null)
        {
            Send(dragTarget, EndDrag);
        }
        // Reset after the events, so handlers of up, click and end-drag still see PressTarget,
        // DragTarget and Dragging as they were during the press.
        held = false;
        PressedOnInterface = false;
        dragging = false;
        mayClick = false;
        pressTarget = null;
        clickTarget = null;
        dragTarget = null;
        data.PressTarget = null;
        data.DragTarget = null;
        data.Dragging = false;
    }

    /// <summary>Exit for the objects the pointer left, enter for those it came onto; their common ancestors hear nothing.</summary>
    private void Hover(SceneObject? target)
    {
        if (target == hovered)
        {
            return;
        }
        // Moving from B to C, both children of A, gives A as the common ancestor: B hears exit, C
        // hears enter. When either side is null there is no common ancestor and the loops run up
        // to the root.
        var common = CommonAncestor(hovered, target);
        for (var o = hovered; o is not null && o != common; o = o.Transform.Parent?.SceneObject)
        {
            Send(o, Exit);
        }
        for (var o = target; o is not null && o != common; o = o.Transform.Parent?.SceneObject)
        {
            Send(o, Enter);
        }
        hovered = target;
    }

    private void ForgetDestroyed()
    {
        if (hovered is { IsDestroyed: true })
        {
            hovered = null;
        }
        if (pressTarget is { IsDestroyed: true })
        {
            pressTarget = null;
        }
        if (clickTarget is { IsDestroyed: true })
        {
            clickTarget = null;
        }
        if (dragTarget is { IsDestroyed: true })
        {
            dragTarget = null;
        }
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }
        // Walks upwards from a, so the first transform that b lies under is the lowest one they
        // share; separate trees give null.
        for (var x = a.Transform; x is not null; x = x.Parent)
        {
            if (b.Transform.IsChildOf(x))
            {
                return x.SceneObject;
            }
        }
        return null;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with a running component of type T.</summary>
    private static SceneObject? Find<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                // Disabled or inactive components are passed over, so the search carries on to an
                // ancestor that can respond.
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }
        }
        return null;
    }

    private static T? FindComponent<T>(SceneObject? start) where T : Component
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T found && found.IsActiveAndEnabled)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Calls every running handler of type T on the object; a failing handler is logged and the others still run.</summary>
    private void Send<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        if (target.IsDestroyed)
        {
            return;
        }
        var components = target.Components;
        // Handlers may change the component list while it is walked. The count taken here keeps
        // components appended during the event from being called, and the second test in the loop
        // keeps the index valid when some are removed.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                system.Log.Error($"{c.GetType().Name} on '{target.Name}' failed in a {typeof(T).Name} event: {e}");
            }
        }
    }
}
