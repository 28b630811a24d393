/*
 * Runs the real OpenCV decoder on a video of 125 frames at 25 per second. Some tests go through a
 * VideoPlayer in a headless engine (Screen), others call the decoder directly through Open and the
 * Present helpers. Decoding runs alongside the test, so nothing can be expected at once: every
 * wait polls for a state or a frame. Positions count frames from 0 and go on counting across
 * loops.
 */
using Folio.Platform.Rendering;
using Folio.Platform.Video;
using Folio.Platform.Vision.Video;

namespace Folio.Tests.Video;

/// <summary>The OpenCV decoder on the committed intro video; no window is needed.</summary>
public sealed class OpenCvVideoDecoderTests
{
    private const string Intro = "video/intro.mp4";
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Four bytes per pixel, 3,686,400 in all, which is the size of buffer a direct call to
    /// TryPresent gets here.
    /// </summary>
    private const int FrameBytes = Width * Height * 4;

    private static readonly string ContentRoot = Repository.Content;

    [Fact]
    public void The_intro_prepares_through_a_player_and_shows_upright_colour_frames()
    {
        using var screen = new Screen(ContentRoot, Intro);
        var (host, player) = (screen.Host, screen.Player);
        var prepared = 0;
        player.PrepareCompleted += _ => prepared++;

        player.Prepare();
        Assert.True(host.WaitUntil(() => player.IsPrepared));
        var texture = player.TargetTexture!;
        Assert.Equal((Width, Height, 0, 1), (texture.Width, texture.Height, player.Frame, prepared));
        Assert.Equal(new VideoFormat(Width, Height, 25, 125), player.Clip!.Format);
        // A copy, because the texture goes on to show later frames and frame 0 is compared with
        // frame 100 below.
        var first = texture.ReadPixels.ToArray();
        // Rows run bottom to top: the sky is at the end of the array, the cream ground at its start.
        var top = MeanColour(texture, Height - 1);
        var bottom = MeanColour(texture, 0);
        Assert.True(top.B > top.R + 40, $"the top row should be sky blue, is {top}");
        Assert.True(bottom.R > bottom.B + 20, $"the bottom row should be cream, is {bottom}");

        player.Play();
        Assert.True(host.RunUntil(() => player.Time >= 4.0));
        player.Pause();
        // At 25 frames a second, frame 100 is due from 4.00 to 4.04 seconds. Pausing holds the
        // time there while the decoder may still have to catch up.
        Assert.True(host.WaitUntil(() => player.Frame == 100));

        var changed = ChangedPixels(first, texture.ReadPixels);
        // Between 46,080 and 460,800 of the 921,600 pixels: enough to prove that the picture moved
        // on, few enough to show that it is still the same scene.
        Assert.InRange(changed, Width * Height / 20, Width * Height / 2);
        Assert.Empty(host.Engine.Log.Recent);
    }

    [Fact]
    public void A_late_frame_is_reached_by_skipping_and_a_restart_drops_what_was_decoded_ahead()
    {
        using var decoder = Open(Intro);
        var pixels = new byte[FrameBytes];
        var frame10 = new byte[FrameBytes];
        for (var i = 0; i <= 10; i++)
        {
            // Asked for in turn, each frame must come exactly: the ones before it have been handed
            // over already, and a later one is not yet due.
            Assert.Equal(i, PresentWhenDecoded(decoder, i, pixels));
        }
        pixels.CopyTo(frame10, 0);

        var shown = new List<long>();
        while (shown.Count == 0 || shown[^1] != 90)
        {
            // The decoder may hand over any newer frame up to 90, so several calls can be needed
            // before 90 itself arrives.
            shown.Add(PresentWhenDecoded(decoder, 90, pixels));
        }
        Assert.All(shown, p => Assert.InRange(p, 11, 90));
        // Going from 11 to 90 one by one would take 80 calls; the small limit proves that frames
        // in between were skipped.
        Assert.InRange(shown.Count, 1, OpenCvVideoDecoder.RingSize + 1);

        // Goes back to a frame already shown. Anything still waiting from around 90 must not
        // appear, and the picture must match the first showing byte for byte.
        decoder.Restart(10);
        Assert.Equal(10, PresentWhenDecoded(decoder, 10, pixels));
        Assert.Equal(frame10, pixels);
    }

    [Fact]
    public void Looping_decodes_on_from_the_first_frame_at_the_next_positions()
    {
        using var decoder = Open(Intro);
        var pixels = new byte[FrameBytes];
        var frame3 = new byte[FrameBytes];
        PresentExactly(decoder, 3, pixels);
        pixels.CopyTo(frame3, 0);
        decoder.Looping = true;

        PresentExactly(decoder, 124, pixels);
        // With 125 frames, position 128 is frame 3 of the second pass (128 - 125), so its picture
        // must equal the one saved above.
        PresentExactly(decoder, 128, pixels);

        Assert.Equal(frame3, pixels);
    }

