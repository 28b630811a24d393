using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>
/// A button's toggle for several legends: each flips by its own flag, in list order, so a shown and a
/// hidden legend swap.
/// </summary>
public sealed class legend_text_multiple : Component
{
    public List<SceneObject> Legend = [];

    public void ShowLegend()
    {
        foreach (var legend in Legend)
        {
            legend.SetActive(!legend.ActiveSelf);
        }
    }
}
