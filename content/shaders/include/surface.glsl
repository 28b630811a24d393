// What a surface function reads and writes.
struct SurfaceInput
{
    vec3 worldPos;
    vec3 worldNormal;   // facing the viewer on two-sided surfaces
    vec2 uv;
    vec4 color;         // vertex colour
    vec3 objectPos;     // position in the mesh's own space
    vec3 objectOrigin;  // the object's origin in the world
    vec3 viewDir;       // from the surface to the camera
};

struct Surface
{
    vec3 albedo;        // linear
    float alpha;
    vec3 normal;        // world space
    vec3 emission;      // linear, added after lighting
    float specular;     // 0 to 1
};
