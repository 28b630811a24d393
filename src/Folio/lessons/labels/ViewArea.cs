using Folio.Platform.Input;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.lessons.labels;

/// <summary>
/// The part of the window between the lesson interface's top controls and its bottom ones, in screen
/// pixels: the 3D view is framed into it and the labels are kept inside it. Worked out once a frame, from
/// where the controls are now (they move on a tall window).
/// </summary>
public sealed class ViewArea : Component
{
    public RectTransform? safeArea;

    public RectTransform[] top = [];

    public RectTransform[] bottom = [];

    private long computedAt = -1;
    private PixelRect rect;

    /// <summary>The free area this frame.</summary>
    public PixelRect Rect
    {
        get
        {
            if (computedAt != Engine.Clock.FrameCount)
            {
                computedAt = Engine.Clock.FrameCount;
                rect = Compute();
            }
            return rect;
        }
    }

    private PixelRect Compute()
    {
        var screen = safeArea?.GetWorldRect() ?? Engine.Input.SafeArea;
        var low = screen.Y;
        var high = screen.YMax;
        foreach (var control in bottom)
        {
            if (Shows(control))
            {
                low = MathF.Max(low, control.GetWorldRect().YMax);
            }
        }
        foreach (var control in top)
        {
            if (Shows(control))
            {
                high = MathF.Min(high, control.GetWorldRect().Y);
            }
        }
        return high - low < screen.Height * 0.25f
            ? screen
            : new PixelRect(screen.X, low, screen.Width, high - low);
    }

    /// <summary>
    /// Whether a control takes room: shown, and for a holder (the captions, the lesson buttons' row), holding
    /// something, shown or not yet, so the view does not jump each time a caption comes and goes.
    /// </summary>
    private static bool Shows(RectTransform control) =>
        control.SceneObject.ActiveInHierarchy && (control.SceneObject.GetComponent<Graphic>() is not null || control.ChildCount > 0);
}
