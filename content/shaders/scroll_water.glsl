// Tiled water ripples. The ripple pattern follows the offset of "_BaseMap", so scrolling that offset
// along u makes the water flow; a texture in "_BaseMap" tints the ripples.
#queue transparent
#state blend=alpha zwrite=off cull=off
#surface
uniform vec4 _Color = vec4(0.337, 0.706, 0.914, 0.85);
uniform sampler2D _BaseMap;
uniform vec4 _BaseMap_ST = vec4(4.0, 4.0, 0.0, 0.0);
uniform vec4 _DeepColor = vec4(0.0, 0.447, 0.698, 1.0);

void surface(SurfaceInput i, inout Surface s)
{
    vec2 uv = i.uv * _BaseMap_ST.xy + _BaseMap_ST.zw;
    float ripple = fbm(uv * 3.0) * 0.6 + 0.4 * sin((uv.x + fbm(uv * 1.7)) * 6.2831);
    vec3 tint = texture(_BaseMap, uv).rgb;
    vec3 c = mix(_DeepColor.rgb, _Color.rgb, smoothstep(-0.2, 0.9, ripple)) * tint;
    float crest = smoothstep(0.78, 0.95, ripple);
    s.albedo = toLinear(mix(c, vec3(1.0), crest * 0.6));
    s.alpha = _Color.a;
    s.specular = 0.8;
}
