using Folio.Platform.Events;
using Folio.Platform.Scenes;

namespace Folio.Platform.UI;

/// <summary>An on/off control: a click or submit flips <see cref="IsOn"/>; <see cref="Graphic"/> (the check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Serialized]
    private bool isOn;

    /// <summary>The graphic shown while on and hidden while off.</summary>
    public Graphic? Graphic;

    public SceneEvent<bool> OnValueChanged = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData) => Flip();

    public void OnSubmit() => Flip();

    internal override void ShowState()
    {
        if (Graphic is not null)
        {
            Graphic.Shown = isOn;
        }
    }

    private void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }
        isOn = value;
        ShowState();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }
}
