// The lit surface blended over what is behind it by its alpha; sorted back to front.
#queue transparent
#keywords _EMISSION
#state blend=alpha zwrite=off cull=back
#surface
uniform vec4 _Color = vec4(1.0, 1.0, 1.0, 0.5);
uniform sampler2D _BaseMap;
uniform vec4 _BaseMap_ST = vec4(1.0, 1.0, 0.0, 0.0);
uniform vec4 _EmissionColor = vec4(1.0, 0.85, 0.4, 1.0);
uniform float _EmissionStrength = 2.0;
uniform float _Specular = 0.5;

void surface(SurfaceInput i, inout Surface s)
{
#ifdef NO_BASE_MAP
    // No texture: the white one would be read.
    vec4 c = _Color * i.color;
#else
    vec4 c = _Color * texture(_BaseMap, i.uv * _BaseMap_ST.xy + _BaseMap_ST.zw) * i.color;
#endif
    s.albedo = toLinear(c.rgb);
    // Glancing angles look more solid, as glass and thin tissue do.
    float rim = pow(1.0 - max(dot(i.worldNormal, i.viewDir), 0.0), 3.0);
    s.alpha = clamp(c.a + rim * 0.35, 0.0, 1.0);
    s.specular = _Specular;
#ifdef _EMISSION
    s.emission = toLinear(_EmissionColor.rgb) * _EmissionStrength;
#endif
}
