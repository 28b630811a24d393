/*
 * Checks that shader problems end in a message that names the shader or include, both when the
 * desktop host opens and when ShaderLibrary is used directly. The constructor copies the real
 * fonts and shaders to a temporary root, and the tests then delete or overwrite files there. Since
 * xUnit constructs the class anew for each case, damage done by one case does not reach the next
 * or the repository. Only the test that opens the host needs a display and is skipped without one.
 */
using Folio.Platform.Content;
using Folio.Platform.Desktop.Host;
using Folio.Platform.Rendering;

namespace Folio.Tests.Robustness;

/// <summary>Shader files that are missing, garbage or reach outside their folder.</summary>
[Trait("Category", "window")]
[Collection("app window")]
public sealed class ShaderFileTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("folio-shaders-").FullName;

    public ShaderFileTests()
    {
        foreach (var folder in new[] { "fonts", "shaders" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(Repository.Content, folder), "*", SearchOption.AllDirectories))
            {
                // The relative path keeps subfolders such as shaders/include, which the shader
                // names and includes depend on.
                var copy = Path.Combine(root, Path.GetRelativePath(Repository.Content, file));
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(file, copy);
            }
        }
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("shaders/include/common.glsl", null, "include 'common.glsl' is not in")]
    [InlineData("shaders/internal/composite.glsl", null, "no shader named 'internal/composite'")]
    [InlineData("shaders/internal/blit.glsl", "\u0001\u00ff garbage { }\n#vertex\n", "internal/blit.glsl: line 2: #vertex outside a #pass")]
    public void A_missing_or_garbage_internal_shader_is_one_line_and_a_clean_exit(string file, string? garbage, string said)
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display: DISPLAY is not set (run under xvfb-run)");
        var path = Path.Combine(root, file);
        if (garbage is null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllText(path, garbage);
        }
        var error = new StringWriter();

        var host = DesktopHost.Open(new HostOptions { Width = 320, Height = 240, Mute = true }, new CodeSceneSource().Add("empty", _ => { }), root, new Log(), error, out var code);

        Assert.Null(host);
        Assert.Equal(1, code);
        // Dropping empty entries removes the piece after the final line break, so Single counts
        // real lines.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("folio: cannot draw: ", line, StringComparison.Ordinal);
        Assert.True(line.Contains(said, StringComparison.Ordinal), line);
    }

    /// <summary>
    /// An absolute path, two that climb out and an empty name. From shaders/include,
    /// "sub/../../lit.glsl" goes down one folder and up two, to shaders/lit.glsl. That file exists
    /// in the copy, so it is refused for where it lies and not for being missing.
    /// </summary>
    [Theory]
    [InlineData("/etc/hostname")]
    [InlineData("../lit.glsl")]
    [InlineData("sub/../../lit.glsl")]
    [InlineData("")]
    public void An_include_outside_the_include_folder_is_refused(string include)
    {
        var library = new ShaderLibrary(Path.Combine(root, "shaders"));

        var e = Assert.Throws<ContentException>(() => library.Parse("probe", $"#include \"{include}\"\n#surface\n"));

        Assert.Contains("is not in", e.Problem, StringComparison.Ordinal);
        Assert.Null(ShaderLibrary.IncludePath(Path.Combine(root, "shaders", "include"), include));
    }

    [Fact]
    public void A_shader_that_cannot_be_found_is_named_in_the_log()
    {
        File.Delete(Path.Combine(root, "shaders", "lit.glsl"));
        var library = new ShaderLibrary(Path.Combine(root, "shaders"));
        // This lookup comes before Log is set, yet its message is expected in the log below, so
        // the library has to keep it until a log is there.
        var early = library.Find("unlit_missing");
        var log = new Log();
        library.Log = log;

        Assert.Null(early);
        Assert.Null(library.Find("lit"));
        Assert.Contains(log.Recent, line => line.Contains("no shader named 'unlit_missing'", StringComparison.Ordinal));
        Assert.Contains(log.Recent, line => line.Contains("lit.glsl", StringComparison.Ordinal) && line.Contains("no shader named 'lit'", StringComparison.Ordinal));
        // One missing shader must not stop others from being found.
        Assert.NotNull(library.Find("unlit"));
    }
}
