using System.Numerics;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.widgets;

/// <summary>
/// An interface element a pupil drags with a finger or the mouse. It follows the pointer, but a step that
/// would put any corner of it off the screen is refused whole (not clipped to the edge), so it never
/// slides along an edge and never leaves the screen. Its world position is taken as screen pixels: it
/// belongs on a canvas drawn over the whole window.
/// </summary>
public class ClickableImage : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The pointer at the previous drag event, in screen pixels.</summary>
    private Vector2 lastMousePosition;

    public virtual void OnPointerClick(PointerEventData eventData) => Engine.Log.Info("clicked");

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        Engine.Log.Info("Begin Drag");
        lastMousePosition = eventData.Position;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        var current = eventData.Position;
        var delta = current - lastMousePosition;
        var old = Transform.Position;
        Transform.Position = new Vector3(old.X + delta.X, old.Y + delta.Y, old.Z);
        if (Transform is not RectTransform rect || !IsOnScreen(rect))
        {
            Transform.Position = old;
        }
        // Also after a refused step: the pointer's travel during refused steps is dropped.
        lastMousePosition = current;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
    }

    /// <summary>True when all four corners lie on the screen: 0 ≤ x &lt; width and 0 ≤ y &lt; height.</summary>
    private bool IsOnScreen(RectTransform rect)
    {
        var corners = rect.GetWorldCorners();
        var width = Engine.Input.ScreenWidth;
        var height = Engine.Input.ScreenHeight;
        var inside = 0;
        foreach (var corner in (ReadOnlySpan<Vector2>)[corners.BottomLeft, corners.TopLeft, corners.TopRight, corners.BottomRight])
        {
            if (corner.X >= 0 && corner.X < width && corner.Y >= 0 && corner.Y < height)
            {
                inside++;
            }
        }
        return inside == 4;
    }
}
