using System.Numerics;
using Folio.Platform.Rendering;
using Rl = Raylib_cs;

namespace Folio.Platform.Desktop.Rendering;

/// <summary>The CPU copy and GPU stream of one particle system's quads.</summary>
internal sealed class ParticleMesh
{
    public ParticleMesh(int particles)
    {
        Positions = new Vector3[particles * 6];
        UVs = new Vector2[particles * 6];
        Colors = new Vector4[particles * 6];
        Gpu.CreateStreamed(particles * 6);
    }

    public GpuMesh Gpu { get; } = new();

    public Vector3[] Positions { get; }

    public Vector2[] UVs { get; }

    public Vector4[] Colors { get; }

    public int Particles => Positions.Length / 6;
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
        if (!particleMeshes.TryGet(r, engine.Clock.FrameCount, out var mesh) || mesh.Particles < system.MaxParticles)
        {
            mesh?.Gpu.Dispose();
            mesh = new ParticleMesh(Math.Max(1, system.MaxParticles));
            particleMeshes.Set(r, mesh, engine.Clock.FrameCount);
        }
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
                mesh.Positions[n] = particle.Position + (ax * ((q.X * 2) - 1)) + (ay * ((q.Y * 2) - 1));
                mesh.UVs[n] = q;
                mesh.Colors[n] = c;
                n++;
            }
        }
        mesh.Gpu.Stream(mesh.Positions.AsSpan(0, n), mesh.UVs.AsSpan(0, n), mesh.Colors.AsSpan(0, n));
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
        mesh.Gpu.Draw(0, 0, n);
        building.DrawCalls++;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
