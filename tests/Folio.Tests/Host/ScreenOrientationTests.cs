/*
 * Checks how a requested orientation reaches the screen size, first as plain arithmetic and then
 * through the headless host and the desktop host. Setting Screen.Orientation only files a request;
 * the host swaps width and height before the next frame, and the orientation read back follows.
 * Tests therefore step frames between asking and checking.
 */
using Folio.Platform.Desktop.Host;
using Folio.Platform.Input;
using Folio.Platform.Scenes;

namespace Folio.Tests.Host;

/// <summary>An orientation the application asks for turns the screen once; the pupil may turn it back.</summary>
public class ScreenOrientationTests
{
    /// <summary>
    /// Sides swap only when the wanted direction differs from the present one: 1280x720 becomes
    /// 720x1280 for portrait, but 720x1280 stays. A square screen has nothing to swap.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, ScreenOrientation.Portrait, 720, 1280)]
    [InlineData(1280, 720, ScreenOrientation.PortraitUpsideDown, 720, 1280)]
    [InlineData(1280, 720, ScreenOrientation.LandscapeLeft, 1280, 720)]
    [InlineData(720, 1280, ScreenOrientation.Portrait, 720, 1280)]
    [InlineData(720, 1280, ScreenOrientation.LandscapeRight, 1280, 720)]
    [InlineData(800, 800, ScreenOrientation.Portrait, 800, 800)]
    public void A_screen_turned_swaps_its_sides_only_when_it_stands_the_other_way(int width, int height, ScreenOrientation orientation, int turnedWidth, int turnedHeight) =>
        Assert.Equal((turnedWidth, turnedHeight), ScreenControl.Turned(width, height, orientation));

    [Fact]
    public void The_headless_host_turns_its_screen_before_the_next_frame_and_only_once()
    {
        using var host = new HeadlessHost(new CodeSceneSource().Add("empty", _ => { }));
        host.Scenes.LoadScene("empty");
        host.Engine.Screen.Orientation = ScreenOrientation.Portrait;
        // The request has not been carried out yet, so the old orientation is still read back.
        Assert.Equal(ScreenOrientation.LandscapeLeft, host.Engine.Screen.Orientation);

        host.Step();
        Assert.Equal((720, 1280), (host.Engine.Input.ScreenWidth, host.Engine.Input.ScreenHeight));
        Assert.Equal(ScreenOrientation.Portrait, host.Engine.Screen.Orientation);

        (host.Input.ScreenWidth, host.Input.ScreenHeight) = (1280, 720);
        // The size was just set back to landscape by hand. If the earlier request were applied
        // again, these three frames would turn the screen to portrait.
        host.Step(3);
        Assert.Equal(ScreenOrientation.LandscapeLeft, host.Engine.Screen.Orientation);
    }

    [Fact]
    public void The_desktop_host_run_headless_turns_its_screen_and_safe_area()
    {
        var seen = new List<string>();
        var scenes = new CodeSceneSource().Add("turn", s => s.CreateObject("turn").AddComponent(new Turner(seen)));
        var options = new HostOptions { Headless = true, Frames = 3, SafeArea = new SafeAreaInsets(40, 0, 0, 0) };
        Assert.Equal(0, DesktopHost.Run(options, scenes, Repository.Content, new Log(), TextWriter.Null));
        // The 40 pixel top inset stays at the top after the turn: 720 - 40 = 680 before it, 1280 -
        // 40 = 1240 after.
        Assert.Equal(["1280x720, safe 1280x680", "720x1280, safe 720x1240", "720x1280, safe 720x1240"], seen);
    }

    /// <summary>
    /// Notes the size before asking for portrait, so the first entry shows the unturned screen. It
    /// asks again on every update, which must not turn the screen back.
    /// </summary>
    private sealed class Turner(List<string> seen) : Component
    {
        protected internal override void OnUpdate()
        {
            var input = Engine.Input;
            seen.Add($"{input.ScreenWidth}x{input.ScreenHeight}, safe {input.SafeArea.Width}x{input.SafeArea.Height}");
            Engine.Screen.Orientation = ScreenOrientation.Portrait;
        }
    }
}
