/*
 * Brings GL state and shader inputs up to date before a draw, skipping what is already in place. A
 * draw goes through ApplyState, Use, UploadView, UploadMaterial and BindSamplers in that order:
 * ApplyState comes first because it can leave no program bound, and uniforms go to whichever
 * program Use has bound. View and material values are remembered on each GlProgram, while the
 * bound program, pass state and texture units are remembered on the renderer. Code that changes GL
 * behind these records must reset the matching one to null, or the next draw trusts a stale
 * record.
 */
using System.Numerics;
using Folio.Platform.Rendering;
using Rl = Raylib_cs;

namespace Folio.Platform.Desktop.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// Compares with the recorded program rather than asking GL, so setting current to null is what
    /// forces a bind.
    /// </summary>
    private void Use(GlProgram program)
    {
        if (current != program)
        {
            Rl.Rlgl.EnableShader(program.Id);
            current = program;
        }
    }

    /// <summary>Sends the view's values (matrices, time, lights, shadow) once per program per view.</summary>
    private void UploadView(GlProgram p)
    {
        // GL keeps uniform values inside each program, so they survive other programs being used
        // in between. A change to the matrices, target size or lights reaches an already stamped
        // program only once viewStamp changes too.
        if (p.ViewStamp == viewStamp)
        {
            return;
        }
        p.ViewStamp = viewStamp;
        SetMatrix(p.View, view);
        SetMatrix(p.Projection, projection);
        SetMatrix(p.ViewProjection, viewProjection);
        SetMatrix(p.ClipToWorld, clipToWorld);
        SetVec3(p.CameraPosition, viewPosition);
        SetFloat(p.Time, (float)engine.Clock.Time);
        // Size and its reciprocal: a 1000 by 500 target sends (1000, 500, 0.001, 0.002).
        SetVec4(p.Screen, new Vector4(targetWidth, targetHeight, 1f / targetWidth, 1f / targetHeight));
        var world = engine.RenderWorld;
        SetFloat(p.Exposure, world.Exposure);
        var light = world.MainLight;
        if (light is not null)
        {
            SetVec3(p.LightDirection, light.Transform.Forward);
            // The colour is made linear before the intensity scales it, so doubling the intensity
            // doubles the linear light.
            SetVec3(p.LightColor, Linear(light.Color) * light.Intensity);
        }
        else
        {
            // Without a main light the values are still sent, otherwise the program would keep
            // those of an earlier view. The direction stays unit length and the black colour
            // removes the light.
            SetVec3(p.LightDirection, -Vector3.UnitY);
            SetVec3(p.LightColor, Vector3.Zero);
        }
        SetVec3(p.AmbientSky, Linear(world.AmbientSky) * world.AmbientIntensity);
        SetVec3(p.AmbientGround, Linear(world.AmbientGround) * world.AmbientIntensity);
        SetInt(p.Shadows, shadowsOn ? 1 : 0);
        // A negative location means the program has no such uniform. The matrix stands for the
        // whole shadow group here, so a program without it also skips the texture bind.
        if (p.ShadowMatrix >= 0)
        {
            SetMatrix(p.ShadowMatrix, shadowMatrix);
            SetFloat(p.ShadowStrength, shadowStrength);
            SetFloat(p.ShadowTexel, 1f / ShadowSize);
            Rl.Rlgl.ActiveTextureSlot(GlProgram.ShadowUnit);
            // Before any shadow is cast the sampler is read by no pixel (uShadows is 0); it still needs a texture.
            Rl.Rlgl.EnableTexture(shadowMap?.Depth ?? textures.White);
            Rl.Rlgl.ActiveTextureSlot(0);
        }
        if (p.PointCount >= 0)
        {
            var count = 0;
            var lights = world.Lights;
            // Only accepted lights advance count, so skipped ones take no slot. Once
            // MaxPointLights are taken, the rest of the list is left out by list order, not by
            // distance or brightness.
            for (var i = 0; i < lights.Count && count < MaxPointLights; i++)
            {
                var l = lights[i];
                if (l.Type == LightType.Directional || !l.IsActiveAndEnabled)
                {
                    continue;
                }
                var c = Linear(l.Color) * l.Intensity;
                // The range travels in w and is kept positive: a range of 0 is sent as 0.001.
                pointPositions[count] = new Vector4(l.Transform.Position, MathF.Max(l.Range, 1e-3f));
                pointColors[count] = new Vector4(c, 1f);
                // A spot sends its direction and the cosine of half its angle: 60 degrees gives
                // cos 30, about 0.866. Other lights send -2, which no cosine can equal, so they
                // cannot be mistaken for a spot.
                pointSpots[count] = l.Type == LightType.Spot
                    ? new Vector4(l.Transform.Forward, MathF.Cos(l.SpotAngle * 0.5f * MathF.PI / 180f))
                    : new Vector4(0, 0, 0, -2f);
                count++;
            }
            // Sent even when zero, so a program that had lights in an earlier view stops using
            // them. Array entries past count may hold old values, and only the first count are
            // uploaded.
            SetInt(p.PointCount, count);
            if (count > 0)
            {
                fixed (Vector4* v = pointPositions)
                {
                    Rl.Rlgl.SetUniform(p.PointPosition, v, (int)Rl.ShaderUniformDataType.Vec4, count);
                }
                fixed (Vector4* v = pointColors)
                {
                    Rl.Rlgl.SetUniform(p.PointColor, v, (int)Rl.ShaderUniformDataType.Vec4, count);
                }
                fixed (Vector4* v = pointSpots)
                {
                    Rl.Rlgl.SetUniform(p.PointSpot, v, (int)Rl.ShaderUniformDataType.Vec4, count);
                }
            }
        }
    }

    /// <summary>Sends the material's values, then the globals of command buffers, then the declared defaults.</summary>
    private void UploadMaterial(GlProgram p, Material? m)
    {
        // Material.Version and globalsVersion reveal edits made since the last upload. A null
        // material never takes this exit, so its values are sent on each call.
        if (p.LastMaterial == m && m is not null && p.LastMaterialVersion == m.Version && p.LastGlobalsVersion == globalsVersion)
        {
            return;
        }
        p.LastMaterial = m;
        p.LastMaterialVersion = m?.Version ?? -1;
        p.LastGlobalsVersion = globalsVersion;
        foreach (var u in p.Properties)
        {
            if (u.Type == UniformType.Mat4)
            {
                var matrix = m is not null && HasMatrix(m, u.PropertyId) ? m.GetMatrix(u.PropertyId)
                    : globalMatrices.TryGetValue(u.PropertyId, out var gm) ? gm : Matrix4x4.Identity;
                SetMatrix(u.Location, matrix);
                continue;
            }
            // The declared default is sent unconverted; only values found in the material or the
            // globals pass through AsSet.
            var value = u.Default;
            // Tiling is taken from the material's texture entry, scale in xy and offset in zw:
            // scale (2, 2) with offset (0.5, 0) gives (2, 2, 0.5, 0). Without such an entry the
            // uniform is looked up like any other value.
            if (u.TextureOfScaleOffset >= 0 && m is not null && HasTexture(m, u.TextureOfScaleOffset))
            {
                var scale = m.GetTextureScale(u.TextureOfScaleOffset);
                var offset = m.GetTextureOffset(u.TextureOfScaleOffset);
                value = new Vector4(scale.X, scale.Y, offset.X, offset.Y);
            }
            else if (m is not null && FindValue(m, u.SourceId, out var own))
            {
                value = AsSet(u, own);
            }
            else if (globalValues.TryGetValue(u.SourceId, out var g))
            {
                value = AsSet(u, g);
            }
            switch (u.Type)
            {
                case UniformType.Float:
                    SetFloat(u.Location, value.X);
                    break;
                case UniformType.Int:
                    // The cast drops the fraction: 2.9 is sent as 2.
                    SetInt(u.Location, (int)value.X);
                    break;
                case UniformType.Vec2:
                    // The pointer is to a Vector4, but the uniform type makes GL read just its
                    // first two floats; the Vec3 case reads three in the same way.
                    Rl.Rlgl.SetUniform(u.Location, &value, (int)Rl.ShaderUniformDataType.Vec2, 1);
                    break;
                case UniformType.Vec3:
                    Rl.Rlgl.SetUniform(u.Location, &value, (int)Rl.ShaderUniformDataType.Vec3, 1);
                    break;
                default:
                    Rl.Rlgl.SetUniform(u.Location, &value, (int)Rl.ShaderUniformDataType.Vec4, 1);
                    break;
            }
        }
    }

    /// <summary>A property's value as its uniform takes it: turned linear for a "NAME_Linear" uniform, else as it is.</summary>
    private static Vector4 AsSet(PropertyUniform u, Vector4 value) =>
        u.LinearOf >= 0 ? new(Color.ToLinear(value.X), Color.ToLinear(value.Y), Color.ToLinear(value.Z), value.W) : value;

    /// <summary>
    /// Besides a changed material or global, setting samplersProgram to null forces a new bind.
    /// Blit does so before and after its draw because blitSourceId alters what ResolveTexture
    /// returns without being part of this comparison.
    /// </summary>
    private void BindSamplers(GlProgram p, Material? m)
    {
        // Texture units are shared by all programs: consecutive draws of one material keep theirs.
        if (m is not null && samplersProgram == p && samplersMaterial == m && samplersVersion == m.Version && samplersGlobals == globalsVersion)
        {
            return;
        }
        samplersProgram = p;
        samplersMaterial = m;
        samplersVersion = m?.Version ?? -1;
        samplersGlobals = globalsVersion;
        foreach (var s in p.Samplers)
        {
            Rl.Rlgl.ActiveTextureSlot(s.Unit);
            Rl.Rlgl.EnableTexture(ResolveTexture(s.PropertyId, m));
        }
        Rl.Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// Whether the material's "_BaseMap" would be the white texture: the material and the command buffers'
    /// globals give none. A texture read of a plain white texture still costs every pixel on a software
    /// rasteriser, so shaders that read it leave the read out under NO_BASE_MAP.
    /// </summary>
    private bool BaseMapLeftWhite(Material m) =>
        m.GetTexture(Material.MainTextureId) is null && !globalTextures.ContainsKey(Material.MainTextureId);

    /// <summary>
    /// The first match wins: the blit source, the material's own texture, a command buffer's
    /// global, the camera's buffers, then white. A material or global can therefore replace a
    /// camera buffer under the same id, and a sampler with no match still gets a texture.
    /// </summary>
    private uint ResolveTexture(int id, Material? m)
    {
        if (id == MainTexId && blitSourceId != 0)
        {
            return blitSourceId;
        }
        if (m is not null && m.GetTexture(id) is { } own)
        {
            return TextureId(own);
        }
        if (globalTextures.TryGetValue(id, out var global))
        {
            return TextureId(global);
        }
        if (buffers is not null)
        {
            // Depth comes from the lit image, so it is available even when the camera has no
            // geometry buffer.
            if (id == CameraDepthId)
            {
                return buffers.Lit.Depth;
            }
        }
        if (buffers is { HasGBuffer: true })
        {
            // These indices must follow the order of the geometry buffer's colour attachments:
            // albedo, normal, position, emission.
            if (id == GBufferAlbedoId)
            {
                return buffers.GBuffer.Colors[0];
            }
            if (id == GBufferNormalId)
            {
                return buffers.GBuffer.Colors[1];
            }
            if (id == GBufferPositionId)
            {
                return buffers.GBuffer.Colors[2];
            }
            if (id == GBufferEmissionId)
            {
                return buffers.GBuffer.Colors[3];
            }
        }
        return textures.White;
    }

    /// <summary>
    /// The frame number goes along with the lookup because ReleaseUnused later frees textures by
    /// frame. A render texture is read through its first colour attachment.
    /// </summary>
    private uint TextureId(Texture t) => t switch
    {
        Texture2D t2 => textures.Get(t2, engine.Clock.FrameCount),
        RenderTexture rt => RenderTextureTarget(rt).Colors[0],
        _ => textures.White,
    };

    /// <summary>
    /// Setting currentState to null makes the next call set everything again, as the
    /// ClearRenderTarget command does after touching the masks directly.
    /// </summary>
    private void ApplyState(PassState s)
    {
        if (currentState == s)
        {
            return;
        }
        currentState = s;
        if (s.Blend == BlendMode.Off)
        {
            Rl.Rlgl.DisableColorBlend();
        }
        else
        {
            Rl.Rlgl.EnableColorBlend();
            var (src, dst) = s.Blend switch
            {
                BlendMode.Alpha => (Rl.Rlgl.SRC_ALPHA, Rl.Rlgl.ONE_MINUS_SRC_ALPHA),
                BlendMode.Additive => (Rl.Rlgl.SRC_ALPHA, Rl.Rlgl.ONE),
                BlendMode.Premultiplied => (Rl.Rlgl.ONE, Rl.Rlgl.ONE_MINUS_SRC_ALPHA),
                _ => (Rl.Rlgl.ONE, Rl.Rlgl.ONE),
            };
            // Alpha accumulates as coverage, so cameras drawn over others blend their transparent parts correctly.
            var srcAlpha = s.Blend is BlendMode.Additive or BlendMode.One ? Rl.Rlgl.ZERO : Rl.Rlgl.ONE;
            // Alpha and Premultiplied add up coverage: 0.5 drawn over 0.5 gives 0.5 + 0.5 × 0.5 =
            // 0.75. Additive and One leave the target's alpha as it was.
            var dstAlpha = s.Blend is BlendMode.Additive or BlendMode.One ? Rl.Rlgl.ONE : Rl.Rlgl.ONE_MINUS_SRC_ALPHA;
            // Raylib only stores these factors; the SetBlendMode call after it puts them into
            // effect, so the two must stay in this order.
            Rl.Rlgl.SetBlendFactorsSeparate(src, dst, srcAlpha, dstAlpha, Rl.Rlgl.FUNC_ADD, Rl.Rlgl.FUNC_ADD);
            Rl.Rlgl.SetBlendMode(Rl.BlendMode.CustomSeparate);
            // Changing the blend mode flushes Raylib's batch, which leaves no program bound.
            current = null;
        }
        if (s.DepthWrite)
        {
            Rl.Rlgl.EnableDepthMask();
        }
        else
        {
            Rl.Rlgl.DisableDepthMask();
        }
        // GL writes no depth while the depth test is disabled. A pass that always passes but
        // writes depth therefore keeps the test on, with the Always comparison.
        if (s.Depth == DepthTest.Always && !s.DepthWrite)
        {
            Rl.Rlgl.DisableDepthTest();
        }
        else
        {
            Rl.Rlgl.EnableDepthTest();
            // Does nothing when the GL function was not found, in which case Raylib's
            // less-or-equal comparison stays in force.
            NativeGl.SetDepthFunction(s.Depth switch
            {
                DepthTest.Greater => NativeGl.Greater,
                DepthTest.Always => NativeGl.Always,
                _ => NativeGl.LessEqual,
            });
        }
        switch (s.Cull)
        {
            case CullMode.Off:
                Rl.Rlgl.DisableBackfaceCulling();
                break;
            case CullMode.Front:
                Rl.Rlgl.EnableBackfaceCulling();
                // In Raylib's numbering 0 culls front faces and 1 culls back faces.
                Rl.Rlgl.SetCullFace(0);
                break;
            default:
                Rl.Rlgl.EnableBackfaceCulling();
                Rl.Rlgl.SetCullFace(1);
                break;
        }
    }

    /// <summary>
    /// The result tells a stored zero from a missing value, which lets UploadMaterial go on to the
    /// globals only when the material has no entry.
    /// </summary>
    private static bool FindValue(Material m, int id, out Vector4 value)
    {
        foreach (ref readonly var v in m.Values)
        {
            if (v.Id == id)
            {
                value = v.Value;
                return true;
            }
        }
        value = default;
        return false;
    }

    /// <summary>
    /// Looks for an entry with the id and does not check which texture it holds.
    /// </summary>
    private static bool HasTexture(Material m, int id)
    {
        foreach (ref readonly var t in m.Textures)
        {
            if (t.Id == id)
            {
                return true;
            }
        }
        return false;
    }

    private static bool HasMatrix(Material m, int id)
    {
        foreach (ref readonly var t in m.Matrices)
        {
            if (t.Id == id)
            {
                return true;
            }
        }
        return false;
    }

    private static Vector3 Linear(Color c) => new(Color.ToLinear(c.R), Color.ToLinear(c.G), Color.ToLinear(c.B));

    private static void SetMatrix(int loc, Matrix4x4 m)
    {
        if (loc >= 0)
        {
            // System.Numerics keeps translation in the fourth row, while Raylib's matrix expects
            // it in the fourth column, hence the transpose.
            Rl.Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
        }
    }

    private static void SetFloat(int loc, float v)
    {
        // Skipping absent uniforms here lets callers send every value without checking what each
        // program uses.
        if (loc >= 0)
        {
            Rl.Rlgl.SetUniform(loc, &v, (int)Rl.ShaderUniformDataType.Float, 1);
        }
    }

    private static void SetInt(int loc, int v)
    {
        if (loc >= 0)
        {
            Rl.Rlgl.SetUniform(loc, &v, (int)Rl.ShaderUniformDataType.Int, 1);
        }
    }

    private static void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0)
        {
            Rl.Rlgl.SetUniform(loc, &v, (int)Rl.ShaderUniformDataType.Vec3, 1);
        }
    }

    private static void SetVec4(int loc, Vector4 v)
    {
        if (loc >= 0)
        {
            Rl.Rlgl.SetUniform(loc, &v, (int)Rl.ShaderUniformDataType.Vec4, 1);
        }
    }
}
