// Lung tissue that fades by the alpha of _Color (white with alpha 0.5 to 1). It writes depth, so
// at alpha 1 it hides what is behind it like an opaque surface; it draws after the opaque bronchi.
#queue transparent
#state blend=alpha zwrite=on cull=back
#surface
uniform vec4 _Color = vec4(1.0);
uniform vec4 _TissueColor = vec4(0.90, 0.62, 0.72, 1.0);
uniform float _Specular = 0.35;

void surface(SurfaceInput i, inout Surface s)
{
    // Small alveoli dots give the tissue a pattern besides its colour.
    vec2 cell = i.objectPos.xy * 18.0 + vec2(i.objectPos.z * 7.0);
    float dots = smoothstep(0.32, 0.22, length(fract(cell) - 0.5));
    vec3 tissue = mix(_TissueColor.rgb, _TissueColor.rgb * 0.78, dots);
    s.albedo = toLinear(tissue * _Color.rgb);
    s.alpha = _Color.a;
    s.specular = _Specular;
}
