// A pass over the whole target: the renderer draws one triangle covering it.
layout(location = 0) in vec3 aPosition;
out vec2 vUV;
void main()
{
    vUV = aPosition.xy * 0.5 + 0.5;
    gl_Position = vec4(aPosition.xy, 0.0, 1.0);
}
