using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>A button's toggle for one legend: shows it when it is hidden in itself, hides it when shown.</summary>
public sealed class legend_text : Component
{
    public SceneObject Legend = null!;

    /// <summary>Flips the legend's own active flag; whether it shows still follows its parents.</summary>
    public void ShowLegend() => Legend.SetActive(!Legend.ActiveSelf);
}
