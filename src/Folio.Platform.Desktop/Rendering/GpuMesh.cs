using System.Numerics;
using System.Runtime.InteropServices;
using Folio.Platform.Rendering;
using Rl = Raylib_cs;

namespace Folio.Platform.Desktop.Rendering;

/// <summary>
/// A mesh on the GPU: one vertex array with position, uv, normal and colour buffers, 16-bit indices,
/// and, for instanced draws, an instance-matrix buffer bound to attributes 6 to 9. Meshes with more vertices than
/// 16-bit indices reach are stored unindexed (three vertices per triangle).
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int Float = 0x1406;
    private uint vao;
    private uint positions;
    private uint uvs;
    private uint normals;
    private uint colors;
    private uint indices;
    private uint instanceBuffer;
    private SubMesh[] subMeshes = [];

    public int Version { get; private set; } = -1;

    public bool Indexed { get; private set; }

    public int SubMeshCount => subMeshes.Length;

    public SubMesh GetSubMesh(int i) => subMeshes[Math.Min(i, subMeshes.Length - 1)];

    public void Upload(Mesh mesh)
    {
        Release();
        var n = mesh.VertexCount;
        Indexed = n <= ushort.MaxValue;
        var tris = mesh.Triangles;
        var count = Indexed ? n : tris.Length;
        var pos = new Vector3[count];
        var uv = new Vector2[count];
        var nrm = new Vector3[count];
        var col = new Vector4[count];
        for (var i = 0; i < count; i++)
        {
            var src = Indexed ? i : tris[i];
            pos[i] = mesh.Vertices[src];
            uv[i] = src < mesh.UV.Length ? mesh.UV[src] : Vector2.Zero;
            nrm[i] = src < mesh.Normals.Length ? mesh.Normals[src] : Vector3.UnitY;
            col[i] = src < mesh.Colors.Length ? mesh.Colors[src].ToVector4() : Vector4.One;
        }
        Create(pos, uv, nrm, col, dynamic: false);
        subMeshes = new SubMesh[Math.Max(1, mesh.SubMeshCount)];
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            subMeshes[s] = mesh.GetSubMesh(s);
        }
        if (Indexed && tris.Length > 0)
        {
            var idx = new ushort[tris.Length];
            for (var i = 0; i < tris.Length; i++)
            {
                idx[i] = (ushort)tris[i];
            }
            fixed (ushort* p = idx)
            {
                indices = Rl.Rlgl.LoadVertexBufferElement(p, idx.Length * sizeof(ushort), false);
            }
        }
        Rl.Rlgl.DisableVertexArray();
        Version = mesh.Version;
    }

    /// <summary>Makes an empty streamed mesh of <paramref name="vertexCount"/> vertices drawn in order (particles).</summary>
    public void CreateStreamed(int vertexCount)
    {
        Release();
        Indexed = false;
        Create(new Vector3[vertexCount], new Vector2[vertexCount], new Vector3[vertexCount], new Vector4[vertexCount], dynamic: true);
        Rl.Rlgl.DisableVertexArray();
        subMeshes = [new SubMesh(0, vertexCount)];
    }

    /// <summary>Replaces the first vertices of a streamed mesh.</summary>
    public void Stream(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Vector4> col)
    {
        fixed (Vector3* p = pos)
        {
            Rl.Rlgl.UpdateVertexBuffer(positions, p, pos.Length * sizeof(Vector3), 0);
        }
        fixed (Vector2* p = uv)
        {
            Rl.Rlgl.UpdateVertexBuffer(uvs, p, uv.Length * sizeof(Vector2), 0);
        }
        fixed (Vector4* p = col)
        {
            Rl.Rlgl.UpdateVertexBuffer(colors, p, col.Length * sizeof(Vector4), 0);
        }
    }

    /// <summary>Draws a sub-mesh (or the first <paramref name="vertexCount"/> vertices of a streamed mesh), instanced when <paramref name="instances"/> &gt; 0.</summary>
    public void Draw(int subMesh, int instances, int vertexCount = -1)
    {
        Rl.Rlgl.EnableVertexArray(vao);
        var s = GetSubMesh(subMesh);
        var count = vertexCount >= 0 ? vertexCount : s.IndexCount;
        if (Indexed)
        {
            if (instances > 0)
            {
                Rl.Rlgl.DrawVertexArrayElementsInstanced(s.IndexStart, count, null, instances);
            }
            else
            {
                Rl.Rlgl.DrawVertexArrayElements(s.IndexStart, count, null);
            }
        }
        else if (instances > 0)
        {
            Rl.Rlgl.DrawVertexArrayInstanced(s.IndexStart, count, instances);
        }
        else
        {
            Rl.Rlgl.DrawVertexArray(s.IndexStart, count);
        }
    }

    public void Dispose() => Release();

    /// <summary>Points attributes 6 to 9 (the instance matrix) at <paramref name="buffer"/>.</summary>
    public void BindInstances(uint buffer)
    {
        Rl.Rlgl.EnableVertexArray(vao);
        if (buffer == instanceBuffer)
        {
            return;
        }
        instanceBuffer = buffer;
        Rl.Rlgl.EnableVertexBuffer(buffer);
        for (uint c = 0; c < 4; c++)
        {
            Rl.Rlgl.SetVertexAttribute(6 + c, 4, Float, false, 64, (int)(c * 16));
            Rl.Rlgl.EnableVertexAttribute(6 + c);
            Rl.Rlgl.SetVertexAttributeDivisor(6 + c, 1);
        }
    }

    private void Create(Vector3[] pos, Vector2[] uv, Vector3[] nrm, Vector4[] col, bool dynamic)
    {
        vao = Rl.Rlgl.LoadVertexArray();
        Rl.Rlgl.EnableVertexArray(vao);
        positions = Buffer(pos, 0, 3, dynamic);
        uvs = Buffer(uv, 1, 2, dynamic);
        normals = Buffer(nrm, 2, 3, dynamic);
        colors = Buffer(col, 3, 4, dynamic);
        instanceBuffer = 0;
    }

    private static uint Buffer<T>(T[] data, uint location, int components, bool dynamic) where T : unmanaged
    {
        uint id;
        fixed (T* p = data)
        {
            id = Rl.Rlgl.LoadVertexBuffer(p, Math.Max(1, data.Length) * sizeof(T), dynamic);
        }
        Rl.Rlgl.SetVertexAttribute(location, components, Float, false, 0, 0);
        Rl.Rlgl.EnableVertexAttribute(location);
        return id;
    }

    private void Release()
    {
        if (vao == 0)
        {
            return;
        }
        Rl.Rlgl.UnloadVertexArray(vao);
        Rl.Rlgl.UnloadVertexBuffer(positions);
        Rl.Rlgl.UnloadVertexBuffer(uvs);
        Rl.Rlgl.UnloadVertexBuffer(normals);
        Rl.Rlgl.UnloadVertexBuffer(colors);
        if (indices != 0)
        {
            Rl.Rlgl.UnloadVertexBuffer(indices);
        }
        vao = positions = uvs = normals = colors = indices = 0;
    }
}

