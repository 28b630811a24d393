using Folio.Platform.UI;

namespace Folio.Platform.Desktop.Interface;

/// <summary>
/// The interface's typefaces, one per style, from the content's fonts folder. The regular face is read
/// at once; the others the first time a label uses them (one that cannot be read is replaced by the
/// regular face, with a log line). Every text uses this family; a label that names another font is
/// drawn in it too, and the first such name is logged.
/// </summary>
public sealed class InterfaceFonts : IDisposable
{
    public const string Family = "NotoSans";

    private static readonly string[] StyleNames = ["Regular", "Bold", "Italic", "BoldItalic"];

    private readonly string folder;
    private readonly FontFace?[] faces = new FontFace?[StyleNames.Length];
    private readonly Log log;
    private readonly HashSet<string> unknownNames = new(StringComparer.Ordinal);

    /// <exception cref="IOException">The regular face is missing or unreadable; the message names it.</exception>
    /// <exception cref="InvalidDataException">The regular face is not a TrueType font.</exception>
    public InterfaceFonts(string fontsFolder, Log log)
    {
        folder = fontsFolder;
        this.log = log;
        faces[0] = Open(0);
    }

    /// <summary>The face of <paramref name="style"/>; a font name other than the family's is noted once in the log.</summary>
    public FontFace Face(FontStyle style, string? name = null)
    {
        if (name is not null && !name.StartsWith(Family, StringComparison.OrdinalIgnoreCase) && unknownNames.Add(name))
        {
            log.Warning($"interface: font '{name}' is not shipped; drawing in {Family}");
        }
        var index = (int)style;
        if ((uint)index >= (uint)faces.Length)
        {
            index = 0;
        }
        return faces[index] ??= OpenOrRegular(index);
    }

    /// <summary>Makes the glyphs labels asked for, in every face, before they are drawn.</summary>
    public void Rasterise()
    {
        foreach (var face in faces)
        {
            face?.Rasterise();
        }
    }

    private FontFace OpenOrRegular(int index)
    {
        try
        {
            return Open(index);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Warning($"interface: {e.Message}; drawing {StyleNames[index]} text in {StyleNames[0]}");
            return faces[0]!;
        }
    }

    private FontFace Open(int index)
    {
        var path = Path.Combine(folder, $"{Family}-{StyleNames[index]}.ttf");
        try
        {
            return new FontFace(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new IOException($"interface font missing: {path}", e);
        }
    }

    public void Dispose()
    {
        foreach (var face in faces)
        {
            face?.Dispose();
        }
    }
}
