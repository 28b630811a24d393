using Folio.Platform.Rendering;

namespace Folio.lessons.models;

/// <summary>Small pattern textures made in code for the lesson materials.</summary>
public static class Textures
{
    /// <summary>White diagonal hatch lines on clear, tiling (for overlays such as the frictionless water).</summary>
    public static Texture2D Hatch(int size = 64, int spacing = 16, int width = 3)
    {
        var t = new Texture2D(size, size, "hatch") { Wrap = TextureWrap.Repeat };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var on = (x + y) % spacing < width;
                t.SetPixel(x, y, 255, 255, 255, on ? (byte)255 : (byte)0);
            }
        }
        t.Apply();
        return t;
    }
}
