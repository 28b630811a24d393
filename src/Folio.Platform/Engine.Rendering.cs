using Folio.Platform.Rendering;

namespace Folio.Platform;

public sealed partial class Engine
{
    private RenderWorld? renderWorld;
    private GraphicsQueue? graphics;
    private LineBatch? lines;
    private ParticleSimulation? particles;

    /// <summary>The enabled renderers and lights the cameras draw.</summary>
    public RenderWorld RenderWorld => renderWorld ??= new RenderWorld();

    /// <summary>Meshes drawn for the current frame only, without scene objects (instanced batches among them).</summary>
    public GraphicsQueue Graphics => graphics ??= new GraphicsQueue();

    /// <summary>Immediate lines drawn over the camera that has just rendered.</summary>
    public LineBatch Lines => lines ??= new LineBatch();

    /// <summary>The particle systems, simulated in the animate phase.</summary>
    public ParticleSimulation Particles => particles ??= Schedule.Place(EngineSystem.Particles, new ParticleSimulation());
}
