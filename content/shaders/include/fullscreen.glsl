// A pass over the whole target: the renderer draws one triangle covering it, on the near plane, or on
// the far plane with AT_FAR_PLANE defined (so the depth test can pick the pixels with or without geometry).
layout(location = 0) in vec3 aPosition;
out vec2 vUV;
void main()
{
    vUV = aPosition.xy * 0.5 + 0.5;
#ifdef AT_FAR_PLANE
    gl_Position = vec4(aPosition.xy, 1.0, 1.0);
#else
    gl_Position = vec4(aPosition.xy, 0.0, 1.0);
#endif
}
