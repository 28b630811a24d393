// The Earth seen from above its North Pole, as a disc of radius _Radius in the mesh's x-y plane facing
// -z (x right, y up as seen): the northern hemisphere's map from _BaseMap in an azimuthal projection
// (the pole at the centre, the equator at the rim). "Vector1_4385052A" is the turn x of the disc;
// _SunDirection is the Sun's direction in the Earth's own space before it turns, and the Sun is turned
// by -x turns, as on the globe. Night at 25 % with city lights, a thin white terminator.
#include "daynight.glsl"
#state cull=off
#surface
uniform float Vector1_4385052A = 0.0;
uniform vec4 _SunDirection = vec4(-1.0, 0.0, 0.0, 0.0);
uniform float _Radius = 0.4;
uniform sampler2D _BaseMap;

void surface(SurfaceInput i, inout Surface s)
{
    vec2 d = i.objectPos.xy / _Radius;
    float r = min(length(d), 1.0);
    float longitude = atan(d.y, d.x);
    float latitude = 1.5707963 * (1.0 - r);
    vec3 n = vec3(cos(latitude) * cos(longitude), sin(latitude), cos(latitude) * sin(longitude));
    vec2 uv = vec2(fract(longitude / 6.2831853), 0.5 + latitude / 3.1415927);
    vec3 sun = sunAtTurn(_SunDirection.xyz, Vector1_4385052A);
    s.albedo = vec3(0.0);
    s.specular = 0.0;
    s.emission = toLinear(dayNight(texture(_BaseMap, uv).rgb, dot(n, sun), d * 30.0));
}
