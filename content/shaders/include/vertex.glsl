// The renderer's vertex layout, for passes that write their own vertex code.
layout(location = 0) in vec3 aPosition;
layout(location = 1) in vec2 aUV;
layout(location = 2) in vec3 aNormal;
layout(location = 3) in vec4 aColor;
#ifdef INSTANCED
layout(location = 6) in mat4 aInstance;
mat4 objectToWorld() { return aInstance; }
#else
mat4 objectToWorld() { return uModel; }
#endif
