// The Earth, unlit, with a day side and a night side. "Vector1_4385052A" is the turn x of the globe;
// the sub-solar longitude is _SunLongitude - x turns. The night half shows at 25 % brightness with dots
// of city lights, and a thin white line marks the terminator.
#include "daynight.glsl"
#surface
uniform float Vector1_4385052A = 0.0;
uniform float _SunLongitude = 0.0;
uniform sampler2D _BaseMap;
uniform float _UseTexture = 0.0;

void surface(SurfaceInput i, inout Surface s)
{
    vec3 n = normalize(i.objectPos);
    float sunLon = _SunLongitude - Vector1_4385052A * 6.2831853;
    vec3 sun = vec3(cos(sunLon), 0.0, sin(sunLon));
    vec3 day = _UseTexture > 0.5 ? texture(_BaseMap, i.uv).rgb : planetColor(n);
    s.albedo = vec3(0.0);
    s.specular = 0.0;
    s.emission = toLinear(dayNight(day, dot(n, sun), n.xz * 40.0 + n.y * 17.0));
}
