using Folio.Platform.Events;
using Folio.Platform.Scenes;

namespace Folio.Platform.UI;

/// <summary>
/// A control with a value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or
/// dragging anywhere on it (the handle keeps its grab point) and by the arrow keys along its direction.
/// <see cref="OnValueChanged"/> is raised once for each change of the value.
/// </summary>
public sealed class Slider : SlidingSelectable
{
    [Serialized]
    private float minValue;

    [Serialized]
    private float maxValue = 1f;

    [Serialized]
    private bool wholeNumbers;

    [Serialized]
    private float value;

    /// <summary>The filled part: its anchors span from the start to the value.</summary>
    public RectTransform? FillRect;

    public SceneEvent<float> OnValueChanged = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>The value is rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + ((maxValue - minValue) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Changes the value (clamped and rounded as usual) without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private protected override void Step(bool towardsEnd)
    {
        var step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        Value = value + (towardsEnd ? step : -step);
    }

    internal override void ShowState()
    {
        var axis = SlideTrack.Axis(Direction);
        var reversed = SlideTrack.Reversed(Direction);
        var n = NormalizedValue;
        if (FillRect is not null)
        {
            SlideTrack.Span(FillRect, axis, reversed ? 1f - n : 0f, reversed ? 1f : n);
        }
        if (HandleRect is not null)
        {
            var at = reversed ? 1f - n : n;
            SlideTrack.Span(HandleRect, axis, at, at);
        }
    }

    private protected override RectTransform? Track => HandleRect?.Parent as RectTransform ?? FillRect?.Parent as RectTransform ?? Transform as RectTransform;

    private protected override void Follow(PointerEventData eventData)
    {
        var axis = SlideTrack.Axis(Direction);
        if (Track is { } track && SlideTrack.TryRead(track, eventData.Position, axis, GrabOffset, 0f, out var fraction))
        {
            NormalizedValue = SlideTrack.Reversed(Direction) ? 1f - fraction : fraction;
        }
    }

    private void Set(float newValue, bool notify)
    {
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        var next = float.IsNaN(newValue) ? low : Math.Clamp(newValue, low, high);
        if (wholeNumbers)
        {
            next = MathF.Round(next);
        }
        if (next == value)
        {
            ShowState();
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
