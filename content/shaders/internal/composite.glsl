// Puts a camera's lit image on its target: exposure, filmic tone curve, gamma. The image is
// premultiplied by its alpha. "composite_depth" also writes the camera's depth, so lines drawn
// afterwards are hidden behind the scene; the renderer uses it only when there are lines.
#include "common.glsl"
#ifdef FRAGMENT
uniform sampler2D uSource;
uniform sampler2D uDepth;
in vec2 vUV;
out vec4 oColor;

// The camera's buffers are drawn upside down (that keeps clockwise fronts facing GL's way).
vec2 sourceUV() { return vec2(vUV.x, 1.0 - vUV.y); }

void composite()
{
    vec4 c = texture(uSource, sourceUV());
    vec3 straight = c.a > 0.0 ? c.rgb / c.a : vec3(0.0);
    oColor = vec4(displayColor(straight) * c.a, c.a);
}
#endif
#pass composite
#state blend=premultiplied zwrite=off ztest=always cull=off
#vertex
#include "fullscreen.glsl"
#fragment
void main()
{
    composite();
}
#pass composite_depth
#state blend=premultiplied zwrite=on ztest=always cull=off
#vertex
#include "fullscreen.glsl"
#fragment
void main()
{
    composite();
    gl_FragDepth = texture(uDepth, sourceUV()).r;
}
