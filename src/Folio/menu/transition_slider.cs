using Folio.Platform.Animation;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.menu;

/// <summary>
/// Lets a slider (range 0 to 1) scrub an animation through the float parameter "time" of the animator
/// on this object, and shows on the slider's handle the icon of the fifth of the range the value is in.
/// At exactly 1, or on a fifth whose entry has no icon, the handle shows the icon last put on it. A
/// value whose fifth has no entry at all (fewer than five entries, or a range beyond 0 to 1) leaves the
/// handle as it is.
/// </summary>
public sealed class transition_slider : Component
{
    public const string TimeParameter = "time";

    public Slider? slider;
    public Animator? animator;
    public List<ChangeIcon?> knobs = [];
    public Image? Handle;
    public Sprite? previousSprite;

    protected override void OnCreate() => animator = GetComponent<Animator>();

    protected override void OnStart() => slider?.OnValueChanged.AddListener(ValueChanged);

    private void ValueChanged(float value)
    {
        animator?.SetFloat(TimeParameter, value);
        if (value != 1f)
        {
            var fifth = (int)(value * 5f);
            if (fifth < 0 || fifth >= knobs.Count)
            {
                return;
            }
            if (knobs[fifth]?.knob is { } knob)
            {
                previousSprite = knob;
                Handle?.Sprite = knob;
                return;
            }
        }
        Handle?.Sprite = previousSprite;
    }
}

/// <summary>The icon a <see cref="transition_slider"/> puts on its handle for one fifth of the slider's range.</summary>
public sealed class ChangeIcon
{
    /// <summary>Carried with the scene's data; the slider does not read it.</summary>
    public float time;

    public Sprite? knob;
}
