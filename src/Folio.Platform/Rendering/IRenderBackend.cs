namespace Folio.Platform.Rendering;

/// <summary>What the host draws with. Headless runs have none: cameras then only call their component steps.</summary>
public interface IRenderBackend
{
    /// <summary>Draws everything one camera sees.</summary>
    void RenderCamera(Camera camera);

    /// <summary>Draws the interface over the cameras' images and ends the frame.</summary>
    void FinishFrame();
}
