using Folio.Hosting;
using Folio.Platform.Desktop.Host;
using Folio.Platform.UI;
using Folio.menu;
using Folio.scenes;
using StbImageSharp;

namespace Folio.Tests.Menu;

/// <summary>
/// The list menu in a real portrait window: a book's topics as a column of thumbnails on the glass panel.
/// Needs a display (CI runs it under xvfb-run). Set FOLIO_SCREENSHOTS to a folder to keep the picture.
/// </summary>
[Trait("Category", "window")]
[Collection("app window")]
public sealed class ListWindowTests : IDisposable
{
    private readonly ScreenshotFolder folder = new("folio-list");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_book_shows_its_topics_as_a_column_of_thumbnails_in_portrait()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display: DISPLAY is not set (run under xvfb-run)");
        var options = new HostOptions { Width = 720, Height = 1280, Mute = true };
        using var host = DesktopHost.Open(options, AppScenes.Create(Repository.Content, HomeMenu.List), Repository.Content, new Log(), Console.Error, out var code)
            ?? throw new InvalidOperationException($"the host did not open (exit code {code})");
        host.RunFrame();
        var home = host.Engine.Scenes.ActiveScene!;
        var manager = home.GetRootObjects()[^2].GetComponent<MenuManager>()!;
        home.Find("Menu/SafeArea/Books/Book Earth and sky")!.GetComponent<Button>()!.OnClick.Invoke();
        for (var i = 0; i < 90; i++)
        {
            host.RunFrame();
        }
        var path = folder.File("list-720x1280");
        host.RunFrame(() => FrameCapture.WritePng(path));
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

        Assert.Equal((720, 1280), (image.Width, image.Height));
        Assert.True(manager.TopicCanvas!.ActiveSelf);
        // The top item is the book's last playable topic, the volcano, whose thumbnail has a dark title band.
        var top = (RectTransform)manager.VerticalLayout!.GetChild(0);
        var band = top.GetWorldRect();
        Assert.True(DarkShare(image, band.X + (band.Width * 0.2f), band.Y + (band.Height * 0.02f), band.Width * 0.6f, band.Height * 0.1f) > 0.8,
            "the top thumbnail's dark title band should show at the foot of the first item");
        Assert.InRange(band.Width, 330, 350);
        Assert.InRange(band.X + (band.Width / 2), 355, 365);
    }

    [Fact]
    public void A_landscape_window_turns_upright_for_the_list_and_draws_the_menu_and_a_lesson_at_its_new_size()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display: DISPLAY is not set (run under xvfb-run)");
        var options = new HostOptions { Width = 1280, Height = 720, Mute = true };
        using var host = DesktopHost.Open(options, AppScenes.Create(Repository.Content, HomeMenu.List), Repository.Content, new Log(), Console.Error, out var code)
            ?? throw new InvalidOperationException($"the host did not open (exit code {code})");
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame();
        }
        var menuPath = folder.File("turned-menu");
        host.RunFrame(() => FrameCapture.WritePng(menuPath));
        var menu = ImageResult.FromMemory(File.ReadAllBytes(menuPath), ColorComponents.RedGreenBlueAlpha);
        Assert.True(menu.Height > menu.Width, $"the window should stand upright, not {menu.Width}x{menu.Height}");
        // An undrawn band is near black; the menu's own covers and buttons are not.
        Assert.True(DarkShare(menu, 0, 0, menu.Width, menu.Height, darkest: 3 * 50) < 0.1, "the menu should fill the turned window, with no dark band left over");

        var home = host.Engine.Scenes.ActiveScene!;
        home.GetRootObjects()[^2].GetComponent<MenuManager>()!.ClickTopic(new SceneField { m_SceneName = "heart" });
        for (var i = 0; i < 900 && host.Engine.Scenes.ActiveScene?.Name != "heart"; i++)
        {
            host.RunFrame();
            Thread.Sleep(1);
        }
        Assert.Equal("heart", host.Engine.Scenes.ActiveScene?.Name);
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame();
        }
        var lessonPath = folder.File("turned-lesson");
        host.RunFrame(() => FrameCapture.WritePng(lessonPath));
        var lesson = ImageResult.FromMemory(File.ReadAllBytes(lessonPath), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((menu.Width, menu.Height), (lesson.Width, lesson.Height));
        Assert.True(DarkShare(lesson, 0, lesson.Height * 0.9f, lesson.Width, lesson.Height * 0.1f) < 0.5, "the lesson's sky should reach the top of the turned window");
    }

    /// <summary>The share of pixels in a rectangle (window pixels, origin bottom-left) darker than <paramref name="darkest"/> (summed channels).</summary>
    private static double DarkShare(ImageResult image, float x, float y, float width, float height, int darkest = 3 * 110)
    {
        int dark = 0, all = 0;
        for (var py = (int)y; py < (int)(y + height); py++)
        {
            for (var px = (int)x; px < (int)(x + width); px++)
            {
                var i = ((((image.Height - 1) - py) * image.Width) + px) * 4;
                dark += image.Data[i] + image.Data[i + 1] + image.Data[i + 2] < darkest ? 1 : 0;
                all++;
            }
        }
        return dark / (double)Math.Max(1, all);
    }
}
