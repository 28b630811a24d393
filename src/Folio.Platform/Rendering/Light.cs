using Folio.Platform.Scenes;

namespace Folio.Platform.Rendering;

public enum LightType
{
    Directional,
    Point,
    Spot,
}

public enum LightShadows
{
    None,
    Hard,
    Soft,
}

/// <summary>
/// A light of the renderer's own lighting. A directional light shines along its object's forward
/// axis; point and spot lights reach <see cref="Range"/>. The first enabled directional light with
/// shadows is the main light and casts the shadow map.
/// </summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;

    /// <summary>Colour in gamma space.</summary>
    public Color Color = Color.White;

    public float Intensity = 1f;

    public float Range = 10f;

    /// <summary>Full cone angle in degrees (spot).</summary>
    public float SpotAngle = 30f;

    public LightShadows Shadows = LightShadows.None;

    /// <summary>How dark shadows get, 0 (none) to 1 (full).</summary>
    public float ShadowStrength = 0.8f;

    protected internal override void OnEnable() => Engine.RenderWorld.Add(this);

    protected internal override void OnDisable() => Engine.RenderWorld.Remove(this);
}
