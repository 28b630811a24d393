namespace Folio.Hosting;

/// <summary>Finds the application's content folder: beside the program, or in a folder above it (a source checkout).</summary>
public static class ContentRoot
{
    public const string FolderName = "content";

    /// <summary>The content folder at or above <paramref name="start"/> that holds a fonts folder; null when there is none.</summary>
    public static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(Path.Combine(candidate, "fonts")))
            {
                return candidate;
            }
        }
        return null;
    }
}
