// Sphere and tube lights of their own. "_CustomLightParams" = (half tube length, size, 1 / range^2,
// kind: 0 sphere, 1 tube); "_CustomLightColor" = linear colour with alpha 1.
// Pass 0 adds a light to the deferred lighting result over its volume sphere, reading the geometry
// buffer (albedo there is linear already); pass 1 draws the light's glowing shape. Colours stay linear
// here: the camera's composite turns them into display colours with the sRGB curve (toGamma).
#pass volume
#state blend=one zwrite=off ztest=always cull=front
#vertex
#include "common.glsl"
#include "vertex.glsl"
void main()
{
    gl_Position = uViewProjection * (objectToWorld() * vec4(aPosition, 1.0));
}
#fragment
#include "common.glsl"
uniform vec4 _CustomLightParams;
uniform vec4 _CustomLightColor;
uniform sampler2D _GBufferAlbedo;
uniform sampler2D _GBufferNormal;
uniform sampler2D _CameraDepth;
out vec4 oColor;
float rangeWindow(float distanceSquaredOverRange)
{
    float w = clamp(1.0 - distanceSquaredOverRange * distanceSquaredOverRange, 0.0, 1.0);
    return w * w;
}
void main()
{
    vec2 uv = gl_FragCoord.xy * uScreen.zw;
    float depth = texture(_CameraDepth, uv).r;
    if (depth >= 1.0) { discard; }
    vec3 albedo = texture(_GBufferAlbedo, uv).rgb;
    vec3 n = normalize(texture(_GBufferNormal, uv).xyz * 2.0 - 1.0);
    vec3 centre = uModel[3].xyz;
    vec3 axis = normalize(uModel[0].xyz);
    vec3 p = worldFromDepth(uv, depth);
    // The nearest point of the light's core: its centre, or the nearest point of the tube's axis.
    vec3 core = centre;
    if (_CustomLightParams.w > 0.5)
    {
        core += axis * clamp(dot(p - centre, axis), -_CustomLightParams.x, _CustomLightParams.x);
    }
    // Smooth falloff that reaches 0 at the range with a flat tangent: (1 - (d / range)^4)^2, times an
    // inverse square from the light's surface. A tube is also faded over the volume sphere around its
    // centre, so no light is cut off at that sphere's edge.
    vec3 d = core - p;
    float invRange2 = _CustomLightParams.z;
    float window = rangeWindow(dot(d, d) * invRange2);
    if (_CustomLightParams.w > 0.5)
    {
        vec3 fromCentre = p - centre;
        window *= rangeWindow(dot(fromCentre, fromCentre) * invRange2);
    }
    float surface = max(length(d) - _CustomLightParams.y, 0.0);
    float atten = window / (1.0 + surface * surface);
    float ndl = max(dot(n, normalize(d)), 0.0);
    oColor = vec4(albedo * _CustomLightColor.rgb * ndl * atten, 0.0);
}
#pass shape
#state blend=off zwrite=on cull=back
#vertex
#include "common.glsl"
#include "vertex.glsl"
out vec3 vNormal;
out vec3 vWorld;
void main()
{
    mat4 m = objectToWorld();
    vec4 w = m * vec4(aPosition, 1.0);
    vWorld = w.xyz;
    vNormal = normalize(mat3(m) * aNormal);
    gl_Position = uViewProjection * w;
}
#fragment
#include "common.glsl"
uniform vec4 _CustomLightColor;
in vec3 vNormal;
in vec3 vWorld;
out vec4 oColor;
void main()
{
    float facing = max(dot(normalize(vNormal), normalize(uCameraPosition - vWorld)), 0.0);
    // The hue of the light, brightest where the ball faces the viewer.
    vec3 c = _CustomLightColor.rgb;
    vec3 hue = c / max(max(c.r, c.g), max(c.b, 1e-4));
    oColor = vec4(hue * (0.8 + 2.2 * facing * facing), 1.0);
}
