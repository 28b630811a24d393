// Plain vertex colours, alpha-blended, both sides, no depth writes: immediate lines and gizmos.
#queue transparent
#pass main
#state blend=alpha zwrite=off cull=off
#vertex
#include "common.glsl"
#include "vertex.glsl"
out vec4 vColor;
void main()
{
    vColor = aColor;
    gl_Position = uViewProjection * (objectToWorld() * vec4(aPosition, 1.0));
}
#fragment
#include "common.glsl"
uniform vec4 _Color = vec4(1.0);
in vec4 vColor;
out vec4 oColor;
void main()
{
    oColor = vec4(toLinear(vColor.rgb * _Color.rgb), vColor.a * _Color.a);
}
