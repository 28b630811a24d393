using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Scenes;

namespace Folio.Platform.UI;

/// <summary>The look a control has at a moment; each has its tint in <see cref="ColorBlock"/>.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

public enum SelectableTransition
{
    /// <summary>The control's state does not change its graphic.</summary>
    None,

    /// <summary>The target graphic is tinted by the colour of the state, fading over <see cref="ColorBlock.FadeDuration"/>.</summary>
    ColorTint,
}

public enum NavigationMode
{
    /// <summary>The keyboard never selects this control.</summary>
    None,

    /// <summary>Tab and the arrow keys reach the control in reading order.</summary>
    Automatic,
}

internal enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
}

/// <summary>The tints of a control's states.</summary>
public struct ColorBlock
{
    public Vector4 Normal;
    public Vector4 Highlighted;
    public Vector4 Pressed;
    public Vector4 Selected;
    public Vector4 Disabled;

    /// <summary>Multiplies every tint (values above 1 brighten).</summary>
    public float ColorMultiplier;

    /// <summary>Seconds a change of tint takes.</summary>
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        Normal = Vector4.One,
        Highlighted = new Vector4(0.96f, 0.96f, 0.96f, 1f),
        Pressed = new Vector4(0.78f, 0.78f, 0.78f, 1f),
        Selected = new Vector4(0.96f, 0.96f, 0.96f, 1f),
        Disabled = new Vector4(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };

    public readonly Vector4 For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    } * ColorMultiplier;
}

/// <summary>
/// A control the pupil can press and the keyboard can select: the base of buttons, toggles, sliders and
/// scrollbars. A control takes input only while <see cref="Interactable"/> and every canvas group above
/// it allow it; its <see cref="TargetGraphic"/> (by default the graphic on its own object) is tinted by
/// its state.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [Serialized]
    private bool interactable = true;

    private Vector4 tintFrom = Vector4.One;
    private Vector4 tintTo = Vector4.One;
    private Vector4 tint = Vector4.One;
    private float tintElapsed;
    private bool tintStarted;

    /// <summary>The graphic tinted by the control's state; the graphic on the control's object when unset.</summary>
    public Graphic? TargetGraphic;

    public SelectableTransition Transition = SelectableTransition.ColorTint;

    public ColorBlock Colors = ColorBlock.Default;

    public NavigationMode Navigation = NavigationMode.Automatic;

    /// <summary>Keyboard order: lower orders come first; equal orders follow reading order (top to bottom, left to right).</summary>
    public int NavigationOrder;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public bool IsPointerInside { get; private set; }

    public bool IsPressed { get; private set; }

    /// <summary>True while the interface's selection (the keyboard focus) is this control.</summary>
    public bool IsSelected => SceneObject?.Engine?.Interface.Selected == this;

    /// <summary>The state the control shows now.</summary>
    public SelectionState State => StateFor(IsInteractable());

    /// <summary>Where the control was on the screen when the interface was last laid out.</summary>
    internal PixelRect ScreenBounds { get; set; }

    /// <summary>Place in last frame's draw order; breaks ties in keyboard order.</summary>
    internal int DrawIndex { get; set; }

    /// <summary>True when the control takes input: itself and every canvas group above it allow it.</summary>
    public bool IsInteractable()
    {
        if (!interactable)
        {
            return false;
        }
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true } group)
                {
                    if (!group.Interactable)
                    {
                        return false;
                    }
                    if (group.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }
        return true;
    }

    /// <summary>Makes this control the interface's selection.</summary>
    public void Select() => Engine.Interface.Select(this);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsPressed = true;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    /// <summary>An arrow key while selected; true when the control used it (a slider moving), false to move the selection.</summary>
    internal virtual bool Move(MoveDirection direction) => false;

    /// <summary>Puts the control's parts (check mark, handle, fill) where its value says.</summary>
    internal virtual void ShowState()
    {
    }

    /// <summary>Advances the colour transition; <paramref name="groupsAllow"/> tells whether the canvas groups above allow input.</summary>
    internal void UpdateTransition(float deltaTime, bool groupsAllow)
    {
        var graphic = TargetGraphic;
        if (graphic is null || Transition == SelectableTransition.None)
        {
            return;
        }
        var target = Colors.For(StateFor(interactable && groupsAllow));
        if (!tintStarted)
        {
            tintStarted = true;
            tint = tintFrom = tintTo = target;
        }
        else if (target != tintTo)
        {
            tintFrom = tint;
            tintTo = target;
            tintElapsed = 0f;
        }
        if (tint != tintTo)
        {
            tintElapsed += deltaTime;
            var t = Colors.FadeDuration > 0 ? Math.Clamp(tintElapsed / Colors.FadeDuration, 0f, 1f) : 1f;
            tint = Vector4.Lerp(tintFrom, tintTo, t);
        }
        graphic.TransitionTint = tint;
    }

    protected internal override void OnEnable()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        ShowState();
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsPointerInside = false;
        tintStarted = false;
        if (TargetGraphic is { } graphic)
        {
            graphic.TransitionTint = Vector4.One;
        }
    }

    private SelectionState StateFor(bool canInteract)
    {
        if (!canInteract)
        {
            return SelectionState.Disabled;
        }
        if (IsPressed && IsPointerInside)
        {
            return SelectionState.Pressed;
        }
        if (IsPointerInside)
        {
            return SelectionState.Highlighted;
        }
        return IsSelected ? SelectionState.Selected : SelectionState.Normal;
    }
}
