namespace Folio.Tests;

/// <summary>Where the repository and its content folder are, found upwards from the test binaries.</summary>
internal static class Repository
{
    public static string Root { get; } = FindRoot();

    public static string Content => Path.Combine(Root, "content");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Folio.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException($"no Folio.slnx above {AppContext.BaseDirectory}");
    }
}
