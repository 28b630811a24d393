using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>
/// Turns its object about its own y axis at <see cref="TurnsPerSecond"/>, which the dam's clips key, so a
/// turbine spins up, runs and slows down without a jump when a clip hands over mid-turn. It turns only
/// while <see cref="Driver"/> plays, so the lesson's Stop freezes it with the clips.
/// </summary>
public sealed class TurnRate : Component
{
    public float TurnsPerSecond;

    public Animator? Driver;

    protected override void OnLateUpdate()
    {
        if (TurnsPerSecond == 0 || Driver is { Enabled: false } or { Speed: 0 })
        {
            return;
        }
        var degrees = TurnsPerSecond * 360f * Engine.Clock.DeltaTime * (Driver?.Speed ?? 1f);
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
    }
}

/// <summary>
/// The glow of its renderer as a level the clips key, 0 (dark, "_EMISSION" off) to 1 (the authored
/// strength): windows that light up and dim.
/// </summary>
public sealed class GlowLevel : Component
{
    private static readonly int StrengthId = Shader.PropertyToID("_EmissionStrength");

    public float Level;

    /// <summary>The emission strength at level 1.</summary>
    public float Strength = 2f;

    private float shown = -1;

    protected override void OnLateUpdate()
    {
        if (Level == shown || GetComponent<Renderer>() is not { } renderer)
        {
            return;
        }
        shown = Level;
        Emission.Set(renderer, Level > 0.001f);
        foreach (var material in renderer.Materials)
        {
            material?.SetFloat(StrengthId, Strength * Math.Clamp(Level, 0f, 1f));
        }
    }
}

/// <summary>The colour of its renderer's first material as a value the clips key (a cloud greying before rain, a river brightening).</summary>
public sealed class Tint : Component
{
    public Vector4 Colour = Vector4.One;

    private Vector4 shown = new(-1);

    protected override void OnLateUpdate()
    {
        if (Colour == shown || GetComponent<Renderer>()?.Material is not { } material)
        {
            return;
        }
        shown = Colour;
        material.Color = new Color(Colour.X, Colour.Y, Colour.Z, Colour.W);
    }
}
