/*
 * Checks particles that travel along a path instead of flying freely. Run builds on the scene of
 * ParticleTests, whose emitter stands at height 2, gives it an L-shaped path and a speed of 1, and
 * leaves starting to the test. With speed 1, seconds equal distance along the path, which is how
 * the expected positions are worked out.
 */
using System.Numerics;
using Folio.Platform.Rendering;

namespace Folio.Tests.Rendering;

public class ParticlePathTests
{
    /// <summary>An L of two 1-unit legs in the emitter's space: +x, then +z.</summary>
    private static readonly Vector3[] Ell = [Vector3.Zero, Vector3.UnitX, new(1, 0, 1)];

    private static (HeadlessHost Host, ParticleSystem System) Run(Action<ParticleSystem> setup) =>
        ParticleTests.Run(s =>
        {
            s.PlayOnAwake = false;
            s.Path = Ell;
            s.StartSpeed = 1f;
            s.StartLifetime = 10f;
            // Gravity is on deliberately: the height stays at 2 only if following the path
            // overrides falling.
            s.GravityModifier = 1f;
            // Runs last, so a test can override the values above.
            setup(s);
        });

    [Theory]
    [InlineData(0.5, 0.5f, 0f)]
    [InlineData(1.5, 1f, 0.5f)]
    public void A_particle_follows_the_path_in_the_emitters_space_at_its_speed_without_falling(double seconds, float x, float z)
    {
        var (host, system) = Run(s => s.RateOverTime = 0);
        system.Play();
        system.Emit(1);
        host.Run(seconds);
        var p = Assert.Single(system.Particles.ToArray());
        Assert.Equal(new Vector3(x, 2, z), p.Position, new Vector3Tolerance(0.03f));
        // After 1.5 s the particle has used 1 unit on the first leg and 0.5 on the second, so it
        // is at (1, 2, 0.5) and heads along z.
        var heading = x < 1 ? Vector3.UnitX : Vector3.UnitZ;
        Assert.Equal(heading, p.Velocity, new Vector3Tolerance(1e-3f));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void At_the_end_of_an_open_path_a_particle_dies_and_on_a_closed_one_it_goes_round(bool closed, int alive)
    {
        var (host, system) = Run(s =>
        {
            s.RateOverTime = 0;
            s.PathClosed = closed;
        });
        system.Play();
        system.Emit(1);
        // Open, the L is 2 long; closed by its diagonal, 2 + √2: once round and a quarter more.
        host.Run(2 + Math.Sqrt(2) + 0.25);
        Assert.Equal(alive, system.ParticleCount);
        if (closed)
        {
            Assert.Equal(new Vector3(0.25f, 2, 0), system.Particles[0].Position, new Vector3Tolerance(0.03f));
        }
    }

    [Fact]
    public void Prewarm_fills_the_path_at_once_with_evenly_spaced_particles()
    {
        var (_, system) = Run(s =>
        {
            s.PathClosed = true;
            s.Prewarm = true;
            s.RateOverTime = 20;
            s.Duration = 2 + MathF.Sqrt(2);
            s.StartLifetime = 100f;
        });
        system.Play();
        // 20 per second over a lap of about 3.41 s gives 68 particles, spaced 1/20 = 0.05 apart at
        // speed 1.
        Assert.InRange(system.ParticleCount, 66, 69);
        var distances = system.Particles.ToArray().Select(p => p.PathDistance).Order().ToArray();
        // Differences between sorted neighbours; the gap across the lap's start is not among them.
        var gaps = distances.Zip(distances.Skip(1), (a, b) => b - a).ToArray();
        Assert.InRange(gaps.Min(), 0.04f, 0.06f);
        Assert.InRange(gaps.Max(), 0.04f, 0.06f);

        system.Stop(clear: true);
        Assert.Equal(0, system.ParticleCount);
        // Playing after a clearing stop must prewarm again, without a frame in between.
        system.Play();
        Assert.InRange(system.ParticleCount, 66, 69);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, so it is
        /// constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
