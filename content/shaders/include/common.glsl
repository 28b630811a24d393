// Values the renderer sets for every draw. Matrices are column-major as GLSL expects (M * v).
#define MAX_POINT_LIGHTS 16

uniform mat4 uModel;
uniform mat4 uView;
uniform mat4 uProjection;
uniform mat4 uViewProjection;
uniform mat4 uClipToWorld;       // the inverse of uViewProjection
uniform vec3 uCameraPosition;
uniform float uTime;
uniform vec4 uScreen;            // viewport width, height, 1 / width, 1 / height
uniform float uReceiveShadows;   // 1 when the object receives shadows
uniform float uExposure;         // the camera image's exposure, applied by displayColor

// The main directional light, the sky's ambient light and the point and spot lights.
uniform vec3 uLightDirection;    // the way the main light travels, world space
uniform vec3 uLightColor;        // linear colour times intensity
uniform vec3 uAmbientSky;
uniform vec3 uAmbientGround;
uniform int uShadows;
uniform mat4 uShadowMatrix;      // world to shadow map (0 to 1 in x, y and depth)
uniform sampler2D uShadowMap;
uniform float uShadowStrength;
uniform float uShadowTexel;
uniform int uPointLightCount;
uniform vec4 uPointLightPosition[MAX_POINT_LIGHTS]; // xyz position, w range
uniform vec4 uPointLightColor[MAX_POINT_LIGHTS];    // linear colour times intensity
uniform vec4 uPointLightSpot[MAX_POINT_LIGHTS];     // xyz direction, w cosine of the half angle (-2: all round)

// The world point seen at a viewport uv with a depth-buffer value (0 near, 1 far).
vec3 worldFromDepth(vec2 uv, float depth)
{
    vec4 w = uClipToWorld * vec4(uv * 2.0 - 1.0, depth * 2.0 - 1.0, 1.0);
    return w.xyz / w.w;
}

vec3 toLinear(vec3 c) { return mix(c / 12.92, pow((c + 0.055) / 1.055, vec3(2.4)), step(0.04045, c)); }
vec3 toGamma(vec3 c) { return mix(c * 12.92, 1.055 * pow(c, vec3(1.0 / 2.4)) - 0.055, step(0.0031308, c)); }

// A linear light value as the screen shows it: exposure, a filmic tone curve, gamma.
vec3 displayColor(vec3 linear)
{
    vec3 x = linear * uExposure;
    return toGamma(clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0));
}

float hash21(vec2 p) { p = fract(p * vec2(123.34, 456.21)); p += dot(p, p + 45.32); return fract(p.x * p.y); }

float valueNoise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash21(i), hash21(i + vec2(1, 0)), u.x), mix(hash21(i + vec2(0, 1)), hash21(i + vec2(1, 1)), u.x), u.y);
}

float fbm(vec2 p)
{
    float v = 0.0;
    float a = 0.5;
    for (int k = 0; k < 4; k++) { v += a * valueNoise(p); p *= 2.03; a *= 0.5; }
    return v;
}

#ifdef FRAGMENT
float shadowAt(vec3 worldPos, vec3 normal)
{
    if (uShadows == 0) { return 1.0; }
    // Push the lookup off the surface, more where the light grazes it, so round shapes do not shadow themselves.
    float grazing = 1.0 - max(dot(normal, -uLightDirection), 0.0);
    vec3 p = (uShadowMatrix * vec4(worldPos + normal * (0.02 + 0.06 * grazing), 1.0)).xyz;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) { return 1.0; }
    float lit = 0.0;
    for (int y = -1; y <= 1; y++)
    {
        for (int x = -1; x <= 1; x++)
        {
            float d = texture(uShadowMap, p.xy + vec2(x, y) * uShadowTexel * 1.5).r;
            lit += p.z - 0.0015 <= d ? 1.0 : 0.0;
        }
    }
    return mix(1.0, lit / 9.0, uShadowStrength);
}

// Lights a surface: main light with shadow and a soft highlight, sky ambient, point and spot lights.
// The renderer defines SHADOWS and POINT_LIGHTS only when there are any: the software rasteriser
// runs both sides of a branch, so code for what is absent would cost every pixel.
vec3 shade(vec3 albedo, vec3 n, vec3 p, float specular, float receiveShadows)
{
    vec3 v = normalize(uCameraPosition - p);
    vec3 l = -uLightDirection;
#ifdef SHADOWS
    float shadow = receiveShadows > 0.5 ? shadowAt(p, n) : 1.0;
#else
    float shadow = 1.0;
#endif
    float ndl = max(dot(n, l), 0.0);
    vec3 h = normalize(l + v);
    float highlight = pow(max(dot(n, h), 0.0), 48.0) * specular;
    vec3 c = (albedo * ndl + highlight * ndl) * uLightColor * shadow;
    c += albedo * mix(uAmbientGround, uAmbientSky, n.y * 0.5 + 0.5);
#ifdef POINT_LIGHTS
    for (int i = 0; i < uPointLightCount; i++)
    {
        vec3 d = uPointLightPosition[i].xyz - p;
        float dist = length(d);
        float range = uPointLightPosition[i].w;
        vec3 pl = d / max(dist, 1e-4);
        float window = clamp(1.0 - pow(dist / range, 4.0), 0.0, 1.0);
        float atten = window * window / (1.0 + dist * dist);
        vec4 spot = uPointLightSpot[i];
        if (spot.w > -1.5)
        {
            atten *= smoothstep(spot.w, mix(spot.w, 1.0, 0.2), dot(-pl, spot.xyz));
        }
        float pndl = max(dot(n, pl), 0.0);
        vec3 ph = normalize(pl + v);
        c += (albedo * pndl + pow(max(dot(n, ph), 0.0), 48.0) * specular * pndl) * uPointLightColor[i].rgb * atten;
    }
#endif
    return c;
}
#endif
