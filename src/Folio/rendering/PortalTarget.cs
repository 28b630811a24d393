using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.rendering;

/// <summary>
/// Keeps a portal camera's target texture the size of the viewer's view, so the portal image, read at
/// each pixel's own place on the screen, lines up with it pixel for pixel.
/// </summary>
public sealed class PortalTarget : Component
{
    public Camera viewer = null!;

    public Camera portalCamera = null!;

    protected override void OnLateUpdate()
    {
        var view = viewer.PixelRect;
        var width = Math.Max(1, (int)view.Width);
        var height = Math.Max(1, (int)view.Height);
        if (portalCamera.TargetTexture is { } target)
        {
            target.Resize(width, height);
        }
    }
}
