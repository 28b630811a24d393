using Folio.Hosting;
using StbImageSharp;

namespace Folio.Tests.Host;

/// <summary>The real application in a real window: needs a display (CI runs it under xvfb-run).</summary>
[Trait("Category", "window")]
[Collection("app window")]
public class WindowTests
{
    [Fact]
    public void The_app_runs_frames_and_writes_a_screenshot_of_what_it_shows()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display: DISPLAY is not set (run under xvfb-run)");
        var folder = Directory.CreateTempSubdirectory("folio-window").FullName;
        var path = Path.Combine(folder, "home.png");
        using var output = new StringWriter();
        using var error = new StringWriter();

        var code = App.Run(["--frames", "5", "--screenshot", path, "--size", "640x360", "--mute"], output, error);

        Assert.True(code == 0, $"exit code {code}: {error}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Directory.Delete(folder, recursive: true);
        Assert.Equal((640, 360), (image.Width, image.Height));
        // The application starts with its intro: a picture with many colours (sky, logo, doodles) and no
        // black, so the renderer and the video both drew.
        var colours = new HashSet<int>();
        var black = 0;
        for (var i = 0; i < image.Data.Length; i += 4)
        {
            var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            colours.Add(((r >> 4) << 8) | ((g >> 4) << 4) | (b >> 4));
            black += r == 0 && g == 0 && b == 0 ? 1 : 0;
        }
        Assert.Equal(0, black);
        Assert.True(colours.Count >= 20, $"only {colours.Count} colours: the picture looks blank");
    }
}
