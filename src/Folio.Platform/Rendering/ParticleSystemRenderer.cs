/*
 * Finds the particle system on its own object and reports a world-space box around its live
 * particles, casting no shadows unless told to.
 */
namespace Folio.Platform.Rendering;

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on the same object as camera-facing quads.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private ParticleSystem? system;

    public ParticleSystemRenderer()
    {
        ShadowCasting = ShadowCasting.Off;
    }

    /// <summary>
    /// Looks the component up again only while none is cached or the cached one is destroyed.
    /// </summary>
    public ParticleSystem? Particles => system is { IsDestroyed: false } ? system : system = GetComponent<ParticleSystem>();

    public override Bounds WorldBounds
    {
        get
        {
            var s = Particles;
            if (s is null || s.ParticleCount == 0)
            {
                return new Bounds(Transform.Position, default);
            }
            // Particle positions are already in world space; seeding with the first keeps the
            // world origin out of the box.
            var b = new Bounds(s.Particles[0].Position, default);
            foreach (ref readonly var p in s.Particles)
            {
                b = b.Encapsulate(p.Position);
            }
            return b;
        }
    }
}
