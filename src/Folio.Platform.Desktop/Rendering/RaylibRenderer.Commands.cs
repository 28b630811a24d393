using System.Numerics;
using Folio.Platform.Rendering;
using Rl = Raylib_cs;

namespace Folio.Platform.Desktop.Rendering;

/// <summary>
/// The GPU streams particle quads are drawn from. Every particle draw of a frame takes the next stream
/// (so none rewrites a buffer an earlier draw of the frame reads), grown to a power of two of the
/// particles it carries; the quads are built in one CPU copy shared by all. A new particle system costs
/// nothing once the streams are there, and streams a frame no longer needs are released.
/// </summary>
internal sealed class ParticleStreams : IDisposable
{
    private readonly List<GpuMesh> streams = [];
    private readonly List<int> capacities = [];
    private int used;
    private int peak;

    public Vector3[] Positions { get; private set; } = [];

    public Vector2[] UVs { get; private set; } = [];

    public Vector4[] Colors { get; private set; } = [];

    public int Count => streams.Count;

    /// <summary>The next stream of this frame, with room for <paramref name="particles"/> (rounded up to a power of two); the CPU copy has room too.</summary>
    public GpuMesh Next(int particles)
    {
        var vertices = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(particles, 16)) * 6;
        if (Positions.Length < vertices)
        {
            Positions = new Vector3[vertices];
            UVs = new Vector2[vertices];
            Colors = new Vector4[vertices];
        }
        if (used == streams.Count)
        {
            streams.Add(new GpuMesh());
            capacities.Add(0);
        }
        var stream = streams[used];
        if (capacities[used] < vertices)
        {
            stream.CreateStreamed(vertices);
            capacities[used] = vertices;
        }
        used++;
        peak = Math.Max(peak, used);
        return stream;
    }

    public void EndFrame() => used = 0;

    /// <summary>Releases the streams past those this frame used (<paramref name="toThisFrame"/>), or past the most one frame used since the last trim.</summary>
    public void Trim(bool toThisFrame)
    {
        var keep = toThisFrame ? used : peak;
        for (var i = streams.Count - 1; i >= keep; i--)
        {
            streams[i].Dispose();
            streams.RemoveAt(i);
            capacities.RemoveAt(i);
        }
        peak = 0;
    }

    public void Dispose()
    {
        foreach (var s in streams)
        {
            s.Dispose();
        }
        streams.Clear();
        capacities.Clear();
    }
}

public sealed unsafe partial class RaylibRenderer
{
    private static readonly Vector2[] QuadCorners = [new(0, 0), new(1, 0), new(1, 1), new(0, 0), new(1, 1), new(0, 1)];

    /// <summary>Runs the command buffers attached to <paramref name="stage"/> in order, drawing into <paramref name="target"/>, and binds it again after.</summary>
    private void ExecuteBuffers(Camera cam, CameraEvent stage, uint target)
    {
        var list = cam.BuffersAt(stage);
        if (list is null)
        {
            return;
        }
        stageTarget = target;
        BindTarget(target, targetWidth, targetHeight);
        for (var b = 0; b < list.Count; b++)
        {
            var buffer = list[b];
            var commands = buffer.Commands;
            for (var i = 0; i < commands.Length; i++)
            {
                Execute(in commands[i], buffer);
            }
        }
        BindTarget(target, targetWidth, targetHeight);
    }

