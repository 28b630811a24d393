// The view through a portal: the portal camera's finished image, read at this pixel's place on the
// screen, so the opening shows exactly what the portal camera sees behind it. The image has already
// been through exposure, tone curve and gamma; this undoes them so the viewer's own (displayColor)
// gives it back as it is. "_PortalTex" = the portal camera's target.
#surface
uniform sampler2D _PortalTex;

// The inverse of displayColor's filmic curve, for a value below its top.
vec3 unfilmic(vec3 y)
{
    y = clamp(y, 0.0, 0.99);
    vec3 a = 2.43 * y - 2.51;
    vec3 b = 0.59 * y - 0.03;
    vec3 c = 0.14 * y;
    return (-b - sqrt(b * b - 4.0 * a * c)) / (2.0 * a);
}

void surface(SurfaceInput i, inout Surface s)
{
    // A camera's own buffers are drawn upside down (its projection's y flipped); the portal image is upright.
    vec2 uv = gl_FragCoord.xy * uScreen.zw;
    if (uProjection[1][1] < 0.0)
    {
        uv.y = 1.0 - uv.y;
    }
    vec3 seen = texture(_PortalTex, uv).rgb;
    s.albedo = vec3(0.0);
    s.specular = 0.0;
    s.emission = unfilmic(toLinear(seen)) / max(uExposure, 1e-4);
}
