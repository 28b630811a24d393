using Folio.Hosting;
using Folio.Platform.Desktop.Host;
using Folio.widgets;
using StbImageSharp;

namespace Folio.Tests.Menu;

/// <summary>The settings panel drawn over the home screen. Needs a display; FOLIO_SCREENSHOTS keeps the picture.</summary>
[Trait("Category", "window")]
[Collection("app window")]
public sealed class SettingsWindowTests : IDisposable
{
    private readonly ScreenshotFolder folder = new("folio-settings");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_panel_stands_over_the_menu_with_its_controls()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display: DISPLAY is not set (run under xvfb-run)");
        var options = new HostOptions { Width = 1280, Height = 720, Mute = true };
        using var host = DesktopHost.Open(options, AppScenes.Create(Repository.Content), Repository.Content, new Log(), Console.Error, out var code)
            ?? throw new InvalidOperationException($"the host did not open (exit code {code})");
        for (var i = 0; i < 30; i++)
        {
            host.RunFrame();
        }
        var panel = host.Engine.Scenes.ActiveScene!.FindComponent<SettingsPanel>()!;
        panel.Open();
        for (var i = 0; i < 5; i++)
        {
            host.RunFrame();
        }
        var path = folder.File("settings-open");
        host.RunFrame(() => FrameCapture.WritePng(path));
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

        // Left of the Close button, low in the middle: the panel's white card, not the menu behind it.
        var i0 = ((566 * image.Width) + 420) * 4;
        Assert.True(image.Data[i0] > 230 && image.Data[i0 + 1] > 230 && image.Data[i0 + 2] > 230, "the panel's card should fill the middle");
        Assert.True(panel.IsOpen);
    }
}
