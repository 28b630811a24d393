// The deferred lighting: lights every pixel of the geometry buffer and fills the rest with the
// camera's background (sky gradient, solid colour, or nothing for cameras drawn over others).
// "sky" and "lit" are drawn on the far plane so the depth test keeps each to its own pixels;
// "lighting" does both in one pass where the depth comparison cannot be chosen. With
// DISPLAY_OUTPUT the sky goes straight to the screen in display colours.
#include "common.glsl"
uniform int uClearMode;          // 0 sky, 1 solid colour, 2 nothing
uniform vec3 uSkyTop;
uniform vec3 uSkyHorizon;
uniform vec3 uBackground;

// The sky gradient and the sun seen along a view ray.
vec3 sky(vec3 ray)
{
    vec3 dir = normalize(ray);
    float up = clamp(dir.y, -1.0, 1.0);
    vec3 above = mix(uSkyHorizon, uSkyTop, pow(max(up, 0.0), 0.6));
    vec3 below = uSkyHorizon * (1.0 - 0.45 * clamp(-up * 4.0, 0.0, 1.0));
    vec3 c = up >= 0.0 ? above : below;
    // pow(sun, 900) and pow(sun, 12) from one logarithm.
    float sun = log2(max(dot(dir, -uLightDirection), 0.0));
    return c + uLightColor * (exp2(sun * 900.0) * 6.0 + exp2(sun * 12.0) * 0.08);
}

// What the sky passes write: linear light, or display colours straight to the screen.
vec4 skyColor(vec3 ray)
{
#ifdef DISPLAY_OUTPUT
    return vec4(displayColor(sky(ray)), 1.0);
#else
    return vec4(sky(ray), 1.0);
#endif
}
#ifdef FRAGMENT
uniform sampler2D _GBufferAlbedo;
uniform sampler2D _GBufferNormal;
uniform sampler2D _GBufferPosition;
uniform sampler2D _GBufferEmission;
uniform sampler2D _CameraDepth;
out vec4 oColor;

vec4 background(vec3 ray)
{
    if (uClearMode == 1) { return vec4(uBackground, 1.0); }
    if (uClearMode == 2) { return vec4(0.0); }
    return vec4(sky(ray), 1.0);
}

vec4 lit(vec2 uv, vec3 position)
{
    vec4 albedo = texture(_GBufferAlbedo, uv);
    vec4 normal = texture(_GBufferNormal, uv);
    vec3 emission = texture(_GBufferEmission, uv).rgb;
    return vec4(shade(albedo.rgb, normalize(normal.xyz * 2.0 - 1.0), position, albedo.a, normal.w) + emission, 1.0);
}
#endif
#pass lighting
#state blend=off zwrite=off ztest=always cull=off
#vertex
#include "fullscreen.glsl"
#fragment
in vec2 vUV;
void main()
{
    float depth = texture(_CameraDepth, vUV).r;
    vec4 far = uClipToWorld * vec4(vUV * 2.0 - 1.0, 1.0, 1.0);
    vec4 near = uClipToWorld * vec4(vUV * 2.0 - 1.0, -1.0, 1.0);
    oColor = depth >= 1.0 ? background(far.xyz / far.w - near.xyz / near.w) : lit(vUV, worldFromDepth(vUV, depth));
}
#pass sky
#state blend=off zwrite=off ztest=lequal cull=off
#vertex
// Each corner's view ray: with a projection whose w does not vary across the screen (all but oblique
// ones) rays are linear across it, so the interpolated ones are exact.
layout(location = 0) in vec3 aPosition;
out vec3 vRay;
void main()
{
    vec4 far = uClipToWorld * vec4(aPosition.xy, 1.0, 1.0);
    vec4 near = uClipToWorld * vec4(aPosition.xy, -1.0, 1.0);
    vRay = far.xyz / far.w - near.xyz / near.w;
    gl_Position = vec4(aPosition.xy, 1.0, 1.0);
}
#fragment
in vec3 vRay;
void main()
{
    oColor = skyColor(vRay);
}
#pass sky_grid
#state blend=off zwrite=off ztest=lequal cull=off
#vertex
// The sky computed at the corners of a grid over the screen and interpolated between them: a gradient
// this smooth comes out the same, at the cost of a plain colour pass. The grid's rows (aPosition.y from
// -1 to 1) close in on the horizon, at uHorizon in clip space, where the gradient bends; the renderer
// uses it for cameras whose horizon is level, and draws the exact "sky" around the sun's disc.
layout(location = 0) in vec3 aPosition;
uniform float uHorizon;
out vec4 vSky;
void main()
{
    float t = aPosition.y * aPosition.y;
    float y = aPosition.y >= 0.0 ? uHorizon + (1.0 - uHorizon) * t : uHorizon - (1.0 + uHorizon) * t;
    vec4 far = uClipToWorld * vec4(aPosition.x, y, 1.0, 1.0);
    vec4 near = uClipToWorld * vec4(aPosition.x, y, -1.0, 1.0);
    vSky = skyColor(far.xyz / far.w - near.xyz / near.w);
    gl_Position = vec4(aPosition.x, y, 1.0, 1.0);
}
#fragment
in vec4 vSky;
void main()
{
    oColor = vSky;
}
#pass sky_projective
#state blend=off zwrite=off ztest=lequal cull=off
#vertex
// The far and near points of each corner's ray, homogeneous: these are linear across the screen with
// any projection, so the fragments divide.
layout(location = 0) in vec3 aPosition;
out vec4 vFar;
out vec4 vNear;
void main()
{
    vFar = uClipToWorld * vec4(aPosition.xy, 1.0, 1.0);
    vNear = uClipToWorld * vec4(aPosition.xy, -1.0, 1.0);
    gl_Position = vec4(aPosition.xy, 1.0, 1.0);
}
#fragment
in vec4 vFar;
in vec4 vNear;
void main()
{
    oColor = skyColor(vFar.xyz / vFar.w - vNear.xyz / vNear.w);
}
#pass lit
#state blend=off zwrite=off ztest=greater cull=off
#vertex
#define AT_FAR_PLANE
#include "fullscreen.glsl"
#fragment
in vec2 vUV;
void main()
{
    oColor = lit(vUV, texture(_GBufferPosition, vUV).xyz);
}
