using System.Buffers.Binary;

namespace Folio.Platform.Desktop.Interface;

/// <summary>
/// Advance widths and line metrics read from a TrueType file, in ems. The rasteriser rounds advances to
/// whole pixels at each size; text is measured and placed with these exact ones instead, so it takes
/// the same room at every size and scale and never wraps differently on screen than it was measured.
/// </summary>
public sealed class FontMetrics
{
    private readonly float[] advances;
    private readonly bool[] drawn;

    private FontMetrics(float[] advances, bool[] drawn, float ascent, float descent)
    {
        this.advances = advances;
        this.drawn = drawn;
        Ascent = ascent;
        Descent = descent;
    }

    /// <summary>Height above the baseline, in ems.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline, in ems (positive).</summary>
    public float Descent { get; }

    /// <summary>The advance of <paramref name="codepoint"/> in ems; a character the interface fonts lack advances as '?'.</summary>
    public float Advance(int codepoint) => advances[Codepoints.GlyphIndex(codepoint)];

    /// <summary>Whether the font draws <paramref name="codepoint"/> with a glyph of its own (not blank, not '?').</summary>
    public bool Has(int codepoint) => Codepoints.Contains(codepoint) && drawn[Codepoints.GlyphIndex(codepoint)];

    /// <summary>Reads the metrics of the interface's characters (<see cref="Codepoints.All"/>) from a TrueType file's bytes.</summary>
    /// <exception cref="InvalidDataException">The file lacks a table the metrics come from, or a table is cut short.</exception>
    public static FontMetrics Read(ReadOnlySpan<byte> ttf, string where)
    {
        try
        {
            var head = Table(ttf, "head"u8, where);
            var hhea = Table(ttf, "hhea"u8, where);
            var hmtx = Table(ttf, "hmtx"u8, where);
            var cmap = Table(ttf, "cmap"u8, where);
            float unitsPerEm = U16(head, 18);
            var ascent = (short)U16(hhea, 4) / unitsPerEm;
            var descent = -(short)U16(hhea, 6) / unitsPerEm;
            var longMetrics = U16(hhea, 34);
            var map = UnicodeMap(cmap, where);
            var all = Codepoints.All;
            var advances = new float[all.Length];
            var drawn = new bool[all.Length];
            for (var i = 0; i < all.Length; i++)
            {
                var glyph = Lookup(map, all[i]);
                drawn[i] = glyph != 0;
                var metric = Math.Min(glyph, longMetrics - 1);
                advances[i] = U16(hmtx, metric * 4) / unitsPerEm;
            }
            return new FontMetrics(advances, drawn, ascent, descent);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new InvalidDataException($"{where}: a font table is cut short", e);
        }
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> ttf, ReadOnlySpan<byte> tag, string where)
    {
        var count = U16(ttf, 4);
        for (var i = 0; i < count; i++)
        {
            var record = ttf.Slice(12 + (i * 16), 16);
            if (record[..4].SequenceEqual(tag))
            {
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                return ttf.Slice(offset, length);
            }
        }
        throw new InvalidDataException($"{where}: no '{System.Text.Encoding.ASCII.GetString(tag)}' table; not a TrueType font");
    }

    /// <summary>The Unicode subtable of format 4 (the Basic Multilingual Plane), which every TrueType text font carries.</summary>
    private static ReadOnlySpan<byte> UnicodeMap(ReadOnlySpan<byte> cmap, string where)
    {
        var count = U16(cmap, 2);
        for (var i = 0; i < count; i++)
        {
            var platform = U16(cmap, 4 + (i * 8));
            var encoding = U16(cmap, 6 + (i * 8));
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(cmap[(8 + (i * 8))..]);
            var unicode = platform == 0 || (platform == 3 && encoding == 1);
            if (unicode && U16(cmap, offset) == 4)
            {
                return cmap[offset..];
            }
        }
        throw new InvalidDataException($"{where}: no Unicode character map of format 4");
    }

    private static int Lookup(ReadOnlySpan<byte> map, int codepoint)
    {
        var segments = U16(map, 6) / 2;
        const int ends = 14;
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var ranges = deltas + (segments * 2);
        for (var s = 0; s < segments; s++)
        {
            if (codepoint > U16(map, ends + (s * 2)))
            {
                continue;
            }
            var start = U16(map, starts + (s * 2));
            if (codepoint < start)
            {
                return 0;
            }
            var delta = U16(map, deltas + (s * 2));
            var rangeAt = ranges + (s * 2);
            var range = U16(map, rangeAt);
            if (range == 0)
            {
                return (codepoint + delta) & 0xFFFF;
            }
            var glyph = U16(map, rangeAt + range + ((codepoint - start) * 2));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));
}
