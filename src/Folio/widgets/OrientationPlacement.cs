using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.widgets;

/// <summary>Where an interface element stands: its anchors, size and position from the anchors.</summary>
public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Size, Vector2 Position)
{
    /// <summary>Anchored at one point of the parent.</summary>
    public static Placement At(Vector2 anchor, Vector2 size, Vector2 position) => new(anchor, anchor, size, position);

    /// <summary>Stretched across the parent's width with <paramref name="margin"/> free at each side, at height <paramref name="anchorY"/>.</summary>
    public static Placement Across(float anchorY, float margin, float height, float y) =>
        new(new Vector2(0, anchorY), new Vector2(1, anchorY), new Vector2(-2 * margin, height), new Vector2(0, y));

    public void ApplyTo(RectTransform rect)
    {
        rect.AnchorMin = AnchorMin;
        rect.AnchorMax = AnchorMax;
        rect.SizeDelta = Size;
        rect.AnchoredPosition = Position;
    }
}

/// <summary>
/// Moves an interface element between its place on a wide window and its place on a tall one, so the
/// lesson's title, captions and buttons keep clear of each other in both (the title takes a row of its
/// own under the top buttons when the window is tall).
/// </summary>
public sealed class OrientationPlacement : Component
{
    public Placement wide;
    public Placement tall;

    private bool? isTall;

    protected override void OnUpdate()
    {
        var nowTall = Engine.Input.Orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        if (isTall == nowTall || Transform is not RectTransform rect)
        {
            return;
        }
        isTall = nowTall;
        (nowTall ? tall : wide).ApplyTo(rect);
    }
}
