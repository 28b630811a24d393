using System.Numerics;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.scenes;

/// <summary>
/// Shrinks the lesson buttons' row as a whole while its buttons, side by side, are wider than the row
/// (five stage buttons on a tall window), so none runs off the window; at full size when they fit.
/// Worked out again only when the row's width or its number of buttons changes, so a button's pulse
/// does not make the row breathe.
/// </summary>
public sealed class RowFit : Component
{
    private float fittedWidth = float.NaN;
    private int fittedCount = -1;

    protected override void OnLateUpdate()
    {
        if (Transform is not RectTransform row || (row.SizeDelta.X == fittedWidth && row.ChildCount == fittedCount))
        {
            return;
        }
        fittedWidth = row.SizeDelta.X;
        fittedCount = row.ChildCount;
        var total = LessonInterface.RowWidth(row);
        var fit = total > fittedWidth ? fittedWidth / total : 1;
        row.LocalScale = new Vector3(fit, fit, 1);
    }
}
