using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.widgets;

/// <summary>
/// Pads a row of pages so that the first and the last page can stand in the middle of the viewport:
/// then the scrollbar's 0 centres the first page and its 1 the last.
/// </summary>
public sealed class CarouselPadding : Component
{
    public RectTransform? viewport;
    public float pageWidth = 300;

    protected override void OnLateUpdate()
    {
        if (viewport is null || GetComponent<HorizontalLayoutGroup>() is not { } row)
        {
            return;
        }
        var side = MathF.Max(0, (viewport.Size.X - pageWidth) / 2);
        if (row.Padding.Left != side || row.Padding.Right != side)
        {
            row.Padding = row.Padding with { Left = side, Right = side };
        }
    }
}
