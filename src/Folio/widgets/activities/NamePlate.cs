using System.Numerics;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.widgets.activities;

/// <summary>How a dropped name plate was judged.</summary>
public enum PlateMark
{
    None,
    Right,
    Wrong,
}

/// <summary>
/// A name plate of a labelling activity: dragged like any <see cref="ClickableImage"/> (never off the
/// screen), and handed to its activity to be checked when it is let go.
/// </summary>
public sealed class NamePlate : ClickableImage
{
    /// <summary>The part's name on the plate; right on the spot of the same name.</summary>
    public string label = "";

    public LabellingActivity? activity;

    /// <summary>The spot the plate was dropped on, or -1 while it is loose.</summary>
    public int placedOn = -1;

    public PlateMark mark;

    private Vector2 place;

    /// <summary>Where the plate sits in its tray (its anchored position); kept as a value when the plate has no rectangle (a preset's copy).</summary>
    public Vector2 Place
    {
        get => SceneObject is { Transform: RectTransform rect } ? rect.AnchoredPosition : place;
        set
        {
            place = value;
            if (SceneObject is { Transform: RectTransform rect })
            {
                rect.AnchoredPosition = value;
            }
        }
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        activity?.Lift(this);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        activity?.Drop(this);
    }
}
