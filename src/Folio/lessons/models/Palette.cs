using Folio.Platform.Rendering;

namespace Folio.lessons.models;

/// <summary>
/// The lesson colours: the eight colour-blind-safe hues with greys, and their light (half white) and
/// dark (half black) mixes.
/// </summary>
public static class Palette
{
    public static readonly Color BLK = Color.FromHex("#000000");
    public static readonly Color ORA = Color.FromHex("#E69F00");
    public static readonly Color SKY = Color.FromHex("#56B4E9");
    public static readonly Color GRN = Color.FromHex("#009E73");
    public static readonly Color YEL = Color.FromHex("#F0E442");
    public static readonly Color BLU = Color.FromHex("#0072B2");
    public static readonly Color VER = Color.FromHex("#D55E00");
    public static readonly Color PUR = Color.FromHex("#CC79A7");
    public static readonly Color WHT = Color.FromHex("#FFFFFF");
    public static readonly Color LGR = Color.FromHex("#D9D9D9");
    public static readonly Color MGR = Color.FromHex("#8C8C8C");
    public static readonly Color DGR = Color.FromHex("#404040");

    /// <summary>Mixed half and half with white (the "-l" colours).</summary>
    public static Color Light(Color c) => Color.Lerp(c, WHT, 0.5f);

    /// <summary>Mixed half and half with black (the "-d" colours).</summary>
    public static Color Dark(Color c) => Color.Lerp(c, BLK, 0.5f);
}
