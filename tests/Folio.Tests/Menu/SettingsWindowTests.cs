/*
 * Opens the real desktop host on a display and checks what the settings do to an actual window.
 * One test opens the panel at several window shapes and interface sizes, then checks a captured
 * picture and the rectangles of its controls. The other switches fullscreen on and off through the
 * SettingsKeeper and compares screen sizes. Both attach a keeper with a temporary settings file
 * while the host opens, and run frames after each change before looking at the result.
 */
using Folio.Hosting;
using Folio.Platform.Desktop.Host;
using Folio.Platform.UI;
using Folio.widgets;
using Raylib_cs;
using StbImageSharp;

namespace Folio.Tests.Menu;

/// <summary>The settings panel drawn over the home screen. Needs a display; FOLIO_SCREENSHOTS keeps the pictures.</summary>
[Trait("Category", "window")]
[Collection("app window")]
public sealed class SettingsWindowTests : IDisposable
{
    private readonly ScreenshotFolder folder = new("folio-settings");
    /// <summary>
    /// Kept apart from the pictures, whose folder may outlive the test; this one is removed each
    /// time.
    /// </summary>
    private readonly string settings = Directory.CreateTempSubdirectory("folio-settings-window").FullName;

    public void Dispose()
    {
        folder.Dispose();
        Directory.Delete(settings, recursive: true);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(720, 1280, 1f)]
    [InlineData(1280, 720, 1.75f)]
    public void The_panel_stands_over_the_menu_with_every_control_on_the_screen(int width, int height, float size)
    {
        // Comes before the host is opened, so that a machine without a display skips the test
        // instead of failing it.
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display: DISPLAY is not set (run under xvfb-run)");
        var path = Path.Combine(settings, AppSettings.FileName);
        var options = new HostOptions
        {
            Width = width,
            Height = height,
            Mute = true,
            // Settings of its own, so the user's file neither shapes the picture nor takes the change.
            ConfigureEngine = engine => SettingsKeeper.Attach(engine, path, new UserSettings { InterfaceSize = size }),
        };
        // Open gives null when it cannot start, and the exit code then goes into the exception.
        // The using closes the window before Dispose deletes the settings folder.
        using var host = DesktopHost.Open(options, AppScenes.Create(Repository.Content), Repository.Content, new Log(), Console.Error, out var code)
            ?? throw new InvalidOperationException($"the host did not open (exit code {code})");
        for (var i = 0; i < 30; i++)
        {
            host.RunFrame();
        }
        var panel = host.Engine.Scenes.ActiveScene!.FindComponent<SettingsPanel>()!;
        panel.Open();
        // Gives the opened panel a few frames before its rectangles and pixels are read.
        for (var i = 0; i < 5; i++)
        {
            host.RunFrame();
        }
        // Size and scale are part of the name, as in settings-open-1280x720-175, so kept pictures
        // do not overwrite each other.
        var picture = folder.File($"settings-open-{width}x{height}-{size * 100:0}");
        host.RunFrame(() => FrameCapture.WritePng(picture));
        var image = ImageResult.FromMemory(File.ReadAllBytes(picture), ColorComponents.RedGreenBlueAlpha);

        // Beside the Close button: the panel's white card, not the menu behind it.
        var closeAt = ((RectTransform)panel.close!.Transform).GetWorldRect();
        // World rectangles measure y upwards from the bottom, picture rows count down from the
        // top. With a height of 720 and Close centred at y 620, the row is 720 - 1 - 620 = 99.
        var (x, y) = ((int)closeAt.X - 40, height - 1 - (int)(closeAt.Y + (closeAt.Height / 2)));
        // Four bytes a pixel, row after row: x 2, y 1 in a picture 1280 wide starts at (1280 + 2)
        // * 4 = 5128.
        var i0 = ((y * image.Width) + x) * 4;
        Assert.True(image.Data[i0] > 230 && image.Data[i0 + 1] > 230 && image.Data[i0 + 2] > 230, $"the panel's card should be beside Close at {x},{y}");
        Assert.True(panel.IsOpen);
        var box = ((RectTransform)panel.panel!.Transform.Find("Box")!).GetWorldRect();
        // Each control must lie within the card, and the last check puts the card within the
        // window; together they keep the controls on the screen.
        foreach (var control in panel.panel.GetComponentsInChildren<Selectable>())
        {
            var rect = ((RectTransform)control.Transform).GetWorldRect();
            Assert.True(rect.X >= box.X && rect.XMax <= box.XMax && rect.Y >= box.Y && rect.YMax <= box.YMax, $"{control.SceneObject.Name} at {rect} should lie on the card {box}");
        }
        Assert.True(box.X >= 0 && box.Y >= 0 && box.XMax <= width && box.YMax <= height, $"the card {box} should fit the {width}x{height} window");
    }

    [Fact]
    public void The_fullscreen_setting_fills_the_screen_and_gives_the_window_back()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display: DISPLAY is not set (run under xvfb-run)");
        var path = Path.Combine(settings, AppSettings.FileName);
        // Filled in by the ConfigureEngine callback, so it can be used only once the host has
        // opened.
        SettingsKeeper? keeper = null;
        var options = new HostOptions { Width = 640, Height = 360, Mute = true, ConfigureEngine = engine => keeper = SettingsKeeper.Attach(engine, path, new UserSettings()) };
        using var host = DesktopHost.Open(options, AppScenes.Create(Repository.Content), Repository.Content, new Log(), Console.Error, out var code)
            ?? throw new InvalidOperationException($"the host did not open (exit code {code})");
        host.RunFrame();
        // Raylib can answer questions about monitors only once a window exists.
        var monitor = Raylib.GetCurrentMonitor();
        var screen = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        // With equal sizes the comparisons below would pass even if nothing had changed.
        Assert.SkipWhen(screen == (640, 360), "the screen is the window's size: nothing to fill");

        keeper!.Change(keeper.Current with { Fullscreen = true });
        // A window changes size over several frames, so the new size is not expected at once.
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame();
        }
        Assert.Equal(screen, (host.Engine.Input.ScreenWidth, host.Engine.Input.ScreenHeight));

        keeper.Change(keeper.Current with { Fullscreen = false });
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame();
        }
        Assert.Equal((640, 360), (host.Engine.Input.ScreenWidth, host.Engine.Input.ScreenHeight));
        Assert.False(UserSettings.Read(path, new Log()).Fullscreen);
    }
}
