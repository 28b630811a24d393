using System.Numerics;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.widgets;

/// <summary>
/// Shrinks its element, evenly, to fit inside its parent with <see cref="margin"/> to spare when the window
/// (or a large interface size) leaves less room than it was laid out for; at full size otherwise.
/// </summary>
public sealed class FitInParent : Component
{
    public float margin = 12;

    protected override void OnLateUpdate()
    {
        if (Transform is not RectTransform rect || rect.Parent is not RectTransform parent || rect.Size.X <= 0 || rect.Size.Y <= 0)
        {
            return;
        }
        var room = parent.Size - new Vector2(2 * margin);
        var scale = Math.Clamp(MathF.Min(room.X / rect.Size.X, room.Y / rect.Size.Y), 0.1f, 1f);
        if (MathF.Abs(rect.LocalScale.X - scale) > 1e-3f)
        {
            rect.LocalScale = new Vector3(scale, scale, 1);
        }
    }
}
