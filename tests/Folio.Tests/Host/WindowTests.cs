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
        // The home menu: the sky background and the three book covers (green, blue, orange) are drawn.
        int green = 0, blue = 0, orange = 0, black = 0;
        for (var i = 0; i < image.Data.Length; i += 4)
        {
            var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            green += g > 130 && r < 60 && b > 90 && b < 150 ? 1 : 0;
            blue += b > 150 && r < 40 && g > 90 && g < 140 ? 1 : 0;
            orange += r > 200 && g > 130 && g < 180 && b < 40 ? 1 : 0;
            black += r == 0 && g == 0 && b == 0 ? 1 : 0;
        }
        Assert.Equal(0, black);
        Assert.All(new[] { green, blue, orange }, n => Assert.InRange(n, 640 * 360 / 200, 640 * 360 / 10));
    }
}
