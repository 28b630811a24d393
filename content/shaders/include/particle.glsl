// Camera-facing particle quads: the renderer sends them in world space with their colour.
#ifdef VERTEX
layout(location = 0) in vec3 aPosition;
layout(location = 1) in vec2 aUV;
layout(location = 3) in vec4 aColor;
out vec2 vUV;
out vec4 vColor;
void main()
{
    vUV = aUV;
    vColor = aColor;
    gl_Position = uViewProjection * vec4(aPosition, 1.0);
}
#endif
#ifdef FRAGMENT
uniform vec4 _Color = vec4(1.0);
uniform sampler2D _BaseMap;
uniform float _Softness = 1.0;
in vec2 vUV;
in vec4 vColor;
out vec4 oColor;
void main()
{
    float r = length(vUV * 2.0 - 1.0);
    float disc = 1.0 - smoothstep(1.0 - _Softness, 1.0, r);
    vec4 c = _Color * vColor * texture(_BaseMap, vUV);
    oColor = vec4(toLinear(c.rgb) * PARTICLE_GAIN, c.a * disc);
}
#endif
