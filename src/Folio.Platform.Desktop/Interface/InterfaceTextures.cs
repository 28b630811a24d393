using Folio.Platform.Desktop.Rendering;
using Raylib_cs;
using Texture2D = Folio.Platform.Rendering.Texture2D;
using TextureFilter = Folio.Platform.Rendering.TextureFilter;
using TextureWrap = Folio.Platform.Rendering.TextureWrap;

namespace Folio.Platform.Desktop.Interface;

/// <summary>
/// GPU copies of the textures interface images show, uploaded again when their version changes. Each is
/// stamped with the last interface frame that drew it: after a scene goes, the next frame draws what stays
/// and the rest is released (the scene's images went with it); every <see cref="UnusedFrames"/> frames,
/// copies nothing drew for that long go too. One drawn again after that is uploaded again.
/// </summary>
internal sealed unsafe class InterfaceTextures : IDisposable
{
    public const int UnusedFrames = 600;

    private readonly GpuCache<Texture2D, (uint Id, int Version)> textures = new(t => Rlgl.UnloadTexture(t.Id));
    private long frame;
    private long releaseAt = -1;

    /// <summary>One white pixel: plain rectangles and text draw with it.</summary>
    public uint White => Rlgl.GetTextureIdDefault();

    public int Count => textures.Count;

    public uint Get(Texture2D texture)
    {
        if (textures.TryGet(texture, frame, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                fixed (byte* pixels = texture.ReadPixels)
                {
                    Rlgl.UpdateTexture(entry.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
                }
                textures.Set(texture, (entry.Id, texture.Version), frame);
            }
            return entry.Id;
        }
        uint id;
        fixed (byte* pixels = texture.ReadPixels)
        {
            id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        var filter = texture.Filter == TextureFilter.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, filter);
        var wrap = texture.Wrap == TextureWrap.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, wrap);
        textures.Set(texture, (id, texture.Version), frame);
        return id;
    }

    /// <summary>A scene went: what the next frame does not draw is released after it.</summary>
    public void SceneWent() => releaseAt = frame + 1;

    /// <summary>Ends an interface frame: releases what is no longer drawn.</summary>
    public void EndFrame()
    {
        if (releaseAt >= 0 && frame >= releaseAt)
        {
            releaseAt = -1;
            textures.ReleaseUnusedSince(frame);
        }
        else if (frame % UnusedFrames == 0)
        {
            textures.ReleaseUnusedSince(frame - UnusedFrames);
        }
        frame++;
    }

    public void Dispose() => textures.Clear();
}
