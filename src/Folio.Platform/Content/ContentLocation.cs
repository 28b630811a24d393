namespace Folio.Platform.Content;

/// <summary>
/// Finds the application's content folder: beside the program (a published folder) or in a folder above
/// it (a source checkout, where the program runs from its build output). The one place that knows where
/// content lives; everything else is handed the folder or a <see cref="ContentLibrary"/> of it.
/// </summary>
public static class ContentLocation
{
    public const string Name = "content";

    /// <summary>A folder a content folder always holds (the interface's fonts), which tells it from any other folder named so.</summary>
    public const string Marker = "fonts";

    /// <summary>The content folder at or above <paramref name="start"/> that holds <see cref="Marker"/>; null when there is none.</summary>
    public static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, Name);
            if (Directory.Exists(Path.Combine(candidate, Marker)))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>The content folder of the running program, found from its own folder; null when there is none.</summary>
    public static string? OfProgram() => Find(AppContext.BaseDirectory);

    /// <summary>The content folder of the running program, for tools and tests that cannot go on without it.</summary>
    /// <exception cref="DirectoryNotFoundException">There is none beside or above the program.</exception>
    public static string Require() => OfProgram() ?? throw new DirectoryNotFoundException(Missing());

    /// <summary>What to say when the program has no content folder.</summary>
    public static string Missing() => $"cannot find the '{Name}' folder with {Marker} beside or above {AppContext.BaseDirectory}";
}
