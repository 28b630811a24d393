using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.Platform.Desktop.Rendering;

/// <summary>How a camera's frame is drawn (see <c>ChoosePath</c>).</summary>
internal enum CameraPath
{
    /// <summary>Geometry buffer, deferred lighting, the rest into the lit image, composite.</summary>
    Deferred,

    /// <summary>Opaque surfaces lit at once into the lit image, the rest into it too, composite.</summary>
    LitImage,

    /// <summary>A camera asking for the forward path: as <see cref="LitImage"/>, surfaces keeping their alpha.</summary>
    Forward,

    /// <summary>Opaque surfaces lit and toned straight onto the camera's target, no image of its own.</summary>
    Direct,
}

/// <summary>GPU copies the renderer holds: meshes, particle streams, render textures, textures and camera buffers.</summary>
public readonly record struct RenderCacheCounts(int Meshes, int ParticleMeshes, int RenderTextures, int Textures, int CameraBuffers);

/// <summary>A camera drawn whose image goes onto its target at its finish, once it is known whether lines follow.</summary>
internal readonly record struct PendingComposite(Camera Camera, CameraBuffers? Buffers, Texture2D? Image, Input.PixelRect Rect);

public sealed partial class RaylibRenderer
{
    /// <summary>Frames after which GPU copies nothing drew are released even without a scene going.</summary>
    private const int UnusedFrames = 600;

    private readonly Dictionary<Shader, bool> readsGeometryBuffer = new(ReferenceEqualityComparer.Instance);
    private long releaseAt = -1;

    /// <summary>How many GPU copies the renderer holds.</summary>
    public RenderCacheCounts CacheCounts => new(meshes.Count, particleStreams.Count, renderTextures.Count, textures.Count, cameraBuffers.Count);

    /// <summary>A scene went: what it alone drew is released once the next frame has drawn what stays.</summary>
    private void OnSceneUnloaded(Scene scene) => releaseAt = engine.Clock.FrameCount + 1;

    /// <summary>
    /// Releases GPU copies of what the frame did not draw after a scene went (and the buffers of cameras
    /// gone, and the particle streams it did not take), and, every <see cref="UnusedFrames"/> frames,
    /// meshes and textures nothing drew for that long (ones code replaced) and the particle streams past
    /// the most one frame took. Render textures go only with a scene, as their image is not kept anywhere else.
    /// </summary>
    private void ReleaseUnused()
    {
        var frame = engine.Clock.FrameCount;
        var sceneWent = releaseAt >= 0 && frame >= releaseAt;
        DropStaleCameras(now: sceneWent);
        if (sceneWent)
        {
            releaseAt = -1;
            meshes.ReleaseUnusedSince(frame);
            particleStreams.Trim(toThisFrame: true);
            renderTextures.ReleaseUnusedSince(frame);
            textures.ReleaseUnusedSince(frame);
        }
        else if (frame % UnusedFrames == 0)
        {
            meshes.ReleaseUnusedSince(frame - UnusedFrames);
            particleStreams.Trim(toThisFrame: false);
            textures.ReleaseUnusedSince(frame - UnusedFrames);
        }
        particleStreams.EndFrame();
    }

    /// <summary>
    /// The lights a lit pass is compiled for: the main light's shadow where it is cast and received, point
    /// and spot lights where there are any. Passes a shader writes itself keep all of them.
    /// </summary>
    private LightFeatures LightsFor(Shader shader, int pass, bool receiveShadows)
    {
        if (!shader.IsSurface && shader != lightingShader)
        {
            return LightFeatures.All;
        }
        if (shader.Passes[pass].Kind != PassKind.Forward && shader != lightingShader)
        {
            return LightFeatures.None;
        }
        return (shadowsOn && receiveShadows ? LightFeatures.Shadows : LightFeatures.None)
            | (pointLights ? LightFeatures.PointLights : LightFeatures.None);
    }

    private bool HasPointLights()
    {
        var lights = engine.RenderWorld.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            if (lights[i] is { Type: not LightType.Directional, IsActiveAndEnabled: true })
            {
                return true;
            }
        }
        return false;
    }

    private bool ReadGeometryBuffer(DrawList list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReadsGeometryBuffer(list[i].Material.Shader))
            {
                return true;
            }
        }
        return false;
    }

    private bool BuffersReadGeometryBuffer(List<CommandBuffer> list)
    {
        foreach (var buffer in list)
        {
            foreach (ref readonly var c in buffer.Commands)
            {
                var gbufferSource = c.Kind == CommandKind.Blit && c.Source.Texture is null
                    && c.Source.Builtin is not (BuiltinRenderTarget.CameraTarget or BuiltinRenderTarget.CameraDepth);
                if (gbufferSource || (c.Material is { } m && ReadsGeometryBuffer(m.Shader)))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Whether any pass of the shader samples a geometry-buffer texture.</summary>
    private bool ReadsGeometryBuffer(Shader shader)
    {
        if (readsGeometryBuffer.TryGetValue(shader, out var reads))
        {
            return reads;
        }
        reads = shader.SurfaceSource?.Contains("_GBuffer", StringComparison.Ordinal) ?? false;
        foreach (var pass in shader.Passes)
        {
            reads |= (pass.VertexSource?.Contains("_GBuffer", StringComparison.Ordinal) ?? false)
                || (pass.FragmentSource?.Contains("_GBuffer", StringComparison.Ordinal) ?? false);
        }
        readsGeometryBuffer[shader] = reads;
        return reads;
    }
}