/// <summary>A framebuffer with colour textures and a depth texture (either may be shared with another target).</summary>
internal sealed class GpuTarget : IDisposable
{
    private readonly bool ownsDepth;
    private readonly bool ownsColors = true;

    /// <summary>A framebuffer drawing into an existing colour texture, without depth.</summary>
    public GpuTarget(int width, int height, uint sharedColor)
    {
        Width = width;
        Height = height;
        ownsColors = false;
        Framebuffer = Rl.Rlgl.LoadFramebuffer();
        Colors = [sharedColor];
        Rl.Rlgl.FramebufferAttach(Framebuffer, sharedColor, Rl.FramebufferAttachType.ColorChannel0, Rl.FramebufferAttachTextureType.Texture2D, 0);
        Complete = Rl.Rlgl.FramebufferComplete(Framebuffer);
        Rl.Rlgl.DisableFramebuffer();
    }

    public GpuTarget(int width, int height, ReadOnlySpan<Rl.PixelFormat> colorFormats, uint sharedDepth = 0)
    {
        Width = width;
        Height = height;
        Framebuffer = Rl.Rlgl.LoadFramebuffer();
        Rl.Rlgl.EnableFramebuffer(Framebuffer);
        Colors = new uint[colorFormats.Length];
        for (var i = 0; i < colorFormats.Length; i++)
        {
            unsafe
            {
                Colors[i] = Rl.Rlgl.LoadTexture(null, width, height, colorFormats[i], 1);
            }
            Rl.Rlgl.FramebufferAttach(Framebuffer, Colors[i], Rl.FramebufferAttachType.ColorChannel0 + i, Rl.FramebufferAttachTextureType.Texture2D, 0);
        }
        ownsDepth = sharedDepth == 0;
        Depth = ownsDepth ? Rl.Rlgl.LoadTextureDepth(width, height, false) : sharedDepth;
        Rl.Rlgl.FramebufferAttach(Framebuffer, Depth, Rl.FramebufferAttachType.Depth, Rl.FramebufferAttachTextureType.Texture2D, 0);
        if (colorFormats.Length > 1)
        {
            // Attaching unbinds the framebuffer; the draw buffers belong to it, so bind it again.
            Rl.Rlgl.EnableFramebuffer(Framebuffer);
            Rl.Rlgl.ActiveDrawBuffers(colorFormats.Length);
        }
        Complete = Rl.Rlgl.FramebufferComplete(Framebuffer);
        Rl.Rlgl.DisableFramebuffer();
    }

