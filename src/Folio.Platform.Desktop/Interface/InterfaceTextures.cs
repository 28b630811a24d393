using Raylib_cs;
using Texture2D = Folio.Platform.Rendering.Texture2D;
using TextureFilter = Folio.Platform.Rendering.TextureFilter;
using TextureWrap = Folio.Platform.Rendering.TextureWrap;

namespace Folio.Platform.Desktop.Interface;

/// <summary>GPU copies of the textures interface images show, uploaded again when their version changes.</summary>
internal sealed unsafe class InterfaceTextures : IDisposable
{
    private readonly Dictionary<Texture2D, (uint Id, int Version)> textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>One white pixel: plain rectangles and text draw with it.</summary>
    public uint White => Rlgl.GetTextureIdDefault();

    public uint Get(Texture2D texture)
    {
        if (textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                fixed (byte* pixels = texture.ReadPixels)
                {
                    Rlgl.UpdateTexture(entry.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
                }
                textures[texture] = (entry.Id, texture.Version);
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
        textures[texture] = (id, texture.Version);
        return id;
    }

    public void Dispose()
    {
        foreach (var (id, _) in textures.Values)
        {
            Rlgl.UnloadTexture(id);
        }
        textures.Clear();
    }
}
