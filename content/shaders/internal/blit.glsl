// Copies "_MainTex" to the target as it is.
#pass copy
#state blend=off zwrite=off ztest=always cull=off
#vertex
#include "fullscreen.glsl"
#fragment
uniform sampler2D _MainTex;
in vec2 vUV;
out vec4 oColor;
void main()
{
    oColor = texture(_MainTex, vUV);
}
