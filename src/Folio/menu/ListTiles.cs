using System.Numerics;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.menu;

/// <summary>
/// Sizes the list menu's thumbnails to the column they stand in: about <see cref="PerScreen"/> of them
/// fit its height, on a tall window and a wide one alike, and the column and its glass panel are as wide
/// as a thumbnail and its margins.
/// </summary>
public sealed class ListTiles : Component
{
    /// <summary>Thumbnails to a column's height: four whole ones and part of the next, which shows there is more.</summary>
    public const float PerScreen = 4.4f;

    /// <summary>The gap between two thumbnails, as a share of a thumbnail's side.</summary>
    public const float Gap = 0.12f;

    /// <summary>Width a thumbnail's image has before the menu scales it in (to <see cref="ShownWidth"/>).</summary>
    public const float ShownWidth = 0.9182875f;

    public const float MinSide = 96;
    public const float MaxSide = 340;

    /// <summary>Room between a thumbnail and the column's edge, and between the column and the glass panel's.</summary>
    public const float ColumnMargin = 40;
    public const float GlassMargin = 30;

    public RectTransform? viewport;
    public RectTransform? column;
    public RectTransform? glass;

    /// <summary>The side of a thumbnail as shown, in canvas units.</summary>
    public float Side { get; private set; }

    protected override void OnUpdate()
    {
        if (viewport is null || SceneObject.GetComponent<VerticalLayoutGroup>() is not { } layout)
        {
            return;
        }
        var room = viewport.Rect.Height - layout.Padding.Top - layout.Padding.Bottom;
        Side = MathF.Round(Math.Clamp(room / (PerScreen * (1 + Gap)), MinSide, MaxSide));
        layout.Spacing = MathF.Round(Side * Gap);
        // Checked each frame, not only when the side changes: new thumbnails come from a template of
        // another size, and turning the window puts the column back to its placement's width.
        var size = new Vector2(Side / ShownWidth, Side);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) is RectTransform rect && rect.SizeDelta != size)
            {
                rect.SizeDelta = size;
            }
        }
        Widen(column, Side + (2 * ColumnMargin));
        Widen(glass, Side + (2 * ColumnMargin) + (2 * GlassMargin));
    }

    private static void Widen(RectTransform? rect, float width)
    {
        if (rect is not null && rect.SizeDelta.X != width)
        {
            rect.SizeDelta = rect.SizeDelta with { X = width };
        }
    }
}
