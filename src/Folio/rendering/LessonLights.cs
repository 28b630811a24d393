using System.Numerics;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.rendering;

/// <summary>
/// Custom lights of the lessons that show light sources: the metro tunnel's light tubes, and the lamps
/// of the two-lamp circuit, which shine on what is round them while they glow. Added to a
/// lesson's model once it is built, from the model's part names.
/// </summary>
public static class LessonLights
{
    private static readonly Color TubeWhite = Color.FromHex("#F4F6FF");
    private static readonly Color LampYellow = Color.FromHex("#F0E442");
    
    public static void Add(Scene scene, SceneObject? model, string sceneName, ShaderLibrary shaders)
    {
        if (model is null)
        {
            return;
        }
        var parts = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        MeshRenderer? Part(string name) => parts.Find(p => p.SceneObject.Name == name);
        switch (sceneName)
        {
            case "metro_exploded" when Part("LightTubes") is { } tubes:
                TunnelTubes(tubes);
                Renderer(Part("Wall") ?? tubes, shaders);
                break;
            case "circuit_two_lamps" when Part("Lamp1") is { } one && Part("Lamp2") is { } two:
                Lamp(one, LampYellow);
                Lamp(two, LampYellow);
                Renderer(one, shaders);
                break;
            default:
                break;
        }
    }

    /// <summary>One tube light on each tube of the merged mesh: its vertices fall into runs along x, the tubes far further apart than they are long.</summary>
    private static void TunnelTubes(MeshRenderer tubes)
    {
        var mesh = tubes.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null || mesh.VertexCount == 0)
        {
            return;
        }
        var sorted = mesh.Vertices.OrderBy(v => v.X).ToArray();
        var runs = new List<List<Vector3>> { new() { sorted[0] } };
        for (var i = 1; i < sorted.Length; i++)
        {
            if (sorted[i].X - sorted[i - 1].X > 1.2f)
            {
                runs.Add([]);
            }
            runs[^1].Add(sorted[i]);
        }
        for (var k = 0; k < runs.Count; k++)
        {
            var min = runs[k].Aggregate(Vector3.Min);
            var max = runs[k].Aggregate(Vector3.Max);
            var light = Light(tubes.SceneObject, $"Tube light {k + 1}", (min + max) / 2, TubeWhite, 2.2f, 3f);
            light.m_Kind = CustomLight.Kind.Tube;
            light.m_TubeLength = (max.X - min.X) / 2;
            light.m_Size = MathF.Max(max.Y - min.Y, max.Z - min.Z) / 2;
        }
    }

    private static void Lamp(MeshRenderer lamp, Color color)
    {
        var bounds = lamp.GetComponent<MeshFilter>()?.SharedMesh?.Bounds;
        var centre = bounds?.Center ?? Vector3.Zero;
        var size = bounds?.Extents.X ?? 0.05f;
        var light = Light(lamp.SceneObject, "Lamp light", centre, color, 1.1f, size * 8);
        // The light's glowing ball fills the bulb's inside, seen through the glass.
        light.m_Size = size * 0.6f;
        Follow(lamp, light);
    }

    private static CustomLight Light(SceneObject parent, string name, Vector3 localPosition, Color color, float intensity, float range)
    {
        var o = parent.Scene!.CreateObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = localPosition;
        var light = o.AddComponent<CustomLight>();
        light.m_Color = color;
        light.m_Intensity = intensity;
        light.m_Range = range;
        return light;
    }

    /// <summary>The light shines only while its part glows, as the lesson's controller switches it.</summary>
    private static void Follow(MeshRenderer part, CustomLight light)
    {
        var follow = light.SceneObject.AddComponent<LightWhileGlowing>();
        follow.part = part;
        follow.light = light;
    }

    private static void Renderer(MeshRenderer on, ShaderLibrary shaders)
    {
        var renderer = on.SceneObject.AddComponent<CustomLightRenderer>();
        renderer.m_LightShader = shaders.Load("custom_light");
        renderer.m_SphereMesh = Platform.Meshes.Primitives.Sphere();
        renderer.m_CubeMesh = Platform.Meshes.Primitives.Cube();
    }
}

/// <summary>Keeps a custom light on exactly while the part's own materials have their glow on.</summary>
public sealed class LightWhileGlowing : Component
{
    public MeshRenderer? part;
    public CustomLight? light;

    protected override void OnLateUpdate()
    {
        if (part is null || light is null)
        {
            return;
        }
        var glowing = false;
        foreach (var material in part.SharedMaterials)
        {
            glowing |= material?.IsKeywordEnabled("_EMISSION") == true;
        }
        light.Enabled = glowing;
    }
}
