using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.rendering;

/// <summary>
/// A sphere or tube of light the engine's own lights do not know, added to the deferred lighting by
/// <see cref="CustomLightRenderer"/>. It is in <see cref="CustomLightSystem"/> exactly while it is enabled.
/// </summary>
public sealed class CustomLight : Component
{
    public enum Kind
    {
        Sphere = 0,
        Tube = 1,
    }

    public Kind m_Kind = Kind.Sphere;

    /// <summary>Gamma-space colour.</summary>
    public Color m_Color = Color.White;

    public float m_Intensity = 1f;

    /// <summary>How far the light reaches, in world units.</summary>
    public float m_Range = 10f;

    /// <summary>Radius of the sphere, or half the thickness of the tube.</summary>
    public float m_Size = 0.5f;

    /// <summary>Half the length of the tube, along its local x axis.</summary>
    public float m_TubeLength = 1f;

    /// <summary>The colour times the intensity, in linear space, with alpha 1.</summary>
    public Color GetLinearColor() => new(
        Color.ToLinear(m_Color.R * m_Intensity),
        Color.ToLinear(m_Color.G * m_Intensity),
        Color.ToLinear(m_Color.B * m_Intensity),
        1f);

    protected override void OnEnable() => CustomLightSystem.instance.Add(this);

    protected override void OnStart() => CustomLightSystem.instance.Add(this);

    protected override void OnDisable() => CustomLightSystem.instance.Remove(this);
}
