/*
 * Holds the particle systems that add themselves when enabled and remove themselves when disabled,
 * and steps them in the order they joined.
 */
namespace Folio.Platform.Rendering;

/// <summary>Advances every enabled particle system once a frame.</summary>
public sealed class ParticleSimulation : IFrameSystem
{
    private readonly List<ParticleSystem> systems = [];

    public IReadOnlyList<ParticleSystem> Systems => systems;

    public void Advance(float deltaTime)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].Simulate(deltaTime);
        }
    }

    internal void Add(ParticleSystem s)
    {
        // A second entry would make Advance simulate the system twice a frame.
        if (!systems.Contains(s))
        {
            systems.Add(s);
        }
    }

    internal void Remove(ParticleSystem s) => systems.Remove(s);
}
