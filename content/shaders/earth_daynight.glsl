// The Earth, unlit, with a day side and a night side. "Vector1_4385052A" is the turn x of the globe;
// _SunDirection is the direction of the Sun in the globe's own space before it turns (x = 0), and the
// sub-solar longitude is that direction's longitude - x turns, at the same latitude. The night half
// shows at 25 % brightness with dots of city lights, and a thin white line marks the terminator.
#include "daynight.glsl"
#surface
uniform float Vector1_4385052A = 0.0;
uniform vec4 _SunDirection = vec4(-1.0, 0.0, 0.0, 0.0);
uniform sampler2D _BaseMap;
uniform float _UseTexture = 0.0;

void surface(SurfaceInput i, inout Surface s)
{
    vec3 n = normalize(i.objectPos);
    vec3 sun = sunAtTurn(_SunDirection.xyz, Vector1_4385052A);
    vec3 day = _UseTexture > 0.5 ? texture(_BaseMap, i.uv).rgb : planetColor(n);
    s.albedo = vec3(0.0);
    s.specular = 0.0;
    s.emission = toLinear(dayNight(day, dot(n, sun), n.xz * 40.0 + n.y * 17.0));
}
