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
    private int vertexCount;
    private int indexCount;

    // Upload scratch shared by every mesh (uploads happen on the drawing thread only), grown as needed.
    private static Vector3[] scratchPositions = [];
    private static Vector2[] scratchUvs = [];
    private static Vector3[] scratchNormals = [];
    private static Vector4[] scratchColors = [];
    private static ushort[] scratchIndices = [];

    public int Version { get; private set; } = -1;

    public bool Indexed { get; private set; }

    public int SubMeshCount => subMeshes.Length;

    public SubMesh GetSubMesh(int i) => subMeshes[Math.Min(i, subMeshes.Length - 1)];

    /// <summary>
    /// Sends the mesh's vertices and triangles. A mesh that changes every frame keeps its buffers and
    /// rewrites them while its sizes stay the same, and the vertices go from the mesh's own arrays where
    /// they fit, else through scratch arrays kept between uploads, so such uploads allocate nothing.
    /// </summary>
    public void Upload(Mesh mesh)
    {
        var n = mesh.VertexCount;
        var indexed = n <= ushort.MaxValue;
        var tris = mesh.Triangles;
        var count = indexed ? n : tris.Length;
        var pos = Attribute(mesh.Vertices, count, indexed, tris, Vector3.Zero, ref scratchPositions);
        var uv = Attribute(mesh.UV, count, indexed, tris, Vector2.Zero, ref scratchUvs);
        var nrm = Attribute(mesh.Normals, count, indexed, tris, Vector3.UnitY, ref scratchNormals);
        var col = Attribute(MemoryMarshal.Cast<Color, Vector4>(mesh.Colors), count, indexed, tris, Vector4.One, ref scratchColors);
        var indexCount = indexed ? tris.Length : 0;
        if (vao != 0 && count == vertexCount && indexed == Indexed && indexCount == this.indexCount)
        {
            Rewrite(positions, pos);
            Rewrite(uvs, uv);
            Rewrite(normals, nrm);
            Rewrite(colors, col);
        }
        else
        {
            Release();
            Indexed = indexed;
            vertexCount = count;
            this.indexCount = indexCount;
            Create(pos, uv, nrm, col, count, dynamic: false);
        }
        if (subMeshes.Length != Math.Max(1, mesh.SubMeshCount))
        {
            subMeshes = new SubMesh[Math.Max(1, mesh.SubMeshCount)];
        }
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            subMeshes[s] = mesh.GetSubMesh(s);
        }
        if (indexCount > 0)
        {
            UploadIndices(tris);
        }
        Rl.Rlgl.DisableVertexArray();
        Version = mesh.Version;
    }

    /// <summary>Makes an empty streamed mesh of <paramref name="vertexCount"/> vertices drawn in order (particles).</summary>
    public void CreateStreamed(int vertexCount)
    {
        Release();
        Indexed = false;
        this.vertexCount = vertexCount;
        indexCount = 0;
        Create([], [], [], [], vertexCount, dynamic: true);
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

    private void Create(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<Vector4> col, int count, bool dynamic)
    {
        vao = Rl.Rlgl.LoadVertexArray();
        Rl.Rlgl.EnableVertexArray(vao);
        positions = Buffer(pos, count, 0, 3, dynamic);
        uvs = Buffer(uv, count, 1, 2, dynamic);
        normals = Buffer(nrm, count, 2, 3, dynamic);
        colors = Buffer(col, count, 3, 4, dynamic);
        instanceBuffer = 0;
    }

    /// <summary>A buffer of <paramref name="count"/> values, filled from <paramref name="data"/> unless it is empty.</summary>
    private static uint Buffer<T>(ReadOnlySpan<T> data, int count, uint location, int components, bool dynamic) where T : unmanaged
    {
        uint id;
        fixed (T* p = data)
        {
            id = Rl.Rlgl.LoadVertexBuffer(data.IsEmpty ? null : p, Math.Max(1, count) * sizeof(T), dynamic);
        }
        Rl.Rlgl.SetVertexAttribute(location, components, Float, false, 0, 0);
        Rl.Rlgl.EnableVertexAttribute(location);
        return id;
    }

    private static void Rewrite<T>(uint buffer, ReadOnlySpan<T> data) where T : unmanaged
    {
        fixed (T* p = data)
        {
            Rl.Rlgl.UpdateVertexBuffer(buffer, p, data.Length * sizeof(T), 0);
        }
    }

    /// <summary>
    /// One attribute's values, vertex by vertex: the mesh's array itself when it has one value per vertex
    /// and needs no unrolling, else copied (unrolled by triangle corner, missing values filled) into scratch.
    /// </summary>
    private static ReadOnlySpan<T> Attribute<T>(ReadOnlySpan<T> source, int count, bool indexed, int[] tris, T missing, ref T[] scratch) where T : unmanaged
    {
        if (indexed && source.Length == count)
        {
            return source;
        }
        if (scratch.Length < count)
        {
            scratch = new T[count];
        }
        for (var i = 0; i < count; i++)
        {
            var src = indexed ? i : tris[i];
            scratch[i] = src < source.Length ? source[src] : missing;
        }
        return scratch.AsSpan(0, count);
    }

    private void UploadIndices(int[] tris)
    {
        if (scratchIndices.Length < tris.Length)
        {
            scratchIndices = new ushort[tris.Length];
        }
        for (var i = 0; i < tris.Length; i++)
        {
            scratchIndices[i] = (ushort)tris[i];
        }
        fixed (ushort* p = scratchIndices)
        {
            if (indices != 0)
            {
                // The element buffer belongs to the vertex array, so that is bound first.
                Rl.Rlgl.EnableVertexArray(vao);
                Rl.Rlgl.UpdateVertexBufferElements(indices, p, tris.Length * sizeof(ushort), 0);
            }
            else
            {
                Rl.Rlgl.EnableVertexArray(vao);
                indices = Rl.Rlgl.LoadVertexBufferElement(p, tris.Length * sizeof(ushort), false);
            }
        }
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
