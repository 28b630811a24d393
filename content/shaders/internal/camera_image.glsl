// The tracking camera's image behind a camera's scene: the part of the image that covers the viewport
// with its aspect kept (uImageRect: offset in xy, size in zw, texture coordinates). The pixels are the
// camera's own, already in display colours, so they go to the target as they are.
#pass image
#state blend=off zwrite=off ztest=always cull=off
#vertex
#include "fullscreen.glsl"
#fragment
uniform sampler2D uSource;
uniform vec4 uImageRect;
in vec2 vUV;
out vec4 oColor;
void main()
{
    oColor = vec4(texture(uSource, uImageRect.xy + vUV * uImageRect.zw).rgb, 1.0);
}
