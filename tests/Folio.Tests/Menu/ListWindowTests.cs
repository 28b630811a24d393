/*
 * Opens the list menu in a real desktop window, portrait and landscape, and checks both the layout
 * in the scene and the pixels of a saved picture. Each test opens a host, presses a book button,
 * runs frames until the list has settled, and then writes a screenshot and reads it back.
 * DarkShare judges areas of the picture and TilesInView counts the thumbnails on show. Both work
 * in window coordinates with the origin at the bottom left, so world rectangles can be passed on
 * as they are. The landscape test goes on to open a lesson in the same window.
 */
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
        // Open gives null when no window comes up, and the exception then carries the exit code.
        using var host = DesktopHost.Open(options, AppScenes.Create(Repository.Content, HomeMenu.List), Repository.Content, new Log(), Console.Error, out var code)
            ?? throw new InvalidOperationException($"the host did not open (exit code {code})");
        host.RunFrame();
        var home = host.Engine.Scenes.ActiveScene!;
        // The controller is found by its place, second from the end of the root objects, so adding
        // or moving a root object of the home scene breaks this lookup.
        var manager = home.GetRootObjects()[^2].GetComponent<MenuManager>()!;
        home.Find("Menu/SafeArea/Books/Book Earth and sky")!.GetComponent<Button>()!.OnClick.Invoke();
        for (var i = 0; i < 90; i++)
        {
            host.RunFrame();
        }
        var path = folder.File("list-720x1280");
        // The picture is written from a callback passed to the frame, so it shows the list as it
        // stands after the 90 frames above.
        host.RunFrame(() => FrameCapture.WritePng(path));
        // Four channels are asked for because DarkShare steps through the data four bytes per
        // pixel.
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

        Assert.Equal((720, 1280), (image.Width, image.Height));
        Assert.True(manager.TopicCanvas!.ActiveSelf);
        // The top item is the book's last playable topic, the volcano, whose thumbnail has a dark title band.
        var top = (RectTransform)manager.VerticalLayout!.GetChild(0);
        var band = top.GetWorldRect();
        // Samples the middle 60 % of the width, from 2 % to 12 % of the height above the foot. For
        // a tile 300 wide and high that is 180 by 30 pixels, starting 60 from the left and 6 from
        // the bottom.
        Assert.True(DarkShare(image, band.X + (band.Width * 0.2f), band.Y + (band.Height * 0.02f), band.Width * 0.6f, band.Height * 0.1f) > 0.8,
            "the top thumbnail's dark title band should show at the foot of the first item");
        var side = manager.VerticalLayout.SceneObject.GetComponent<ListTiles>()!.Side;
        Assert.Equal(side, band.Width, 1f);
        // The middle of a window 720 wide is 360, with 5 pixels allowed on either side.
        Assert.InRange(band.X + (band.Width / 2), 355, 365);
        Assert.InRange(TilesInView(manager), 4, 6);
    }

    /// <summary>How many thumbnails the list's viewport shows whole, or more than half of.</summary>
    private static int TilesInView(MenuManager manager)
    {
        var viewport = manager.scroll!.Viewport!.GetWorldRect();
        var count = 0;
        foreach (var item in manager.TopicList)
        {
            var rect = ((RectTransform)item.Transform).GetWorldRect();
            // The height of the overlap between item and viewport. It is negative for an item
            // wholly outside, which is therefore not counted; exactly half does not count either.
            var shown = MathF.Min(rect.YMax, viewport.YMax) - MathF.Max(rect.Y, viewport.Y);
            count += shown > rect.Height / 2 ? 1 : 0;
        }
        return count;
    }

    [Fact]
    public void On_a_landscape_screen_the_list_keeps_the_window_and_lays_out_in_it_readable_then_a_lesson_opens()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display: DISPLAY is not set (run under xvfb-run)");
        var options = new HostOptions { Width = 1280, Height = 720, Mute = true };
        using var host = DesktopHost.Open(options, AppScenes.Create(Repository.Content, HomeMenu.List), Repository.Content, new Log(), Console.Error, out var code)
            ?? throw new InvalidOperationException($"the host did not open (exit code {code})");
        host.RunFrame();
        var home = host.Engine.Scenes.ActiveScene!;
        var manager = home.GetRootObjects()[^2].GetComponent<MenuManager>()!;
        home.Find("Menu/SafeArea/Books/Book Life sciences")!.GetComponent<Button>()!.OnClick.Invoke();
        for (var i = 0; i < 90; i++)
        {
            host.RunFrame();
        }
        var menuPath = folder.File("list-1280x720");
        host.RunFrame(() => FrameCapture.WritePng(menuPath));
        var menu = ImageResult.FromMemory(File.ReadAllBytes(menuPath), ColorComponents.RedGreenBlueAlpha);

        // A tall strip on this screen would be too small to read: the window stays as it is.
        Assert.Equal((1280, 720), (menu.Width, menu.Height));
        // The limit of 150 is lower than the default 330, so only nearly black pixels count, and
        // they must stay under a tenth of the window.
        Assert.True(DarkShare(menu, 0, 0, menu.Width, menu.Height, darkest: 3 * 50) < 0.1, "the menu should fill the window, with no dark band left over");
        Assert.InRange(manager.TopicCanvas!.GetComponent<Canvas>()!.ScaleFactor, 0.9f, 1.1f);
        Assert.InRange(TilesInView(manager), 4, 6);
        // The title, the back button and the hint stand clear of the glass panel.
        var glass = ((RectTransform)manager.glassPanel!.Transform).GetWorldRect();
        foreach (var name in new[] { "Topics/SafeArea/Header/TopicTitle", "Topics/SafeArea/Header/Back", "Topics/SafeArea/GlassPanel/Hint" })
        {
            var rect = ((RectTransform)home.Find(name)!.Transform).GetWorldRect();
            // Standing clear means that the right edge ends at or before the left edge of the
            // glass; touching is allowed.
            Assert.True(rect.XMax <= glass.X, $"{name} ({rect}) overlaps the glass panel ({glass})");
        }
        var top = ((RectTransform)manager.TopicList[0].Transform).GetWorldRect();
        Assert.True(DarkShare(menu, top.X + (top.Width * 0.2f), top.Y + (top.Height * 0.02f), top.Width * 0.6f, top.Height * 0.1f) > 0.8,
            "the top thumbnail's dark title band should show at the foot of the first item");

        // Opens the lesson through the controller, without a tap on an item.
        manager.ClickTopic(new SceneField { m_SceneName = "heart" });
        // Ends as soon as the lesson is active, or after 900 frames. The short sleep gives the
        // load real time to finish, and the check after the loop reports one that did not.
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
        var lessonPath = folder.File("list-lesson");
        host.RunFrame(() => FrameCapture.WritePng(lessonPath));
        var lesson = ImageResult.FromMemory(File.ReadAllBytes(lessonPath), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1280, 720), (lesson.Width, lesson.Height));
        // With the origin at the bottom, starting at 90 % of the height selects the top tenth:
        // rows 648 to 720 of this window.
        Assert.True(DarkShare(lesson, 0, lesson.Height * 0.9f, lesson.Width, lesson.Height * 0.1f) < 0.5, "the lesson's sky should reach the top of the window");
    }

    /// <summary>The share of pixels in a rectangle (window pixels, origin bottom-left) darker than <paramref name="darkest"/> (summed channels).</summary>
    private static double DarkShare(ImageResult image, float x, float y, float width, float height, int darkest = 3 * 110)
    {
        // The rectangle must lie inside the picture: there is no clipping, so a column too far
        // would read from a neighbouring row.
        int dark = 0, all = 0;
        for (var py = (int)y; py < (int)(y + height); py++)
        {
            for (var px = (int)x; px < (int)(x + width); px++)
            {
                // The picture's rows start at the top, so the height is flipped: in a picture 720
                // high, y = 0 reads row 719.
                var i = ((((image.Height - 1) - py) * image.Width) + px) * 4;
                // Red, green and blue are added and alpha is left out. The comparison is strict,
                // so a sum of exactly 330 is not dark by default.
                dark += image.Data[i] + image.Data[i + 1] + image.Data[i + 2] < darkest ? 1 : 0;
                all++;
            }
        }
        // An empty rectangle gives 0, where dividing by zero would give NaN.
        return dark / (double)Math.Max(1, all);
    }
}
