// The Moon's face as a disc (u right, v up, radius 1 across the mesh's texture square). The phase p is
// the larger of the x and z of "Vector3_BB28AB1D"; with k = cos(2 pi p) the disc is lit where
// u > k sqrt(1 - v^2) while p < 0.5 and where u < -k sqrt(1 - v^2) from 0.5 on (waxing lit on the right).
// The dark part is dark grey with a dotted rim, so the phase reads without colour.
#state cull=off
#surface
uniform vec4 Vector3_BB28AB1D = vec4(-1.0, 0.0, 0.0, 0.0);
uniform vec4 _LitColor = vec4(0.95, 0.93, 0.85, 1.0);
uniform vec4 _DarkColor = vec4(0.25, 0.25, 0.25, 1.0);

void surface(SurfaceInput i, inout Surface s)
{
    vec2 d = i.uv * 2.0 - 1.0;
    float radius = length(d);
    if (radius > 1.0) { discard; }
    float p = max(Vector3_BB28AB1D.x, Vector3_BB28AB1D.z);
    float k = cos(6.2831853 * p);
    float edge = k * sqrt(max(1.0 - d.y * d.y, 0.0));
    bool lit = p < 0.5 ? d.x > edge : d.x < -edge;
    float craters = fbm(d * 4.0 + 3.0) * 0.25;
    vec3 c = lit ? _LitColor.rgb * (0.85 + craters) : _DarkColor.rgb;
    if (!lit && radius > 0.9)
    {
        float angle = atan(d.y, d.x);
        c = mix(c, vec3(0.85), step(0.5, fract(angle * 12.0)));
    }
    s.albedo = vec3(0.0);
    s.specular = 0.0;
    s.emission = toLinear(c);
}
