using System.Numerics;
using Folio.Platform.Scenes;

namespace Folio.Platform.Rendering;

/// <summary>
/// A CPU particle system: emits at a rate and in bursts from a shape, moves particles by their
/// velocity and gravity, fades their colour and size over their life, and lets them die. The engine
/// simulates every playing system in the animate phase of the frame; a
/// <see cref="ParticleSystemRenderer"/> on the same object draws the particles as billboards.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] particles = [];
    private Random random = new();
    private float clock;
    private float emitDebt;
    private int nextBurst;
    private bool emitting;

    /// <summary>Distances along the path to each of its points (and back to the first when closed).</summary>
    private float[] pathStations = [];
    private Vector3[]? stationsOf;

    public float Duration = 5f;
    public bool Looping = true;
    public bool PlayOnAwake = true;
    public FloatRange StartLifetime = 2f;
    public FloatRange StartSpeed = 2f;
    public FloatRange StartSize = 0.2f;
    public Color StartColor = Color.White;

    /// <summary>Multiplies the world's gravity (9.81 down).</summary>
    public float GravityModifier;

    public int MaxParticles = 1000;

    /// <summary>Fixed seed for a repeatable run; 0 picks one at random.</summary>
    public int RandomSeed;

    public float RateOverTime = 10f;
    public ParticleBurst[] Bursts = [];

    public EmitterShape Shape = EmitterShape.Cone;
    public float ShapeRadius = 0.5f;
    public Vector3 ShapeBox = Vector3.One;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle = 25f;

    public bool ColorOverLifetime;

    /// <summary>Multiplies the start colour at birth (with <see cref="ColorOverLifetime"/>).</summary>
    public Color ColorAtBirth = Color.White;

    /// <summary>Multiplies the start colour at death (with <see cref="ColorOverLifetime"/>).</summary>
    public Color ColorAtDeath = Color.White.WithAlpha(0f);

    public bool SizeOverLifetime;
    public float SizeAtBirth = 1f;
    public float SizeAtDeath;

    /// <summary>
    /// A polyline in the emitter's space that particles follow instead of the shape: born at its first
    /// point, they move along it at their start speed (gravity does not apply) and die at its end, or
    /// go round again when <see cref="PathClosed"/>. Null (or fewer than two points) for the shape.
    /// </summary>
    public Vector3[]? Path;

    /// <summary>The path's last point joins its first.</summary>
    public bool PathClosed;

    /// <summary><see cref="Play"/> from a stop starts as if the system had already run one <see cref="Duration"/>, so a flow fills its path at once.</summary>
    public bool Prewarm;

    /// <summary>True from <see cref="Play"/> until stopped and every particle has died.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsEmitting => emitting;

    public int ParticleCount { get; private set; }

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => clock;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, ParticleCount);

    public void Play()
    {
        if (IsPaused)
        {
            IsPaused = false;
            return;
        }
        if (IsPlaying && emitting)
        {
            return;
        }
        if (!IsPlaying)
        {
            clock = 0f;
            nextBurst = 0;
            emitDebt = 0f;
        }
        var fresh = !IsPlaying;
        IsPlaying = true;
        emitting = true;
        if (fresh && Prewarm)
        {
            Warm();
        }
    }

    /// <summary>Stops emitting; the live particles play out (or vanish with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        IsPaused = false;
        if (clear)
        {
            Clear();
        }
        if (ParticleCount == 0)
        {
            IsPlaying = false;
        }
    }

    /// <summary>Freezes the particles where they are until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (IsPlaying)
        {
            IsPaused = true;
        }
    }

    public void Clear() => ParticleCount = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        for (var i = 0; i < count && ParticleCount < particles.Length; i++)
        {
            particles[ParticleCount++] = Spawn();
        }
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages, moves, emits.</summary>
    public void Simulate(float dt)
    {
        if (!IsPlaying || IsPaused || dt <= 0f)
        {
            return;
        }
        EnsureStorage();
        Age(dt);
        if (emitting)
        {
            EmitOverTime(dt);
        }
        else if (ParticleCount == 0)
        {
            IsPlaying = false;
        }
    }

    /// <summary>Colour of a particle now, with the colour over its lifetime applied.</summary>
    public Color ColorOf(in Particle p) =>
        ColorOverLifetime ? p.StartColor * Color.Lerp(ColorAtBirth, ColorAtDeath, p.NormalizedAge) : p.StartColor;

    /// <summary>Size of a particle now, with the size over its lifetime applied.</summary>
    public float SizeOf(in Particle p) =>
        SizeOverLifetime ? p.StartSize * (SizeAtBirth + ((SizeAtDeath - SizeAtBirth) * p.NormalizedAge)) : p.StartSize;

    protected internal override void OnCreate() => random = RandomSeed != 0 ? new Random(RandomSeed) : new Random();

    protected internal override void OnEnable()
    {
        Engine.Particles.Add(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Engine.Particles.Remove(this);

    /// <summary>Runs one cycle ahead in steps short enough that no two particles are born together.</summary>
    private void Warm()
    {
        var step = RateOverTime > 0 ? MathF.Min(1f / 30, 0.5f / RateOverTime) : 1f / 30;
        for (var left = Duration; left > 1e-6f && IsPlaying; left -= step)
        {
            Simulate(MathF.Min(step, left));
        }
    }

    private void EnsureStorage()
    {
        if (particles.Length != Math.Max(0, MaxParticles))
        {
            Array.Resize(ref particles, Math.Max(0, MaxParticles));
            ParticleCount = Math.Min(ParticleCount, particles.Length);
        }
    }

    private void Age(float dt)
    {
        if (OnPath())
        {
            AgeOnPath(dt);
            return;
        }
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        var i = 0;
        while (i < ParticleCount)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Keep the live ones packed at the front.
                particles[i] = particles[--ParticleCount];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void EmitOverTime(float dt)
    {
        clock += dt;
        emitDebt += RateOverTime * dt;
        var n = (int)emitDebt;
        emitDebt -= n;
        Emit(n);
        for (; nextBurst < Bursts.Length && Bursts[nextBurst].Time <= clock; nextBurst++)
        {
            Emit(Bursts[nextBurst].Count);
        }
        if (clock >= Duration)
        {
            if (Looping)
            {
                clock -= Duration;
                nextBurst = 0;
            }
            else
            {
                emitting = false;
            }
        }
    }

    private bool OnPath() => Path is { Length: >= 2 };

    private void AgeOnPath(float dt)
    {
        var length = PathLength();
        var t = Transform;
        var i = 0;
        while (i < ParticleCount)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            var speed = p.Velocity.Length();
            p.PathDistance += speed * dt;
            if (p.Age >= p.Lifetime || (!PathClosed && p.PathDistance >= length))
            {
                particles[i] = particles[--ParticleCount];
                continue;
            }
            if (PathClosed && length > 0)
            {
                p.PathDistance %= length;
            }
            var (local, tangent) = PathPoint(p.PathDistance);
            p.Position = t.TransformPoint(local);
            p.Velocity = t.TransformDirection(tangent) * speed;
            i++;
        }
    }

    private float PathLength()
    {
        var path = Path!;
        var count = path.Length + (PathClosed ? 1 : 0);
        if (!ReferenceEquals(stationsOf, path) || pathStations.Length != count)
        {
            stationsOf = path;
            pathStations = new float[count];
            for (var k = 1; k < count; k++)
            {
                pathStations[k] = pathStations[k - 1] + Vector3.Distance(path[k - 1], path[k % path.Length]);
            }
        }
        return pathStations[^1];
    }

    /// <summary>The point at <paramref name="distance"/> along the path and the direction there.</summary>
    private (Vector3 Point, Vector3 Tangent) PathPoint(float distance)
    {
        var path = Path!;
        PathLength();
        var k = Array.BinarySearch(pathStations, distance);
        k = k >= 0 ? k : ~k - 1;
        k = Math.Clamp(k, 0, pathStations.Length - 2);
        // Skip points that sit on top of each other: their segment has no direction.
        while (k < pathStations.Length - 2 && pathStations[k + 1] - pathStations[k] < 1e-6f)
        {
            k++;
        }
        var a = path[k];
        var b = path[(k + 1) % path.Length];
        var span = pathStations[k + 1] - pathStations[k];
        var along = span > 1e-6f ? Math.Clamp((distance - pathStations[k]) / span, 0f, 1f) : 0f;
        return (Vector3.Lerp(a, b, along), span > 1e-6f ? (b - a) / span : Vector3.Zero);
    }

    private Particle Spawn()
    {
        var t = Transform;
        Vector3 local;
        Vector3 direction;
        if (OnPath())
        {
            (local, direction) = PathPoint(0);
            return Born(t.TransformPoint(local), t.TransformDirection(direction) * StartSpeed.Pick(random));
        }
        switch (Shape)
        {
            case EmitterShape.Sphere:
                direction = RandomOnSphere();
                local = direction * (ShapeRadius * MathF.Cbrt(random.NextSingle()));
                break;
            case EmitterShape.Box:
                local = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * ShapeBox;
                direction = Vector3.UnitY;
                break;
            case EmitterShape.Cone:
                var angle = random.NextSingle() * MathF.Tau;
                var r = ShapeRadius * MathF.Sqrt(random.NextSingle());
                local = new Vector3(MathF.Cos(angle) * r, 0, MathF.Sin(angle) * r);
                var tilt = ConeAngle * (MathF.PI / 180f) * MathF.Sqrt(random.NextSingle());
                direction = new Vector3(MathF.Cos(angle) * MathF.Sin(tilt), MathF.Cos(tilt), MathF.Sin(angle) * MathF.Sin(tilt));
                break;
            default:
                local = Vector3.Zero;
                direction = RandomOnSphere();
                break;
        }
        return Born(t.TransformPoint(local), t.TransformDirection(direction) * StartSpeed.Pick(random));
    }

    private Particle Born(Vector3 position, Vector3 velocity) =>
        new()
        {
            Position = position,
            Velocity = velocity,
            Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(random)),
            StartSize = StartSize.Pick(random),
            StartColor = StartColor,
            Rotation = random.NextSingle() * MathF.Tau,
        };

    private Vector3 RandomOnSphere()
    {
        var z = (random.NextSingle() * 2f) - 1f;
        var a = random.NextSingle() * MathF.Tau;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }
}
