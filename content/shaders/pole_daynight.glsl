// The Earth seen from above its pole, as a disc in the mesh's x-z plane. "Vector1_4385052A" is the turn x;
// the Sun's direction in the disc's own space is turned by -x turns. Night at 25 % with city lights,
// a thin white terminator.
#include "daynight.glsl"
#state cull=off
#surface
uniform float Vector1_4385052A = 0.0;

void surface(SurfaceInput i, inout Surface s)
{
    vec2 d = i.objectPos.xz / max(length(i.objectPos.xz), 1e-4) * min(length(i.objectPos.xz) * 2.0, 1.0);
    float a = -Vector1_4385052A * 6.2831853;
    vec2 sun = vec2(cos(a), sin(a));
    vec3 n = normalize(vec3(d.x, sqrt(max(1.0 - dot(d, d), 0.0)), d.y));
    s.albedo = vec3(0.0);
    s.specular = 0.0;
    s.emission = toLinear(dayNight(planetColor(n), dot(d, sun), d * 30.0));
}
