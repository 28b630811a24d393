using Folio.Platform.Input;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.widgets;

/// <summary>Lays its children out in a row on a wide window and in a column on a tall one.</summary>
public sealed class OrientationLayout : Component
{
    public HorizontalLayoutGroup? row;
    public VerticalLayoutGroup? column;

    protected override void OnUpdate()
    {
        var tall = Engine.Input.Orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        if (row is not null && row.Enabled == tall)
        {
            row.Enabled = !tall;
        }
        if (column is not null && column.Enabled != tall)
        {
            column.Enabled = tall;
        }
    }
}
