// Shared by the day-and-night shaders: a planet's colours and the day, night and terminator look.
vec3 planetColor(vec3 n)
{
    float land = fbm(vec2(atan(n.z, n.x) * 1.6, n.y * 3.0) + 4.0);
    vec3 ocean = vec3(0.0, 0.447, 0.698);
    vec3 green = vec3(0.0, 0.620, 0.451);
    vec3 c = mix(ocean, green, smoothstep(0.5, 0.56, land));
    return mix(c, vec3(0.95), smoothstep(0.82, 0.9, abs(n.y)));
}

vec3 dayNight(vec3 day, float sunDot, vec2 cityCoord)
{
    vec3 night = day * 0.25;
    float city = step(0.93, hash21(floor(cityCoord))) * step(0.56, fbm(cityCoord * 0.05 + 4.0));
    night += vec3(0.941, 0.894, 0.259) * city;
    vec3 c = sunDot > 0.0 ? day : night;
    return mix(c, vec3(1.0), smoothstep(0.03, 0.0, abs(sunDot)));
}

// The Sun's direction after a turn of x turns about the axis (y), from its direction sun0 at x = 0:
// the sub-solar longitude moves by -x turns, its latitude stays.
vec3 sunAtTurn(vec3 sun0, float x)
{
    vec3 s = normalize(sun0);
    float longitude = atan(s.z, s.x) - x * 6.2831853;
    float c = length(s.xz);
    return vec3(c * cos(longitude), s.y, c * sin(longitude));
}