    public int Width { get; }

    public int Height { get; }

    public uint Framebuffer { get; }

    public uint[] Colors { get; }

    public uint Depth { get; }

    public bool Complete { get; }

    public void Dispose()
    {
        Rl.Rlgl.UnloadFramebuffer(Framebuffer);
        if (ownsColors)
        {
            foreach (var c in Colors)
            {
                Rl.Rlgl.UnloadTexture(c);
            }
        }
        if (ownsDepth)
        {
            Rl.Rlgl.UnloadTexture(Depth);
        }
    }
}

/// <summary>
/// A camera's own buffers: the lit image (HDR colour and depth), and, made the first time a camera
/// needs it, the geometry buffer of the deferred path (albedo and specular, normal and receives-shadows,
/// world position, emission), which shares the lit image's depth. The after-lighting buffers draw into
/// the lit image without depth, so they can read the depth.
/// </summary>
internal sealed class CameraBuffers : IDisposable
{
    private GpuTarget? gbuffer;
    private GpuTarget? litWithoutDepth;

    public CameraBuffers(int width, int height)
    {
        Lit = new GpuTarget(width, height, [Rl.PixelFormat.UncompressedR16G16B16A16]);
    }

    public GpuTarget Lit { get; }

    public GpuTarget GBuffer => gbuffer ??= new GpuTarget(Width, Height,
        [Rl.PixelFormat.UncompressedR8G8B8A8, Rl.PixelFormat.UncompressedR8G8B8A8, Rl.PixelFormat.UncompressedR16G16B16A16, Rl.PixelFormat.UncompressedR16G16B16A16],
        Lit.Depth);

    public GpuTarget LitWithoutDepth => litWithoutDepth ??= new GpuTarget(Width, Height, Lit.Colors[0]);

    /// <summary>The frame that last drew with these buffers.</summary>
    public long LastUsedFrame { get; set; }

    /// <summary>Whether the geometry buffer has been made.</summary>
    public bool HasGBuffer => gbuffer is not null;

    public int Width => Lit.Width;

    public int Height => Lit.Height;

    public bool Complete => Lit.Complete && (gbuffer?.Complete ?? true) && (litWithoutDepth?.Complete ?? true);

