using System.Numerics;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.rendering;

/// <summary>
/// Records, each time a camera is about to render its object, two command buffers for that camera:
/// "Deferred custom lights" adds every registered <see cref="CustomLight"/> to the deferred lighting
/// over its volume sphere, "Draw light shapes" draws each light's glowing sphere or tube before
/// transparent objects. Buffers are made once per camera and re-recorded every frame.
/// </summary>
public sealed class CustomLightRenderer : Component
{
    private static readonly int ParamsId = Shader.PropertyToID("_CustomLightParams");
    private static readonly int ColorId = Shader.PropertyToID("_CustomLightColor");

    private readonly Dictionary<Camera, CmdBufferEntry> m_Cameras = [];
    private readonly List<Camera> gone = [];
    private Material? m_LightMaterial;

    public Shader? m_LightShader;

    /// <summary>Unit cube, drawn for tube shapes.</summary>
    public Mesh? m_CubeMesh;

    /// <summary>Unit-diameter sphere, drawn for light volumes and sphere shapes.</summary>
    public Mesh? m_SphereMesh;

    /// <summary>The cameras that hold this renderer's buffers.</summary>
    public IReadOnlyCollection<Camera> Cameras => m_Cameras.Keys;

    public sealed record CmdBufferEntry(CommandBuffer m_AfterLighting, CommandBuffer m_BeforeAlpha);

    protected override void OnWillRender(Camera camera)
    {
        if (!SceneObject.ActiveInHierarchy || !Enabled)
        {
            Cleanup();
            return;
        }
        var current = Engine.Cameras.Current;
        if (current is null || m_LightShader is null || m_SphereMesh is null || m_CubeMesh is null)
        {
            return;
        }
        m_LightMaterial ??= new Material(m_LightShader, "custom lights");
        DropDestroyedCameras();
        if (m_Cameras.TryGetValue(current, out var entry))
        {
            entry.m_AfterLighting.Clear();
            entry.m_BeforeAlpha.Clear();
        }
        else
        {
            entry = new CmdBufferEntry(new CommandBuffer("Deferred custom lights"), new CommandBuffer("Draw light shapes"));
            m_Cameras[current] = entry;
            current.AddCommandBuffer(CameraEvent.AfterLighting, entry.m_AfterLighting);
            current.AddCommandBuffer(CameraEvent.BeforeForwardAlpha, entry.m_BeforeAlpha);
        }
        Record(entry, m_LightMaterial, m_SphereMesh, m_CubeMesh, Engine);
    }

    protected override void OnDisable() => Cleanup();

    /// <summary>
    /// Records every registered light of this engine's scenes: an engine that was shut down without
    /// unloading its scenes (a test's, say) leaves its lights registered, and they are not this one's.
    /// </summary>
    private static void Record(CmdBufferEntry entry, Material material, Mesh sphere, Mesh cube, Platform.Engine engine)
    {
        var lights = CustomLightSystem.instance.m_Lights;
        foreach (var light in lights)
        {
            if (light.SceneObject.Scene?.Engine != engine)
            {
                continue;
            }
            var position = light.Transform.Position;
            var rotation = light.Transform.Rotation;
            var buffer = entry.m_AfterLighting;
            buffer.SetGlobalVector(ParamsId, new Vector4(light.m_TubeLength, light.m_Size, 1f / (light.m_Range * light.m_Range), (float)light.m_Kind));
            buffer.SetGlobalColor(ColorId, light.GetLinearColor());
            buffer.DrawMesh(sphere, Trs(position, rotation, new Vector3(2 * light.m_Range)), material, 0, 0);
        }
        foreach (var light in lights)
        {
            if (light.SceneObject.Scene?.Engine != engine)
            {
                continue;
            }
            var position = light.Transform.Position;
            var rotation = light.Transform.Rotation;
            var buffer = entry.m_BeforeAlpha;
            buffer.SetGlobalColor(ColorId, light.GetLinearColor());
            switch (light.m_Kind)
            {
                case CustomLight.Kind.Sphere:
                    buffer.DrawMesh(sphere, Trs(position, rotation, new Vector3(2 * light.m_Size)), material, 0, 1);
                    break;
                case CustomLight.Kind.Tube:
                    buffer.DrawMesh(cube, Trs(position, rotation, new Vector3(2 * light.m_TubeLength, 2 * light.m_Size, 2 * light.m_Size)), material, 0, 1);
                    break;
                default:
                    break;
            }
        }
    }

    private static Matrix4x4 Trs(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>A camera destroyed since its buffers were recorded leaves the table with them.</summary>
    private void DropDestroyedCameras()
    {
        foreach (var camera in m_Cameras.Keys)
        {
            if (camera.IsDestroyed)
            {
                gone.Add(camera);
            }
        }
        foreach (var camera in gone)
        {
            m_Cameras.Remove(camera);
        }
        gone.Clear();
    }

    private void Cleanup()
    {
        foreach (var (camera, entry) in m_Cameras)
        {
            if (!camera.IsDestroyed)
            {
                camera.RemoveCommandBuffer(CameraEvent.AfterLighting, entry.m_AfterLighting);
                camera.RemoveCommandBuffer(CameraEvent.BeforeForwardAlpha, entry.m_BeforeAlpha);
            }
        }
        m_Cameras.Clear();
        m_LightMaterial = null;
    }
}