    [Theory]
    [InlineData("missing.mp4", "couldn't be opened: no such file")]
    [InlineData("garbage.mp4", "couldn't be opened: it is damaged, cut short, or not a video file this decoder can read")]
    public void A_file_that_cant_be_played_logs_one_line_naming_it(string name, string reason)
    {
        var root = Directory.CreateTempSubdirectory("folio-video-");
        try
        {
            // Written for both cases; missing.mp4 is never created, which is what makes that case
            // fail.
            File.WriteAllText(Path.Combine(root.FullName, "garbage.mp4"), "these bytes are no video");
            // Its scope ends with the try block, so the engine is shut down before the finally
            // block deletes the folder.
            using var screen = new Screen(root.FullName, name);
            var (host, player) = (screen.Host, screen.Player);
            var errors = 0;
            player.ErrorReceived += (_, _) => errors++;

            player.Play();
            Assert.True(host.WaitUntil(() => errors > 0));
            // Further frames give a repeated error the chance to show up; one line and one event
            // must remain.
            host.Step(5);

            var line = Assert.Single(host.Engine.Log.Recent);
            Assert.StartsWith($"Video '{name}' {reason}", line, StringComparison.Ordinal);
            Assert.Equal((1, false, null), (errors, player.IsPrepared, player.TargetTexture));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    private static OpenCvVideoDecoder Open(string contentPath)
    {
        var decoder = new OpenCvVideoDecoder(Path.Combine(ContentRoot, contentPath));
        // The decoder opens in its own time, so this waits until it is either ready or failed;
        // callers get only a ready one.
        Assert.True(SpinWait.SpinUntil(() => decoder.State != VideoDecoderState.Opening, TimeSpan.FromSeconds(10)));
        Assert.Equal(VideoDecoderState.Ready, decoder.State);
        return decoder;
    }

    /// <summary>Asks for <paramref name="due"/> until some frame up to it is handed over; returns its position.</summary>
    private static long PresentWhenDecoded(OpenCvVideoDecoder decoder, long due, byte[] pixels)
    {
        // Needs a starting value, since the compiler does not count the assignment inside the
        // lambda.
        long position = -1;
        Assert.True(SpinWait.SpinUntil(() => decoder.TryPresent(due, pixels, out position), TimeSpan.FromSeconds(10)), $"no frame up to {due} came");
        return position;
    }

    /// <summary>Asks for <paramref name="due"/> until exactly that frame is handed over, never a later one.</summary>
    private static void PresentExactly(OpenCvVideoDecoder decoder, long due, byte[] pixels)
    {
        long position;
        do
        {
            // When the due frame is not decoded yet an earlier one may come first, so the request
            // is repeated until the positions match.
            position = PresentWhenDecoded(decoder, due, pixels);
            Assert.True(position <= due, $"frame {position} came for {due}");
        }
        while (position != due);
    }

    /// <summary>
    /// Averages one row of pixels per channel, rounded down; row 0 is the bottom of the picture.
    /// </summary>
    private static (int R, int G, int B) MeanColour(Texture2D texture, int row)
    {
        long r = 0, g = 0, b = 0;
        for (var x = 0; x < texture.Width; x++)
        {
            var p = texture.GetPixel(x, row);
            r += p.R;
            g += p.G;
            b += p.B;
        }
        return ((int)(r / texture.Width), (int)(g / texture.Width), (int)(b / texture.Width));
    }

    private static int ChangedPixels(ReadOnlySpan<byte> before, ReadOnlySpan<byte> after)
    {
        var changed = 0;
        for (var i = 0; i < before.Length; i += 4)
        {
            // Adds up the differences in red, green and blue and leaves out alpha. A shift of 10
            // in each channel gives 30 and still counts as unchanged, which tolerates small coding
            // noise; 11 in each gives 33 and counts.
            var d = Math.Abs(before[i] - after[i]) + Math.Abs(before[i + 1] - after[i + 1]) + Math.Abs(before[i + 2] - after[i + 2]);
            if (d > 30)
            {
                changed++;
            }
        }
        return changed;
    }

    /// <summary>A headless engine with real decoders and one player; shutting it down ends the decoder's thread.</summary>
    private sealed class Screen : IDisposable
    {
        public Screen(string contentRoot, string clip)
        {
            Host = new HeadlessHost(new CodeSceneSource());
            // Set before the player exists, so that its clip is opened by the real decoder from
            // this content root.
            Host.Engine.VideoDecoders = new OpenCvVideoDecoderFactory(contentRoot);
            Player = Host.Scenes.CreateScene("Intro").CreateObject("Screen").AddComponent(new VideoPlayer { Clip = new VideoClip(clip) });
        }

        public HeadlessHost Host { get; }

        public VideoPlayer Player { get; }

        public void Dispose()
        {
            // The engine is shut down while its host still exists, then the host is disposed.
            Host.Engine.Shutdown();
            Host.Dispose();
        }
    }
}
