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
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Data.Length; i += 4)
        {
            colours.Add(image.Data[i] | (image.Data[i + 1] << 8) | (image.Data[i + 2] << 16));
        }
        Assert.DoesNotContain(0, colours);
    }
}
