using Folio.Platform.Rendering;
using Raylib_cs;

namespace Folio.Platform.Desktop.Host;

/// <summary>Stands in for the scene renderer until it joins the host: each camera clears the screen to one colour.</summary>
internal sealed class PlaceholderRenderBackend : IRenderBackend
{
    public static readonly Color Background = new(28, 36, 52, 255);

    public void RenderCamera(Camera camera) => Raylib.ClearBackground(Background);

    public void FinishFrame()
    {
    }
}
