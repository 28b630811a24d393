using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.rendering;

/// <summary>Shows one of a few short facts at a time; <see cref="Next"/> goes on to the next, round and round.</summary>
public sealed class FactCards : Component
{
    public string[] facts = [];

    public Text label = null!;

    public int index;

    public void Next()
    {
        if (facts.Length == 0)
        {
            return;
        }
        index = (index + 1) % facts.Length;
        label.Value = facts[index];
    }

    protected override void OnStart()
    {
        if (facts.Length > 0)
        {
            label.Value = facts[index % facts.Length];
        }
    }
}
