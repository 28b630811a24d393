/*
 * Checks who owns a window that is opened before the host exists. WindowAhead.Open makes it, then
 * either DesktopHost.Open takes it over and closes it on disposal, or the options do not match and
 * it stays with the WindowAhead, which closes it instead. Both tests read Raylib's single global
 * window state, so each ends by checking that the window is closed.
 */
using Folio.Platform.Desktop.Host;
using Raylib_cs;

namespace Folio.Tests.Host;

/// <summary>The window opened while the content is read, handed to the host: needs a display (CI runs it under xvfb-run).</summary>
[Trait("Category", "window")]
[Collection("app window")]
public class WindowAheadTests
{
    private static readonly HostOptions Options = new() { Width = 400, Height = 300, Mute = true, Frames = 2 };

    [Fact]
    public void The_host_draws_in_the_window_opened_ahead_and_closes_it()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display: DISPLAY is not set (run under xvfb-run)");
        using var ahead = WindowAhead.Open(Options);
        Assert.Null(ahead.Problem);
        var error = new StringWriter();

        using (var host = DesktopHost.Open(Options, new CodeSceneSource().Add("empty", _ => { }), Repository.Content, new Log(), error, out var code, ahead))
        {
            Assert.True(host is not null, $"exit code {code}: {error}");
            host.RunFrame();
            Assert.Equal((400, 300), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        }

        // Checked while ahead is still undisposed, so it is the host's disposal that closed the
        // window.
        Assert.False(Raylib.IsWindowReady());
    }

    [Fact]
    public void A_window_opened_for_other_options_is_refused_and_closes_with_its_owner()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display: DISPLAY is not set (run under xvfb-run)");
        using (var ahead = WindowAhead.Open(Options))
        {
            // Only Width differs (640 against 400), and the failed Take must leave the window open
            // and owned by ahead.
            var e = Assert.Throws<ArgumentException>(() => ahead.Take(Options with { Width = 640 }));
            Assert.Contains("400x300", e.Message, StringComparison.Ordinal);
            Assert.True(Raylib.IsWindowReady());
        }

        Assert.False(Raylib.IsWindowReady());
    }
}
