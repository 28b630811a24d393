using Raylib_cs;

namespace Folio.Platform.Desktop.Interface;

/// <summary>
/// A face's glyphs rasterised at one size, holding only the characters asked for: labels ask for theirs
/// when they are laid out, and <see cref="Rasterise"/> remakes the atlas with the new ones before they
/// are drawn. Small sizes take all of ASCII at once, as body text soon needs it; large ones (titles)
/// only what they show, since each large glyph is costly to make.
/// </summary>
public sealed unsafe class GlyphRaster : IDisposable
{
    /// <summary>Sizes up to this take all of printable ASCII with their first glyphs.</summary>
    public const int SmallSize = 40;

    /// <summary>Empty pixels around each glyph in the atlas, so filtering never reads a neighbour.</summary>
    private const int Padding = 4;

    private readonly byte[] fontFile;
    private readonly bool[] loaded = new bool[Codepoints.All.Length];
    private readonly bool[] wanted = new bool[Codepoints.All.Length];
    private bool pending;
    private bool hasFont;

    internal GlyphRaster(byte[] fontFile, int size, string where)
    {
        this.fontFile = fontFile;
        Size = size;
        Where = where;
        Want('?');
        if (size <= SmallSize)
        {
            for (var c = 0x20; c <= 0x7E; c++)
            {
                Want(c);
            }
        }
    }

    /// <summary>The size, as raylib counts sizes: the height from descent to ascent, in pixels.</summary>
    public int Size { get; }

    public string Where { get; }

    /// <summary>The atlas and glyph rectangles; remade by <see cref="Rasterise"/>.</summary>
    public Font Font { get; private set; }

    /// <summary>True when glyphs were asked for that the atlas lacks.</summary>
    public bool NeedsRasterising => pending;

    /// <summary>Characters in the atlas.</summary>
    public int GlyphCount => Font.GlyphCount;

    /// <summary>Asks for <paramref name="codepoint"/> (one the fonts lack stands for '?').</summary>
    public void Want(int codepoint)
    {
        var index = Codepoints.GlyphIndex(codepoint);
        if (!wanted[index])
        {
            wanted[index] = true;
            pending |= !loaded[index];
        }
    }

    /// <summary>Remakes the atlas with every character asked for so far.</summary>
    /// <exception cref="InvalidDataException">The font file cannot be rasterised.</exception>
    public void Rasterise()
    {
        if (!pending)
        {
            return;
        }
        var all = Codepoints.All;
        var count = 0;
        for (var i = 0; i < all.Length; i++)
        {
            count += wanted[i] ? 1 : 0;
        }
        var points = new int[count];
        count = 0;
        for (var i = 0; i < all.Length; i++)
        {
            if (wanted[i])
            {
                points[count++] = all[i];
                loaded[i] = true;
            }
        }
        GlyphInfo* glyphs;
        fixed (byte* bytes = fontFile)
        fixed (int* codepoints = points)
        {
            glyphs = Raylib.LoadFontData(bytes, fontFile.Length, Size, codepoints, points.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            throw new InvalidDataException($"{Where}: the font cannot be rasterised at {Size} px");
        }
        // The atlas guesses its size from the glyph size; for a few large glyphs its guess is too tight,
        // so it is given a taller one and packs with the skyline packer.
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, points.Length, (Size * 3 / 2) + (2 * Padding), Padding, 1);
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = points.Length,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        if (hasFont)
        {
            Raylib.UnloadFont(Font);
        }
        Font = font;
        hasFont = true;
        pending = false;
    }

    public void Dispose()
    {
        if (hasFont)
        {
            Raylib.UnloadFont(Font);
            hasFont = false;
        }
    }
}
