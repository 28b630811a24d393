namespace Folio.Tests.Lessons;

/// <summary>
/// A content folder of its own for a test that changes content files: the scene list and the catalogue
/// are real copies, everything else links to the repository's content.
/// </summary>
internal sealed class ContentFolderCopy : IDisposable
{
    private static readonly string[] Copied = ["scenes", "data"];

    public ContentFolderCopy()
    {
        Root = Directory.CreateTempSubdirectory("folio-content").FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(Repository.Content))
        {
            var name = Path.GetFileName(entry);
            var target = Path.Combine(Root, name);
            if (Array.IndexOf(Copied, name) < 0)
            {
                Directory.CreateSymbolicLink(target, entry);
                continue;
            }
            Directory.CreateDirectory(target);
            foreach (var file in Directory.EnumerateFiles(entry))
            {
                File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
            }
        }
    }

    public string Root { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
