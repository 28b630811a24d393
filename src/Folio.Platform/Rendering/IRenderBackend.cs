namespace Folio.Platform.Rendering;

/// <summary>What the host draws with. Headless runs have none: cameras then only call their component steps.</summary>
public interface IRenderBackend
{
    /// <summary>Draws everything one camera sees and puts the image on the camera's target.</summary>
    void RenderCamera(Camera camera);

    /// <summary>Runs after the camera's after-render hooks: draws the immediate lines they recorded in <see cref="Engine.Lines"/>.</summary>
    void FinishCamera(Camera camera);

    /// <summary>Ends the cameras' part of the frame and leaves the drawing state as the interface expects it.</summary>
    void FinishFrame();
}
