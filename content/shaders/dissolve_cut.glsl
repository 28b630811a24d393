// A dissolve that opens the front-right quarter of a globe (x > 0 and z < 0 from its centre, the
// side facing the camera): everything there above _CutoffHeight, shifted by noise of strength
// _NoiseStrength, is cut away, with an orange glowing band 0.03 wide along the edge.
#state cull=off
#surface
uniform vec4 _Color = vec4(1.0);
uniform sampler2D _BaseMap;
uniform vec4 _BaseMap_ST = vec4(1.0, 1.0, 0.0, 0.0);
uniform float _CutoffHeight = 0.0;
uniform float _NoiseStrength = 0.25;
uniform vec4 _EdgeColor = vec4(0.902, 0.624, 0.0, 1.0);
uniform float _EdgeWidth = 0.03;

void surface(SurfaceInput i, inout Surface s)
{
    vec3 rel = i.worldPos - i.objectOrigin;
    vec4 c = _Color * texture(_BaseMap, i.uv * _BaseMap_ST.xy + _BaseMap_ST.zw);
    s.albedo = toLinear(c.rgb);
    if (rel.x > 0.0 && rel.z < 0.0)
    {
        float noise = fbm(i.worldPos.xz * 6.0 + i.worldPos.y * 3.0) - 0.5;
        float edge = _CutoffHeight + noise * _NoiseStrength;
        if (i.worldPos.y > edge) { discard; }
        if (i.worldPos.y > edge - _EdgeWidth)
        {
            s.emission = toLinear(_EdgeColor.rgb) * 3.0;
        }
    }
}
