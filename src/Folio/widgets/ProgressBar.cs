using System.Globalization;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.widgets;

/// <summary>
/// A bar that fills itself: while <see cref="isOn"/> it advances <see cref="speed"/> percent a second,
/// optionally only up to <see cref="specifiedValue"/> (and round again with <see cref="enableLoop"/>),
/// and it draws the image on <see cref="loadingBar"/> filled to the value and the label on
/// <see cref="textPercent"/> as the whole percent ("37%"). It redraws every frame, on or off, so a
/// value written from outside shows at once.
/// </summary>
public sealed class ProgressBar : Component
{
    public Transform? loadingBar;

    public Transform? textPercent;

    public bool isOn;

    /// <summary>Start again from 0 once 100 is passed.</summary>
    public bool restart;

    public float currentPercent;

    /// <summary>Percent per second.</summary>
    public int speed;

    /// <summary>Advance only while the value is at most <see cref="specifiedValue"/>.</summary>
    public bool enableSpecified;

    /// <summary>With <see cref="enableSpecified"/>: back to 0 on reaching <see cref="specifiedValue"/>.</summary>
    public bool enableLoop;

    public float specifiedValue;

    // Every label a bar in its range can show, made once: a playing lesson's bar then allocates nothing.
    private static readonly string[] PercentTexts = [.. Enumerable.Range(0, 101).Select(Percent)];

    private int shownPercent = int.MinValue;

    protected override void OnUpdate()
    {
        var step = Engine.Clock.DeltaTime * speed;
        if (currentPercent <= 100 && isOn && !enableSpecified)
        {
            currentPercent += step;
        }
        if (currentPercent <= 100 && isOn && enableSpecified)
        {
            if (currentPercent <= specifiedValue)
            {
                currentPercent += step;
            }
            if (enableLoop && currentPercent >= specifiedValue)
            {
                currentPercent = 0;
            }
        }
        if (currentPercent == 100 || (currentPercent >= 100 && restart))
        {
            currentPercent = 0;
        }
        if (loadingBar?.SceneObject.GetComponent<Image>() is { } bar)
        {
            bar.FillAmount = currentPercent / 100;
        }
        var whole = (int)currentPercent;
        // The label's text is only rebuilt when the whole percent changes, so a steady bar allocates nothing.
        if (whole != shownPercent && textPercent?.SceneObject.GetComponent<Text>() is { } label)
        {
            label.Value = whole is >= 0 and <= 100 ? PercentTexts[whole] : Percent(whole);
            shownPercent = whole;
        }
    }

    private static string Percent(int whole) => whole.ToString(CultureInfo.InvariantCulture) + "%";
}
