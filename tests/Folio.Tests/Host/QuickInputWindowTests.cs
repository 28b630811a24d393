/*
 * Drives a real desktop window with input from the xdotool program and checks what the engine sees
 * frame by frame. A test opens the host, sends a whole burst while no frame is running, then runs
 * frames one at a time and records where each press and release turns up. The window must spread
 * the burst over several frames, or quick events would cancel out. The class sits in a named xunit
 * collection, so it does not run in parallel with other tests of that collection.
 */
using System.Diagnostics;
using Folio.Hosting;
using Folio.Platform.Desktop.Host;
using Folio.Platform.Input;

namespace Folio.Tests.Host;

/// <summary>
/// Clicks and key presses quicker than a frame, sent to the real window by xdotool between two frames
/// (so the window takes every event of a burst at once). Needs a display (CI runs it under xvfb-run) and
/// xdotool (which .ci/run installs).
/// </summary>
[Trait("Category", "window")]
[Collection("app window")]
public sealed class QuickInputWindowTests
{
    /// <summary>
    /// Skips the test when DISPLAY is unset. One frame is run before the host is handed out, so
    /// input is never sent to a window that has not yet run a frame.
    /// </summary>
    private static DesktopHost Open()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display: DISPLAY is not set (run under xvfb-run)");
        var options = new HostOptions { Width = 640, Height = 360, Mute = true };
        var host = DesktopHost.Open(options, AppScenes.Create(Repository.Content), Repository.Content, new Log(), Console.Error, out var code)
            ?? throw new InvalidOperationException($"the host did not open (exit code {code})");
        host.RunFrame();
        return host;
    }

    /// <summary>Sends one burst of input with xdotool and waits for the server to have passed it on.</summary>
    private static void Xdotool(string arguments)
    {
        var start = new ProcessStartInfo("xdotool", arguments) { RedirectStandardError = true };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {arguments}: {process.StandardError.ReadToEnd()}");
        Thread.Sleep(50);
    }

    private static string WindowId()
    {
        var start = new ProcessStartInfo("xdotool", $"search --pid {Environment.ProcessId}") { RedirectStandardOutput = true };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        // Output is read to its end before waiting, so a full pipe cannot block xdotool. The
        // process can own several windows, and the last id listed is used.
        var ids = process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        process.WaitForExit();
        Assert.NotEmpty(ids);
        return ids[^1];
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(1, 2)]
    public void Clicks_sent_between_two_frames_each_reach_the_engine_as_a_press_and_a_later_release(int clicks, int button)
    {
        using var host = Open();
        var window = WindowId();
        Xdotool($"mousemove --window {window} 200 100");
        // Takes in the pointer move first, so that the burst that follows holds only clicks.
        host.RunFrame();
        // X numbers the buttons 1 left, 2 middle, 3 right, while the engine uses 0 left, 1 right,
        // 2 middle; engine button 2 is therefore sent as 2.
        Xdotool($"click --repeat {clicks} --delay 1 {button switch { 0 => 1, 1 => 3, _ => 2 }}");

        var downs = new List<int>();
        var ups = new List<int>();
        // Leaves room for the events to be spread out: 8 frames for one click, 12 for two.
        for (var frame = 0; frame < 4 * clicks + 4; frame++)
        {
            host.RunFrame();
            var input = host.Engine.Input;
            if (input.GetMouseButtonDown(button))
            {
                downs.Add(frame);
                Assert.Equal(200, input.MousePosition.X, 1f);
                // The pointer was sent to 100 from the top, which is 260 from the bottom in engine
                // coordinates, give or take a pixel.
                Assert.Equal(360 - 100, input.MousePosition.Y, 1f);
            }
            if (input.GetMouseButtonUp(button))
            {
                ups.Add(frame);
            }
        }

        Assert.Equal(clicks, downs.Count);
        Assert.Equal(clicks, ups.Count);
        for (var i = 0; i < clicks; i++)
        {
            // A release in the same frame as its press would fail: the press must last at least
            // one frame.
            Assert.True(ups[i] > downs[i], $"click {i + 1}: released in frame {ups[i]}, pressed in frame {downs[i]}");
        }
        Assert.False(host.Engine.Input.GetMouseButton(button));
    }

    [Fact]
    public void Two_quick_zoom_presses_zoom_twice_and_a_tap_quicker_than_a_frame_is_seen()
    {
        using var host = Open();
        Xdotool($"key --window {WindowId()} --delay 1 ctrl+equal ctrl+equal");
        for (var i = 0; i < 8; i++)
        {
            host.RunFrame();
        }
        // Two zoom steps from 1 go through 1.1 to 1.25; a lost press would leave 1.1.
        Assert.Equal(1.25f, host.Engine.Interface.InterfaceScale, 3);

        Xdotool($"key --window {WindowId()} --delay 1 space");
        var seen = 0;
        for (var i = 0; i < 4; i++)
        {
            host.RunFrame();
            seen += host.Engine.Input.GetKeyDown(Key.Space) ? 1 : 0;
        }
        // Counts frames, not events: the key must read as newly down in exactly one of the four.
        Assert.Equal(1, seen);
    }
}
