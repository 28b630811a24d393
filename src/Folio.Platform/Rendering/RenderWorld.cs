namespace Folio.Platform.Rendering;

/// <summary>The enabled renderers and lights of every loaded scene, as the backend walks them each frame.</summary>
public sealed class RenderWorld
{
    private readonly List<Renderer> renderers = [];
    private readonly List<Light> lights = [];

    /// <summary>Ambient light from above (gamma space), blended by surface direction with <see cref="AmbientGround"/>.</summary>
    public Color AmbientSky { get; set; } = new(0.62f, 0.70f, 0.82f);

    public Color AmbientGround { get; set; } = new(0.42f, 0.38f, 0.33f);

    public float AmbientIntensity { get; set; } = 0.45f;

    /// <summary>Brightness applied before the tone curve.</summary>
    public float Exposure { get; set; } = 1f;

    public IReadOnlyList<Renderer> Renderers => renderers;

    public IReadOnlyList<Light> Lights => lights;

    /// <summary>The first directional light with shadows, else the first directional light, else null.</summary>
    public Light? MainLight
    {
        get
        {
            Light? first = null;
            foreach (var l in lights)
            {
                if (l.Type != LightType.Directional)
                {
                    continue;
                }
                if (l.Shadows != LightShadows.None)
                {
                    return l;
                }
                first ??= l;
            }
            return first;
        }
    }

    internal void Add(Renderer r)
    {
        if (!renderers.Contains(r))
        {
            renderers.Add(r);
        }
    }

    internal void Remove(Renderer r) => renderers.Remove(r);

    internal void Add(Light l)
    {
        if (!lights.Contains(l))
        {
            lights.Add(l);
        }
    }

    internal void Remove(Light l) => lights.Remove(l);
}
