// The deferred lighting pass: lights every pixel of the geometry buffer and fills the rest with the
// camera's background (sky gradient, solid colour, or nothing for cameras drawn over others).
#pass lighting
#state blend=off zwrite=off ztest=always cull=off
#vertex
#include "fullscreen.glsl"
#fragment
#include "common.glsl"
uniform sampler2D _GBufferAlbedo;
uniform sampler2D _GBufferNormal;
uniform sampler2D _GBufferEmission;
uniform sampler2D _CameraDepth;
uniform int uClearMode;          // 0 sky, 1 solid colour, 2 nothing
uniform vec3 uSkyTop;
uniform vec3 uSkyHorizon;
uniform vec3 uBackground;
in vec2 vUV;
out vec4 oColor;

vec3 sky(vec2 uv)
{
    vec4 far = uClipToWorld * vec4(uv * 2.0 - 1.0, 1.0, 1.0);
    vec4 near = uClipToWorld * vec4(uv * 2.0 - 1.0, -1.0, 1.0);
    vec3 dir = normalize(far.xyz / far.w - near.xyz / near.w);
    float up = clamp(dir.y, -1.0, 1.0);
    vec3 above = mix(uSkyHorizon, uSkyTop, pow(max(up, 0.0), 0.6));
    vec3 below = mix(uSkyHorizon, uSkyHorizon * 0.55, clamp(-up * 4.0, 0.0, 1.0));
    vec3 c = up >= 0.0 ? above : below;
    float sun = max(dot(dir, -uLightDirection), 0.0);
    return c + uLightColor * (pow(sun, 900.0) * 6.0 + pow(sun, 12.0) * 0.08);
}

void main()
{
    float depth = texture(_CameraDepth, vUV).r;
    if (depth >= 1.0)
    {
        if (uClearMode == 0) { oColor = vec4(sky(vUV), 1.0); }
        else if (uClearMode == 1) { oColor = vec4(uBackground, 1.0); }
        else { oColor = vec4(0.0); }
        return;
    }
    vec4 albedo = texture(_GBufferAlbedo, vUV);
    vec4 normal = texture(_GBufferNormal, vUV);
    vec3 emission = texture(_GBufferEmission, vUV).rgb;
    vec3 position = worldFromDepth(vUV, depth);
    oColor = vec4(shade(albedo.rgb, normalize(normal.xyz * 2.0 - 1.0), position, albedo.a, normal.w) + emission, 1.0);
}
