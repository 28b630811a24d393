namespace Folio.Platform.Desktop.Interface;

/// <summary>
/// The characters the interface fonts carry: ASCII, Latin-1 Supplement and Latin Extended-A (the accented
/// letters of European languages), the comma-below letters of Romanian, and common punctuation.
/// Anything else is drawn as '?'.
/// </summary>
public static class Codepoints
{
    private static readonly int[] Extra =
    [
        0x0218, 0x0219, 0x021A, 0x021B,
        0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A,
        0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212,
    ];

    private static readonly int[] Table = BuildTable(out All, out Fallback);

    /// <summary>Every character loaded, in glyph order.</summary>
    public static readonly int[] All;

    private static readonly int Fallback;

    /// <summary>The glyph index of <paramref name="codepoint"/>, or that of '?' when the fonts lack it.</summary>
    public static int GlyphIndex(int codepoint) =>
        (uint)codepoint < (uint)Table.Length && Table[codepoint] >= 0 ? Table[codepoint] : Fallback;

    public static bool Contains(int codepoint) => (uint)codepoint < (uint)Table.Length && Table[codepoint] >= 0;

    private static int[] BuildTable(out int[] all, out int fallback)
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }
        for (var c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }
        list.AddRange(Extra);
        all = [.. list];
        var table = new int[all[^1] + 1];
        Array.Fill(table, -1);
        for (var i = 0; i < all.Length; i++)
        {
            table[all[i]] = i;
        }
        fallback = table['?'];
        return table;
    }
}
