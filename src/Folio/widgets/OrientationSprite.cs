using Folio.Platform.Input;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.widgets;

/// <summary>Shows the landscape or the portrait picture on its image, following the window's shape.</summary>
public sealed class OrientationSprite : Component
{
    public Sprite? landscape;
    public Sprite? portrait;

    protected override void OnUpdate()
    {
        if (GetComponent<Image>() is not { } image)
        {
            return;
        }
        var wanted = Engine.Input.Orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown ? portrait : landscape;
        if (wanted is not null && image.Sprite != wanted)
        {
            image.Sprite = wanted;
        }
    }
}