    private void Execute(in RenderCommand c, CommandBuffer buffer)
    {
        switch (c.Kind)
        {
            case CommandKind.SetGlobalFloat:
            case CommandKind.SetGlobalVector:
            case CommandKind.SetGlobalColor:
                globalValues[c.PropertyId] = c.Value;
                globalsVersion++;
                break;
            case CommandKind.SetGlobalMatrix:
                globalMatrices[c.PropertyId] = c.Matrix;
                globalsVersion++;
                break;
            case CommandKind.SetGlobalTexture:
                if (c.Texture is not null)
                {
                    globalTextures[c.PropertyId] = c.Texture;
                    globalsVersion++;
                }
                break;
            case CommandKind.DrawMesh:
                if (c.Mesh is not null && c.Material is not null && c.Pass < c.Material.Shader.PassCount)
                {
                    DrawOne(c.Mesh, c.Submesh, c.Material, c.Pass, c.Material.Shader.Passes[c.Pass].State, c.Matrix, true);
                }
                break;
            case CommandKind.DrawMeshInstanced:
                if (c.Mesh is not null && c.Material is not null && c.Pass < c.Material.Shader.PassCount)
                {
                    DrawInstanced(c.Mesh, c.Submesh, c.Material, c.Pass, c.Material.Shader.Passes[c.Pass].State, buffer.InstanceMatrices.Slice(c.InstanceStart, c.InstanceCount), true);
                }
                break;
            case CommandKind.SetRenderTarget:
                BindCommandTarget(c.Target);
                break;
            case CommandKind.ClearRenderTarget:
                var v = c.Value;
                Rl.Rlgl.ClearColor(ToByte(v.X), ToByte(v.Y), ToByte(v.Z), ToByte(v.W));
                Rl.Rlgl.ColorMask(c.ClearColor, c.ClearColor, c.ClearColor, c.ClearColor);
                if (c.ClearDepth)
                {
                    Rl.Rlgl.EnableDepthMask();
                }
                if (c.ClearColor || c.ClearDepth)
                {
                    Rl.Rlgl.ClearScreenBuffers();
                }
                Rl.Rlgl.ColorMask(true, true, true, true);
                currentState = null;
                break;
            case CommandKind.Blit:
                Blit(c.Source, c.Target, c.Material, c.Pass);
                break;
        }
    }

    private void BindCommandTarget(RenderTargetId target)
    {
        if (target.Texture is RenderTexture rt)
        {
            var t = RenderTextureTarget(rt);
            BindTarget(t.Framebuffer, t.Width, t.Height);
        }
        else
        {
            BindTarget(stageTarget, targetWidth, targetHeight);
        }
    }

    private void Blit(RenderTargetId source, RenderTargetId destination, Material? material, int pass)
    {
        blitSourceId = source.Texture is { } st ? TextureId(st) : buffers!.Texture(source.Builtin);
        samplersProgram = null;
        BindCommandTarget(destination);
        var shader = material?.Shader ?? blitShader;
        var p = Math.Min(pass, shader.PassCount - 1);
        var program = variants.Get(new VariantKey(shader, p, material?.KeywordMask ?? 0, false));
        if (program is not null)
        {
            ApplyState(shader.Passes[p].State);
            Use(program);
            UploadView(program);
            UploadMaterial(program, material);
            BindSamplers(program, material);
            fullscreen.Draw(0, 0);
            building.DrawCalls++;
        }
        blitSourceId = 0;
        samplersProgram = null;
    }

    /// <summary>Builds camera-facing quads for the live particles and draws them with the renderer's material.</summary>
    private void DrawParticles(ParticleSystemRenderer r, Material material, int pass)
    {
        var system = r.Particles;
        if (system is null || system.ParticleCount == 0)
        {
            return;
        }
        // Room for as many as the system may hold, so a growing system does not grow the streams frame by frame.
        var stream = particleStreams.Next(Math.Max(system.MaxParticles, system.ParticleCount));
        var positions = particleStreams.Positions;
        var uvs = particleStreams.UVs;
        var colors = particleStreams.Colors;
        var right = activeCamera!.Transform.Right;
        var up = activeCamera.Transform.Up;
        var n = 0;
        foreach (ref readonly var particle in system.Particles)
        {
            var size = system.SizeOf(particle) * 0.5f;
            var c = system.ColorOf(particle).ToVector4();
            var (sin, cos) = MathF.SinCos(particle.Rotation);
            var ax = ((right * cos) + (up * sin)) * size;
            var ay = ((up * cos) - (right * sin)) * size;
            for (var k = 0; k < 6; k++)
            {
                var q = QuadCorners[k];
                positions[n] = particle.Position + (ax * ((q.X * 2) - 1)) + (ay * ((q.Y * 2) - 1));
                uvs[n] = q;
                colors[n] = c;
                n++;
            }
        }
        stream.Stream(positions.AsSpan(0, n), uvs.AsSpan(0, n), colors.AsSpan(0, n));
        var program = variants.Get(new VariantKey(material.Shader, pass, material.KeywordMask, false));
        if (program is null)
        {
            return;
        }
        ApplyState(material.Shader.Passes[pass].State);
        Use(program);
        UploadView(program);
        UploadMaterial(program, material);
        BindSamplers(program, material);
        SetMatrix(program.Model, Matrix4x4.Identity);
        stream.Draw(0, 0, n);
        building.DrawCalls++;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
