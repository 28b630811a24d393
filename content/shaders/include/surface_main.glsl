// Wraps a shader's surface function into the renderer's passes:
// PASS_GBUFFER writes the geometry buffer, PASS_FORWARD lights at once, PASS_SHADOW writes depth only.
// A forward pass drawn for the deferred path has OPAQUE_OUTPUT; one drawn straight to the screen,
// DISPLAY_OUTPUT as well. With NO_VERTEX_COLORS (the mesh has none) the vertex colour is white.
#ifdef VERTEX
layout(location = 0) in vec3 aPosition;
layout(location = 1) in vec2 aUV;
layout(location = 2) in vec3 aNormal;
layout(location = 3) in vec4 aColor;
#ifdef INSTANCED
layout(location = 6) in mat4 aInstance;
#endif
out vec3 vWorldPos;
out vec3 vWorldNormal;
out vec2 vUV;
#ifndef NO_VERTEX_COLORS
out vec4 vColor;
#endif
out vec3 vObjectPos;
flat out vec3 vObjectOrigin;

void main()
{
#ifdef INSTANCED
    mat4 model = aInstance;
#else
    mat4 model = uModel;
#endif
    vec4 world = model * vec4(aPosition, 1.0);
    vWorldPos = world.xyz;
    vWorldNormal = normalize(mat3(model) * aNormal);
    vUV = aUV;
#ifndef NO_VERTEX_COLORS
    vColor = aColor;
#endif
    vObjectPos = aPosition;
    vObjectOrigin = model[3].xyz;
    gl_Position = uViewProjection * world;
}
#endif

#ifdef FRAGMENT
in vec3 vWorldPos;
in vec3 vWorldNormal;
in vec2 vUV;
#ifndef NO_VERTEX_COLORS
in vec4 vColor;
#endif
in vec3 vObjectPos;
flat in vec3 vObjectOrigin;
#ifdef PASS_GBUFFER
layout(location = 0) out vec4 oAlbedo;
layout(location = 1) out vec4 oNormal;
layout(location = 2) out vec4 oPosition;
layout(location = 3) out vec4 oEmission;
#else
out vec4 oColor;
#endif

void main()
{
    SurfaceInput i;
    i.worldPos = vWorldPos;
    i.worldNormal = normalize(gl_FrontFacing ? vWorldNormal : -vWorldNormal);
    i.uv = vUV;
#ifdef NO_VERTEX_COLORS
    i.color = vec4(1.0);
#else
    i.color = vColor;
#endif
    i.objectPos = vObjectPos;
    i.objectOrigin = vObjectOrigin;
    i.viewDir = normalize(uCameraPosition - vWorldPos);
    Surface s;
    s.albedo = vec3(1.0);
    s.alpha = 1.0;
    s.normal = i.worldNormal;
    s.emission = vec3(0.0);
    s.specular = 0.25;
    surface(i, s);
#ifdef PASS_GBUFFER
    oAlbedo = vec4(s.albedo, s.specular);
    oNormal = vec4(normalize(s.normal) * 0.5 + 0.5, uReceiveShadows);
    oPosition = vec4(vWorldPos, 1.0);
    oEmission = vec4(s.emission, 1.0);
#elif defined(PASS_FORWARD)
    vec3 lit = shade(s.albedo, normalize(s.normal), vWorldPos, s.specular, uReceiveShadows) + s.emission;
#ifdef OPAQUE_OUTPUT
    // Drawn in place of the geometry buffer and its lighting, which leave no see-through pixels.
    s.alpha = 1.0;
#endif
#ifdef DISPLAY_OUTPUT
    oColor = vec4(displayColor(lit), s.alpha);
#else
    oColor = vec4(lit, s.alpha);
#endif
#else
    oColor = vec4(1.0);
#endif
}
#endif