    public uint Texture(BuiltinRenderTarget t) => t switch
    {
        BuiltinRenderTarget.GBufferAlbedo => GBuffer.Colors[0],
        BuiltinRenderTarget.GBufferNormal => GBuffer.Colors[1],
        BuiltinRenderTarget.GBufferPosition => GBuffer.Colors[2],
        BuiltinRenderTarget.GBufferEmission => GBuffer.Colors[3],
        BuiltinRenderTarget.CameraDepth => Lit.Depth,
        _ => Lit.Colors[0],
    };

    public void Dispose()
    {
        litWithoutDepth?.Dispose();
        gbuffer?.Dispose();
        Lit.Dispose();
    }
}

/// <summary>GPU copies of textures, uploaded again when their version changes.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly GpuCache<Texture2D, (uint Id, int Version)> textures = new(t => Rl.Rlgl.UnloadTexture(t.Id));

    public TextureCache()
    {
        var white = stackalloc byte[] { 255, 255, 255, 255 };
        White = Rl.Rlgl.LoadTexture(white, 1, 1, Rl.PixelFormat.UncompressedR8G8B8A8, 1);
    }

    public uint White { get; }

    public int Count => textures.Count;

    /// <summary>The texture's GPU copy, stamped as used in <paramref name="frame"/>.</summary>
    public uint Get(Texture2D t, long frame)
    {
        if (textures.TryGet(t, frame, out var entry))
        {
            if (entry.Version == t.Version)
            {
                return entry.Id;
            }
            fixed (byte* p = t.ReadPixels)
            {
                Rl.Rlgl.UpdateTexture(entry.Id, 0, 0, t.Width, t.Height, Rl.PixelFormat.UncompressedR8G8B8A8, p);
            }
            if (t.Filter == TextureFilter.Trilinear)
            {
                var mips = 1;
                Rl.Rlgl.GenTextureMipmaps(entry.Id, t.Width, t.Height, Rl.PixelFormat.UncompressedR8G8B8A8, &mips);
            }
            textures.Set(t, (entry.Id, t.Version), frame);
            return entry.Id;
        }
        uint id;
        fixed (byte* p = t.ReadPixels)
        {
            id = Rl.Rlgl.LoadTexture(p, t.Width, t.Height, Rl.PixelFormat.UncompressedR8G8B8A8, 1);
        }
        var filter = t.Filter switch
        {
            TextureFilter.Point => Rl.Rlgl.TEXTURE_FILTER_NEAREST,
            TextureFilter.Trilinear => Rl.Rlgl.TEXTURE_FILTER_MIP_LINEAR,
            _ => Rl.Rlgl.TEXTURE_FILTER_LINEAR,
        };
        if (t.Filter == TextureFilter.Trilinear)
        {
            var mips = 1;
            Rl.Rlgl.GenTextureMipmaps(id, t.Width, t.Height, Rl.PixelFormat.UncompressedR8G8B8A8, &mips);
        }
        Rl.Rlgl.TextureParameters(id, Rl.Rlgl.TEXTURE_MIN_FILTER, filter);
        Rl.Rlgl.TextureParameters(id, Rl.Rlgl.TEXTURE_MAG_FILTER, t.Filter == TextureFilter.Point ? Rl.Rlgl.TEXTURE_FILTER_NEAREST : Rl.Rlgl.TEXTURE_FILTER_LINEAR);
        var wrap = t.Wrap == TextureWrap.Repeat ? Rl.Rlgl.TEXTURE_WRAP_REPEAT : Rl.Rlgl.TEXTURE_WRAP_CLAMP;
        Rl.Rlgl.TextureParameters(id, Rl.Rlgl.TEXTURE_WRAP_S, wrap);
        Rl.Rlgl.TextureParameters(id, Rl.Rlgl.TEXTURE_WRAP_T, wrap);
        textures.Set(t, (id, t.Version), frame);
        return id;
    }

    /// <summary>Releases the copies no draw used since <paramref name="frame"/>.</summary>
    public void ReleaseUnusedSince(long frame) => textures.ReleaseUnusedSince(frame);

    public void Dispose()
    {
        textures.Clear();
        Rl.Rlgl.UnloadTexture(White);
    }
}
