// Lit surface: colour times texture times vertex colour, a soft highlight, and an emissive glow
// while the keyword _EMISSION is on. The renderer defines NO_BASE_MAP when the texture would be white.
#keywords _EMISSION
#surface
uniform vec4 _Color = vec4(1.0);
uniform vec4 _Color_Linear = vec4(1.0);
uniform sampler2D _BaseMap;
uniform vec4 _BaseMap_ST = vec4(1.0, 1.0, 0.0, 0.0);
uniform vec4 _EmissionColor = vec4(1.0, 0.85, 0.4, 1.0);
uniform float _EmissionStrength = 2.0;
uniform float _Specular = 0.25;

void surface(SurfaceInput i, inout Surface s)
{
#if defined(NO_BASE_MAP) && defined(NO_VERTEX_COLORS)
    // One colour for the whole draw, handed over already linear: no curve to work out a pixel.
    s.albedo = _Color_Linear.rgb;
    s.alpha = _Color.a;
#else
#ifdef NO_BASE_MAP
    // No texture: the white one would be read.
    vec4 c = _Color * i.color;
#else
    vec4 c = _Color * texture(_BaseMap, i.uv * _BaseMap_ST.xy + _BaseMap_ST.zw) * i.color;
#endif
    s.albedo = toLinear(c.rgb);
    s.alpha = c.a;
#endif
    s.specular = _Specular;
#ifdef _EMISSION
    s.emission = toLinear(_EmissionColor.rgb) * _EmissionStrength;
#endif
}
