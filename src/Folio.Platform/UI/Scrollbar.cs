using Folio.Platform.Events;
using Folio.Platform.Scenes;

namespace Folio.Platform.UI;

/// <summary>
/// A bar with a handle whose place is <see cref="Value"/> (0..1) and whose length is <see cref="Size"/>
/// (a fraction of the bar). Pressing the bar off the handle moves the handle there; dragging moves it with
/// the pointer. A scroll view linked to the bar moves its content when the value changes, and sets the
/// value and size as its content moves.
/// </summary>
public sealed class Scrollbar : SlidingSelectable
{
    [Serialized]
    private float value;

    [Serialized]
    private float size = 0.2f;

    [Serialized]
    private int numberOfSteps;

    public SceneEvent<float> OnValueChanged = new();

    /// <summary>The handle's place, 0 at the start of the bar and 1 at its end.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The handle's length as a fraction of the bar, 0..1.</summary>
    public float Size
    {
        get => size;
        set
        {
            var next = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (next != size)
            {
                size = next;
                ShowState();
            }
        }
    }

    /// <summary>More than 1: the value snaps to that many evenly spaced places.</summary>
    public int NumberOfSteps
    {
        get => numberOfSteps;
        set
        {
            numberOfSteps = value;
            Set(this.value, notify: true);
        }
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private protected override void Step(bool towardsEnd)
    {
        var step = numberOfSteps > 1 ? 1f / (numberOfSteps - 1) : 0.1f;
        Value = value + (towardsEnd ? step : -step);
    }

    internal override void ShowState()
    {
        if (HandleRect is null)
        {
            return;
        }
        var axis = SlideTrack.Axis(Direction);
        var start = value * (1f - size);
        if (SlideTrack.Reversed(Direction))
        {
            start = 1f - size - start;
        }
        SlideTrack.Span(HandleRect, axis, start, start + size);
    }

    private protected override RectTransform? Track => HandleRect?.Parent as RectTransform;

    private protected override void Follow(PointerEventData eventData)
    {
        if (Track is not { } track)
        {
            return;
        }
        var axis = SlideTrack.Axis(Direction);
        var length = axis == 0 ? track.Rect.Width : track.Rect.Height;
        if (SlideTrack.TryRead(track, eventData.Position, axis, GrabOffset, length * size, out var fraction))
        {
            Value = SlideTrack.Reversed(Direction) ? 1f - fraction : fraction;
        }
    }

    private void Set(float newValue, bool notify)
    {
        var next = float.IsNaN(newValue) ? 0f : Math.Clamp(newValue, 0f, 1f);
        if (numberOfSteps > 1)
        {
            next = MathF.Round(next * (numberOfSteps - 1)) / (numberOfSteps - 1);
        }
        if (next == value)
        {
            return;
        }
        value = next;
        ShowState();
        if (notify)
        {
            OnValueChanged.Invoke(next);
        }
    }
}
