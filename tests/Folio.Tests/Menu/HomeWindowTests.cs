/*
 * Renders the home menu and a lesson through DesktopHost and judges the result from screenshots as
 * well as from component state. Open creates the window, Shot runs frames and reads back the last
 * one, and BusyMiddle measures how much of the picture's centre is covered. The tests invoke
 * buttons and controller methods directly instead of moving a pointer, so they do not depend on
 * where things lie at each window size.
 */
using Folio.Hosting;
using Folio.Platform.Desktop.Host;
using Folio.Platform.UI;
using Folio.menu;
using StbImageSharp;

namespace Folio.Tests.Menu;

/// <summary>
/// The home menu in a real window: the book buttons, the carousel with a book in the middle, the opening
/// book and a lesson. Needs a display (CI runs it under xvfb-run). Set FOLIO_SCREENSHOTS to a folder to
/// keep the pictures.
/// </summary>
[Trait("Category", "window")]
[Collection("app window")]
public sealed class HomeWindowTests : IDisposable
{
    /// <summary>
    /// Shot writes its pictures here, and Dispose releases the folder after the test.
    /// </summary>
    private readonly ScreenshotFolder folder = new("folio-home");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Skips the test when DISPLAY is unset or empty. A host that fails to open is an error
    /// instead, reported with its exit code. The caller owns the returned host and must dispose it.
    /// </summary>
    private DesktopHost Open(int width, int height)
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display: DISPLAY is not set (run under xvfb-run)");
        var options = new HostOptions { Width = width, Height = height, Mute = true };
        return DesktopHost.Open(options, AppScenes.Create(Repository.Content), Repository.Content, new Log(), Console.Error, out var code)
            ?? throw new InvalidOperationException($"the host did not open (exit code {code})");
    }

    /// <summary>
    /// Runs frames - 1 plain frames and captures the next, so 30 means 29 and then the picture. At
    /// least one frame runs even if the count is 0. Loading as RGBA gives the four bytes per pixel
    /// that BusyMiddle relies on.
    /// </summary>
    private ImageResult Shot(DesktopHost host, string name, int frames = 2)
    {
        for (var i = 0; i < frames - 1; i++)
        {
            host.RunFrame();
        }
        var path = folder.File(name);
        host.RunFrame(() => FrameCapture.WritePng(path));
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>The share of pixels in the middle fifth of the picture that are neither sky nor cream background.</summary>
    private static double BusyMiddle(ImageResult image)
    {
        // For a 1280 × 720 picture the loops cover x from 512 to 767 and y from 288 to 431, 36,864
        // pixels in all.
        int busy = 0, all = 0;
        for (var y = image.Height * 2 / 5; y < image.Height * 3 / 5; y++)
        {
            for (var x = image.Width * 2 / 5; x < image.Width * 3 / 5; x++)
            {
                var i = ((y * image.Width) + x) * 4;
                var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
                // A pixel counts as background only if all three channels are bright. A dark or
                // strongly coloured one fails at least one limit and counts as busy.
                var background = b > 200 && g > 200 && r > 150;
                busy += background ? 0 : 1;
                all++;
            }
        }
        return busy / (double)all;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_menu_shows_the_books_and_the_carousel_a_book_in_the_middle(int width, int height)
    {
        using var host = Open(width, height);
        var books = Shot(host, $"home-{width}x{height}", 30);
        Assert.True(BusyMiddle(books) > 0.3, "a book cover should stand in the middle of the menu");

        var home = host.Engine.Scenes.ActiveScene!;
        home.Find("Menu/SafeArea/Books/Book Earth and sky")!.GetComponent<Button>()!.OnClick.Invoke();
        // Ninety frames let the topic list appear and settle before the first page is expected in
        // the middle.
        var carousel = Shot(host, $"carousel-{width}x{height}", 90);
        var manager = home.Find("MenuController")!.GetComponent<NewMenuManager>()!;
        Assert.Same(manager.VerticalLayout!.GetChild(0).GetChild(0), manager.Swipe_Menu!.interactable);
        Assert.True(BusyMiddle(carousel) > 0.5, "the centred thumbnail should fill the middle of the screen");

        manager.Swipe_Menu.ClickBook();
        Shot(host, $"opening-{width}x{height}", 150);
        // Frames follow the clock: on a loaded machine 150 of them can outlast the 3 s opening.
        Assert.NotEqual(swipe_menu.BookState.Browsing, manager.Swipe_Menu.State);
    }

    [Fact]
    public void A_lesson_opened_from_the_carousel_draws_its_model_title_and_home_button()
    {
        using var host = Open(1280, 720);
        host.RunFrame();
        var home = host.Engine.Scenes.ActiveScene!;
        var manager = home.Find("MenuController")!.GetComponent<NewMenuManager>()!;
        home.Find("Menu/SafeArea/Books/Book Life sciences")!.GetComponent<Button>()!.OnClick.Invoke();
        for (var i = 0; i < 30; i++)
        {
            host.RunFrame();
        }
        // Calling ClickTopic directly goes to the lesson without playing the book's opening.
        manager.ClickTopic(new SceneField { m_SceneName = "heart" });
        // The scene change takes an unknown number of frames, so this polls for up to 600, with a
        // short sleep after each. ActiveScene may be null meanwhile. If the limit runs out, the
        // assertion below fails and shows the scene that was active.
        for (var i = 0; i < 600 && host.Engine.Scenes.ActiveScene?.Name != "heart"; i++)
        {
            host.RunFrame();
            Thread.Sleep(1);
        }
        Assert.Equal("heart", host.Engine.Scenes.ActiveScene?.Name);
        var lesson = Shot(host, "lesson-heart", 20);
        Assert.True(BusyMiddle(lesson) > 0.5, "the heart should fill the middle of the screen");
    }
}
