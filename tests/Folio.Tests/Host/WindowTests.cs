using Folio.Hosting;
using StbImageSharp;

namespace Folio.Tests.Host;

/// <summary>The real application in a real window: needs a display (CI runs it under xvfb-run).</summary>
[Trait("Category", "window")]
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
        // The home scene's name in white over the background: a good share of near-white pixels in the middle.
        var white = 0;
        var black = 0;
        for (var i = 0; i < image.Data.Length; i += 4)
        {
            var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            white += r > 230 && g > 230 && b > 230 ? 1 : 0;
            black += r == 0 && g == 0 && b == 0 ? 1 : 0;
        }
        Assert.Equal(0, black);
        Assert.InRange(white, 640 * 360 / 200, 640 * 360 / 5);
    }
}
