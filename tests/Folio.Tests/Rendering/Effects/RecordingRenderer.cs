using Folio.Platform;
using Folio.Platform.Rendering;

namespace Folio.Tests.Rendering.Effects;

/// <summary>A headless backend that keeps, for the last frame, what each camera was asked to draw.</summary>
internal sealed class RecordingRenderer(Engine engine) : IRenderBackend
{
    /// <summary>Instance count of every instanced draw queued when the last camera rendered.</summary>
    public List<int> InstancedDraws { get; } = [];

    /// <summary>Immediate line segments recorded for each camera in the last frame.</summary>
    public Dictionary<Camera, LineSegment[]> Lines { get; } = [];

    public void RenderCamera(Camera camera)
    {
        InstancedDraws.Clear();
        foreach (var d in engine.Graphics.Draws)
        {
            if (d.Instanced)
            {
                InstancedDraws.Add(d.InstanceCount);
            }
        }
    }

    public void FinishCamera(Camera camera) => Lines[camera] = engine.Lines.Segments.ToArray();

    public void FinishFrame()
    {
    }
}
