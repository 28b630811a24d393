namespace Folio.Tests.Menu;

/// <summary>Where a window test writes its pictures: FOLIO_SCREENSHOTS if set (kept), else a temporary folder (removed).</summary>
internal sealed class ScreenshotFolder : IDisposable
{
    private readonly bool keep;

    public ScreenshotFolder(string name)
    {
        keep = Environment.GetEnvironmentVariable("FOLIO_SCREENSHOTS") is { Length: > 0 };
        Path = keep
            ? Directory.CreateDirectory(Environment.GetEnvironmentVariable("FOLIO_SCREENSHOTS")!).FullName
            : Directory.CreateTempSubdirectory(name).FullName;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name + ".png");

    public void Dispose()
    {
        if (!keep)
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}
