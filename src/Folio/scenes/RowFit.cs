using System.Numerics;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.scenes;

/// <summary>
/// Shrinks the lesson buttons' row as a whole while its buttons, side by side, are wider than the row
/// (five stage buttons on a tall window), so none runs off the window; at full size when they fit.
/// </summary>
public sealed class RowFit : Component
{
    protected override void OnLateUpdate()
    {
        if (Transform is not RectTransform row)
        {
            return;
        }
        var total = -LessonInterface.RowGap;
        for (var i = 0; i < row.ChildCount; i++)
        {
            total += ((RectTransform)row.GetChild(i)).SizeDelta.X + LessonInterface.RowGap;
        }
        var fit = total > row.SizeDelta.X ? row.SizeDelta.X / total : 1;
        if (row.LocalScale.X != fit)
        {
            row.LocalScale = new Vector3(fit, fit, 1);
        }
    }
}
