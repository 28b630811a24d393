// Shared by the unlit shaders: colour times texture, shown as is, no light and no shadow.
uniform vec4 _Color = vec4(1.0);
uniform sampler2D _BaseMap;
uniform vec4 _BaseMap_ST = vec4(1.0, 1.0, 0.0, 0.0);

void surface(SurfaceInput i, inout Surface s)
{
#ifdef NO_BASE_MAP
    // No texture: the white one would be read.
    vec4 c = _Color * i.color;
#else
    vec4 c = _Color * texture(_BaseMap, i.uv * _BaseMap_ST.xy + _BaseMap_ST.zw) * i.color;
#endif
    s.albedo = vec3(0.0);
    s.specular = 0.0;
    s.emission = toLinear(c.rgb);
    s.alpha = c.a;
}
