/*
 * Checks a particle system's emission, ageing, motion, stopping and birth positions by advancing a
 * headless host in fixed steps of 0.02 s. Run builds the scene, applies the test's settings while
 * the emitter is being created, and returns after one frame; the path tests use it too. Tests then
 * advance the host and read the particle list. The fixed seed and step keep results repeatable,
 * and time passed to host.Run comes on top of that first frame.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Rendering;

namespace Folio.Tests.Rendering;

public class ParticleTests
{
    /// <summary>A scene with one emitter at (0, 2, 0), seeded, set up by <paramref name="setup"/>, one frame in.</summary>
    internal static (HeadlessHost Host, ParticleSystem System) Run(Action<ParticleSystem> setup)
    {
        ParticleSystem system = null!;
        var source = new CodeSceneSource().Add("s", scene =>
        {
            var o = scene.CreateObject("Emitter");
            o.Transform.Position = new Vector3(0, 2, 0);
            system = o.AddComponent<ParticleSystem>();
            system.RandomSeed = 11;
            // Comes after the seed and before the first frame, so settings such as PlayOnAwake and
            // Bursts are in place when playback could begin.
            setup(system);
        });
        var host = new HeadlessHost(source, frameTime: 0.02);
        host.Scenes.LoadScene("s");
        host.Step();
        return (host, system);
    }

    [Theory]
    [InlineData(10f, 1.0, 10)]
    [InlineData(50f, 0.5, 25)]
    [InlineData(0f, 1.0, 0)]
    public void Emission_over_time_makes_rate_times_seconds_particles(float rate, double seconds, int expected)
    {
        var (host, system) = Run(s =>
        {
            s.RateOverTime = rate;
            s.StartLifetime = 10f;
            s.PlayOnAwake = false;
        });
        system.Play();
        host.Run(seconds);
        // Summing frame times may leave the last particle just short of due, so one fewer is
        // accepted. For a rate of 0 only an empty system passes.
        Assert.InRange(system.ParticleCount, expected - 1, expected);
        host.Dispose();
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_particles_die_at_the_end_of_their_life()
    {
        var (host, system) = Run(s =>
        {
            s.RateOverTime = 0;
            // With a cycle of 1 s and a life of 0.3 s, the checks fall at about 0.1 s (30 alive),
            // 0.4 s (all dead), 0.6 s (the 5 from 0.5 s) and 1.1 s (the next cycle's 30, the 5
            // being gone).
            s.Bursts = [new ParticleBurst(0f, 30), new ParticleBurst(0.5f, 5)];
            s.Duration = 1f;
            s.StartLifetime = 0.3f;
        });
        host.Run(0.1);
        Assert.Equal(30, system.ParticleCount);
        host.Run(0.3);
        Assert.Equal(0, system.ParticleCount);
        host.Run(0.2);
        Assert.Equal(5, system.ParticleCount);
        host.Run(0.5);
        Assert.Equal(30, system.ParticleCount);
        host.Dispose();
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_colour_and_size_follow_their_life()
    {
        var (host, system) = Run(s =>
        {
            s.Shape = EmitterShape.Point;
            s.StartSpeed = 0f;
            s.GravityModifier = 1f;
            s.RateOverTime = 0;
            s.StartLifetime = 2f;
            s.StartSize = 1f;
            s.StartColor = new Color(1, 0.5f, 0, 1);
            s.ColorOverLifetime = true;
            s.ColorAtDeath = Color.White.WithAlpha(0);
            s.SizeOverLifetime = true;
            s.SizeAtBirth = 1;
            s.SizeAtDeath = 0;
        });
        system.Emit(1);
        host.Run(1.0);
        var p = system.Particles[0];
        // Free fall for 1 s covers about 4.9 units; the range leaves room for integrating in
        // steps.
        Assert.InRange(p.Position.Y, 2 - 5.2f, 2 - 4.6f);
        Assert.Equal(0.5f, p.NormalizedAge, 1);
        // Halfway through a life of 2 s, alpha has gone from 1 to 0.5, and size likewise.
        Assert.Equal(0.5f, system.ColorOf(p).A, 1);
        Assert.Equal(0.5f, system.SizeOf(p), 1);
        host.Dispose();
    }

    [Fact]
    public void Stop_lets_particles_play_out_pause_freezes_them_clear_removes_them()
    {
        var (host, system) = Run(s =>
        {
            s.RateOverTime = 100;
            s.StartLifetime = 0.5f;
            s.MaxParticles = 20;
        });
        host.Run(1.0);
        // 100 per second living 0.5 s would keep 50 alive, so the 20 comes from the cap.
        Assert.Equal(20, system.ParticleCount);
        system.Pause();
        var frozen = system.Particles[0].Position;
        host.Run(0.2);
        Assert.Equal(frozen, system.Particles[0].Position);
        system.Play();
        system.Stop();
        // A plain stop ends emission but still counts as playing until the last particle dies,
        // which the 0.6 s below allows for at a life of 0.5 s.
        Assert.True(system.IsPlaying);
        host.Run(0.6);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
        system.Play();
        host.Run(0.1);
        Assert.True(system.ParticleCount > 0);
        system.Stop(clear: true);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
        host.Dispose();
    }

    [Fact]
    public void Particles_start_inside_their_shape()
    {
        var (host, system) = Run(s =>
        {
            s.Shape = EmitterShape.Sphere;
            s.ShapeRadius = 0.5f;
            s.StartSpeed = 0f;
            s.RateOverTime = 0;
            s.StartLifetime = 5f;
        });
        system.Emit(200);
        foreach (var p in system.Particles)
        {
            // No frame runs after Emit, so these are birth positions; the extra 0.0001 absorbs
            // rounding.
            Assert.True(Vector3.Distance(p.Position, new Vector3(0, 2, 0)) <= 0.5001f);
        }
        host.Dispose();
    }
}
