using System.Numerics;

namespace Folio.Platform.Rendering;

/// <summary>Stages of a camera's frame where attached command buffers run, in frame order.</summary>
public enum CameraEvent
{
    /// <summary>After the shadow map and before the geometry buffer is filled.</summary>
    BeforeGBuffer,

    /// <summary>
    /// After the deferred lighting; the geometry buffer and the depth can be read. Draws here go to the
    /// lit image without depth testing (additive lights over their volumes).
    /// </summary>
    AfterLighting,

    /// <summary>After opaque objects drawn with forward passes, before the skyless transparent queue.</summary>
    AfterForwardOpaque,

    /// <summary>Before transparent (alpha-blended) objects are drawn.</summary>
    BeforeForwardAlpha,

    /// <summary>After transparent objects, before the image goes to the camera's target.</summary>
    AfterForwardAlpha,
}

/// <summary>Textures the renderer owns per camera that command buffers can name.</summary>
public enum BuiltinRenderTarget
{
    /// <summary>The camera's lit image being built (colour and depth).</summary>
    CameraTarget,

    GBufferAlbedo,

    GBufferNormal,

    /// <summary>World positions (valid where the depth is below 1).</summary>
    GBufferPosition,

    GBufferEmission,

    /// <summary>The camera's depth (0 near to 1 far, 1 where nothing was drawn).</summary>
    CameraDepth,
}

/// <summary>A render texture or one of the camera's built-in targets.</summary>
public readonly record struct RenderTargetId(RenderTexture? Texture, BuiltinRenderTarget Builtin)
{
    public static readonly RenderTargetId CameraTarget = new(null, BuiltinRenderTarget.CameraTarget);

    public static implicit operator RenderTargetId(RenderTexture texture) => new(texture, BuiltinRenderTarget.CameraTarget);

    public static implicit operator RenderTargetId(BuiltinRenderTarget builtin) => new(null, builtin);
}

public enum CommandKind
{
    DrawMesh,
    DrawMeshInstanced,
    SetGlobalFloat,
    SetGlobalVector,
    SetGlobalColor,
    SetGlobalMatrix,
    SetGlobalTexture,
    SetRenderTarget,
    ClearRenderTarget,
    Blit,
}

/// <summary>One recorded command. Only the fields of its kind are meaningful.</summary>
public struct RenderCommand
{
    public CommandKind Kind;
    public Mesh? Mesh;
    public Material? Material;
    public Matrix4x4 Matrix;
    public int Submesh;
    public int Pass;
    public int PropertyId;
    public Vector4 Value;
    public Texture? Texture;
    public RenderTargetId Target;
    public RenderTargetId Source;
    public bool ClearDepth;
    public bool ClearColor;
    public int InstanceStart;
    public int InstanceCount;
}

/// <summary>
/// A list of rendering commands recorded once and run each time a camera reaches the stage the
/// buffer is attached to, in the order recorded. <see cref="Clear"/> keeps the storage, so a buffer
/// re-recorded every frame allocates nothing once it has grown to its size.
/// </summary>
public sealed class CommandBuffer
{
    private RenderCommand[] commands = new RenderCommand[16];
    private Matrix4x4[] instances = [];
    private int instanceCount;

    public CommandBuffer(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    public int Count { get; private set; }

    /// <summary>The recorded commands, in order.</summary>
    public ReadOnlySpan<RenderCommand> Commands => commands.AsSpan(0, Count);

    /// <summary>Instance matrices of the instanced draws, addressed by their commands.</summary>
    public ReadOnlySpan<Matrix4x4> InstanceMatrices => instances.AsSpan(0, instanceCount);

    public void Clear()
    {
        Array.Clear(commands, 0, Count);
        Count = 0;
        instanceCount = 0;
    }

    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int submesh = 0, int pass = 0) =>
        Add(new RenderCommand { Kind = CommandKind.DrawMesh, Mesh = mesh, Matrix = matrix, Material = material, Submesh = submesh, Pass = pass });

    public void DrawMeshInstanced(Mesh mesh, int submesh, Material material, int pass, ReadOnlySpan<Matrix4x4> matrices)
    {
        EnsureInstances(instanceCount + matrices.Length);
        matrices.CopyTo(instances.AsSpan(instanceCount));
        Add(new RenderCommand
        {
            Kind = CommandKind.DrawMeshInstanced, Mesh = mesh, Material = material, Submesh = submesh, Pass = pass,
            InstanceStart = instanceCount, InstanceCount = matrices.Length,
        });
        instanceCount += matrices.Length;
    }

    public void SetGlobalFloat(int propertyId, float value) =>
        Add(new RenderCommand { Kind = CommandKind.SetGlobalFloat, PropertyId = propertyId, Value = new Vector4(value, 0, 0, 0) });

    public void SetGlobalFloat(string name, float value) => SetGlobalFloat(Shader.PropertyToID(name), value);

    public void SetGlobalVector(int propertyId, Vector4 value) =>
        Add(new RenderCommand { Kind = CommandKind.SetGlobalVector, PropertyId = propertyId, Value = value });

    public void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(Shader.PropertyToID(name), value);

    public void SetGlobalColor(int propertyId, Color value) =>
        Add(new RenderCommand { Kind = CommandKind.SetGlobalColor, PropertyId = propertyId, Value = value.ToVector4() });

    public void SetGlobalColor(string name, Color value) => SetGlobalColor(Shader.PropertyToID(name), value);

    public void SetGlobalMatrix(int propertyId, Matrix4x4 value) =>
        Add(new RenderCommand { Kind = CommandKind.SetGlobalMatrix, PropertyId = propertyId, Matrix = value });

    public void SetGlobalTexture(int propertyId, Texture texture) =>
        Add(new RenderCommand { Kind = CommandKind.SetGlobalTexture, PropertyId = propertyId, Texture = texture });

    /// <summary>Makes later draws of this buffer go to <paramref name="target"/>.</summary>
    public void SetRenderTarget(RenderTargetId target) =>
        Add(new RenderCommand { Kind = CommandKind.SetRenderTarget, Target = target });

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color color) =>
        Add(new RenderCommand { Kind = CommandKind.ClearRenderTarget, ClearDepth = clearDepth, ClearColor = clearColor, Value = color.ToVector4() });

    /// <summary>
    /// Copies <paramref name="source"/> into <paramref name="destination"/> through a full-screen pass of
    /// <paramref name="material"/> (its "_MainTex" is the source), or a plain copy without a material.
    /// </summary>
    public void Blit(RenderTargetId source, RenderTargetId destination, Material? material = null, int pass = 0) =>
        Add(new RenderCommand { Kind = CommandKind.Blit, Source = source, Target = destination, Material = material, Pass = pass });

    private void Add(in RenderCommand command)
    {
        if (Count == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
        }
        commands[Count++] = command;
    }

    private void EnsureInstances(int needed)
    {
        if (instances.Length < needed)
        {
            Array.Resize(ref instances, Math.Max(needed, Math.Max(64, instances.Length * 2)));
        }
    }

    public override string ToString() => Name;
}
