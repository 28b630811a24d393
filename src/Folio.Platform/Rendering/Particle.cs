using System.Numerics;

namespace Folio.Platform.Rendering;

public enum EmitterShape
{
    /// <summary>From the emitter's origin in every direction.</summary>
    Point,

    /// <summary>From inside a ball of <see cref="ParticleSystem.ShapeRadius"/>, outwards.</summary>
    Sphere,

    /// <summary>From inside a box of <see cref="ParticleSystem.ShapeBox"/> size, along the emitter's up axis.</summary>
    Box,

    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/>, within <see cref="ParticleSystem.ConeAngle"/> of the emitter's up axis.</summary>
    Cone,
}

/// <summary>A number drawn evenly between two bounds at each particle's birth.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Pick(Random random) => Min + ((Max - Min) * random.NextSingle());
}

/// <summary>Particles emitted at once when the system's clock passes <see cref="Time"/> in each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    public float Rotation;

    /// <summary>How far along the system's <see cref="ParticleSystem.Path"/> the particle has come.</summary>
    public float PathDistance;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}
