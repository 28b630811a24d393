// Puts a camera's lit image on its target: exposure, filmic tone curve, gamma, and its depth, so
// lines drawn afterwards are hidden behind the scene. The image is premultiplied by its alpha.
#pass composite
#state blend=premultiplied zwrite=on cull=off
#vertex
#include "fullscreen.glsl"
#fragment
#include "common.glsl"
uniform sampler2D uSource;
uniform sampler2D uDepth;
uniform float uExposure;
in vec2 vUV;
out vec4 oColor;

vec3 filmic(vec3 x)
{
    x *= uExposure;
    return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
}

void main()
{
    // The camera's buffers are drawn upside down (that keeps clockwise fronts facing GL's way).
    vec2 uv = vec2(vUV.x, 1.0 - vUV.y);
    vec4 c = texture(uSource, uv);
    vec3 straight = c.a > 0.0 ? c.rgb / c.a : vec3(0.0);
    oColor = vec4(toGamma(filmic(straight)) * c.a, c.a);
    gl_FragDepth = texture(uDepth, uv).r;
}
