// The volcano's rock with its lava shown by "Lava" (0 to 1). In the mesh's own space the cone stands
// on y = 0 with the crater at _CraterHeight; the chamber is a ball at _Chamber (xyz centre, w radius)
// and the vent a column of radius _VentRadius up the y axis.
// Chamber glow 0.3 + 0.7 Lava; the vent fills up to Lava times its height; above Lava 0.6 streams
// run down the outside from the crater, their length growing with (Lava - 0.6) / 0.4.
// Lava glows orange and vermilion under a black cracked crust, so it reads without its colour too.
// The rock takes the meshes' vertex colours (the cut face's bands of ash and lava) tinted by _Color.
#surface
uniform float Lava = 0.0;
uniform vec4 _Color = vec4(0.45, 0.36, 0.30, 1.0);
uniform float _CraterHeight = 1.0;
uniform vec4 _Chamber = vec4(0.0, 0.18, 0.0, 0.28);
uniform float _VentRadius = 0.07;

vec3 lavaGlow(vec2 p)
{
    float cracks = smoothstep(0.04, 0.0, abs(valueNoise(p * 14.0) - 0.5));
    vec3 hot = mix(vec3(0.835, 0.369, 0.0), vec3(0.902, 0.624, 0.0), fbm(p * 5.0 + uTime * 0.3));
    return mix(hot * 4.0, vec3(0.0), cracks * 0.85);
}

void surface(SurfaceInput i, inout Surface s)
{
    vec3 p = i.objectPos;
    float rockNoise = fbm(p.xz * 9.0 + p.y * 4.0);
    s.albedo = toLinear(_Color.rgb * i.color.rgb * (0.75 + 0.5 * rockNoise));
    s.specular = 0.1;
    float lava = clamp(Lava, 0.0, 1.0);
    float r = length(p.xz);
    float mask = 0.0;
    if (length(p - _Chamber.xyz) < _Chamber.w) { mask = 0.3 + 0.7 * lava; }
    if (r < _VentRadius && p.y >= _Chamber.y && p.y <= lava * _CraterHeight) { mask = 1.0; }
    if (lava > 0.6)
    {
        float reach = (lava - 0.6) / 0.4;
        float angle = atan(p.z, p.x);
        float stream = smoothstep(0.55, 0.9, sin(angle * 5.0 + valueNoise(vec2(p.y * 6.0, angle)) * 1.5));
        float fromTop = (_CraterHeight - p.y) / _CraterHeight;
        if (fromTop >= 0.0 && fromTop < reach * 0.8) { mask = max(mask, stream); }
    }
    s.emission = lavaGlow(p.xz + p.y) * mask;
    s.albedo *= 1.0 - mask * 0.8;
}
