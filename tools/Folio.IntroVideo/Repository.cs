namespace Folio.IntroVideo;

internal static class Repository
{
    /// <summary>The folder holding Folio.slnx, searched upwards from the working folder and then from the tool's own.</summary>
    public static string Root()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Folio.slnx")))
                {
                    return dir.FullName;
                }
            }
        }
        throw new ToolProblem("run the tool inside the Folio repository (no Folio.slnx found above the working folder)");
    }
}
