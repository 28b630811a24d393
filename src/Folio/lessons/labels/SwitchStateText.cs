using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.lessons.labels;

/// <summary>Names the heating circuit's switch as it stands: open with no current, or closed with current flowing.</summary>
public sealed class SwitchStateText : Component
{
    public const string Open = "switch (open: no current)";

    public const string Closed = "switch (closed: current flows)";

    /// <summary>The model whose <see cref="Electricflow"/> says whether the switch is closed.</summary>
    public SceneObject? model;

    public Text? text;

    private Electricflow? circuit;

    protected override void OnStart() => circuit = model?.GetComponent<Electricflow>();

    protected override void OnUpdate()
    {
        if (circuit is null || text is null)
        {
            return;
        }
        var wanted = circuit.isOn ? Closed : Open;
        if (!ReferenceEquals(text.Value, wanted))
        {
            text.Value = wanted;
        }
    }
}
