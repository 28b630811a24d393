using Folio.Platform.Desktop.Rendering;
using Raylib_cs;
using Texture2D = Folio.Platform.Rendering.Texture2D;
using TextureFilter = Folio.Platform.Rendering.TextureFilter;
using TextureWrap = Folio.Platform.Rendering.TextureWrap;

namespace Folio.Platform.Desktop.Interface;

/// <summary>
/// GPU copies of the textures interface images show, uploaded again when their version changes. Lessons
/// load their pictures anew on each visit, so copies are let go: those a draw after a scene went did not
/// use, and any no draw used for <see cref="UnusedDraws"/> draws. Kept, they would hold every picture ever shown.
/// </summary>
internal sealed unsafe class InterfaceTextures : IDisposable
{
    /// <summary>Draws after which a texture nothing showed is let go: ten seconds at 60 frames a second, as for labels.</summary>
    public const int UnusedDraws = 600;

    private readonly GpuCache<Texture2D, (uint Id, int Version)> textures = new(t => Rlgl.UnloadTexture(t.Id));
    private long draw;

    /// <summary>One white pixel: plain rectangles and text draw with it.</summary>
    public uint White => Rlgl.GetTextureIdDefault();

    public int Count => textures.Count;

    public uint Get(Texture2D texture)
    {
        if (textures.TryGet(texture, draw, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                fixed (byte* pixels = texture.ReadPixels)
                {
                    Rlgl.UpdateTexture(entry.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
                }
                textures.Set(texture, (entry.Id, texture.Version), draw);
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
        textures.Set(texture, (id, texture.Version), draw);
        return id;
    }

    /// <summary>Releases the copies the current draw did not use.</summary>
    public void ReleaseUnusedThisDraw() => textures.ReleaseUnusedSince(draw);

    /// <summary>Ends a draw of the interface; the copies no draw used for <see cref="UnusedDraws"/> draws go.</summary>
    public void EndDraw()
    {
        draw++;
        if (draw % UnusedDraws == 0)
        {
            textures.ReleaseUnusedSince(draw - UnusedDraws);
        }
    }

    public void Dispose() => textures.Clear();
}
