/*
 * Checks what reaches standard error when a video file is damaged. Two tests start the built
 * programs as separate processes through Run and inspect their error lines; the third opens the
 * decoder in this process and reads the log levels it leaves behind. All of them feed on a
 * truncated copy of the intro video, written into a temporary folder.
 */
using System.Diagnostics;
using Folio.Platform.Video;
using Folio.Platform.Vision.Video;
using Folio.Tests.Vision;

namespace Folio.Tests.Video;

/// <summary>A damaged video is named by one line of ours; the decoder's own lines come only with --verbose.</summary>
public sealed class DecoderLogTests
{
    private static readonly string App = Path.Combine(AppContext.BaseDirectory, "Folio");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damaged_camera_video_gives_one_line_of_ours_and_the_decoders_lines_only_when_verbose(bool verbose)
    {
        using var dir = new TempDir();
        var damaged = dir.File("cut short.mp4");
        WriteCutShortCopy(damaged);

        string[] arguments = ["--scene", "ar_pages", "--headless", "--frames", "10", "--mute", "--camera", damaged];
        var errors = RunApp(verbose ? [.. arguments, "--verbose"] : arguments);

        // Our line is recognised by the full path in it, and exactly one may carry it; whatever
        // else was written counts as the decoder's.
        var ours = Assert.Single(errors, line => line.Contains(damaged, StringComparison.Ordinal));
        Assert.Contains("could not be opened: it is damaged, cut short", ours, StringComparison.Ordinal);
        var decoders = errors.Where(line => line != ours).ToList();
        if (verbose)
        {
            Assert.Contains(decoders, line => line.Contains("moov atom not found", StringComparison.Ordinal));
        }
        else
        {
            Assert.Empty(decoders);
        }
    }

    [Fact]
    public void A_lesson_video_opens_with_the_decoder_quiet()
    {
        using var dir = new TempDir();
        WriteCutShortCopy(dir.File("cut short.mp4"));
        // Declared after the folder, so it is disposed first and the file is no longer in use when
        // the folder goes.
        using var decoder = new OpenCvVideoDecoder(dir.File("cut short.mp4"));
        // Opening goes on after the constructor returns, so the state is polled until it settles.
        Assert.True(SpinWait.SpinUntil(() => decoder.State != VideoDecoderState.Opening, TimeSpan.FromSeconds(10)));

        Assert.Equal(VideoDecoderState.Failed, decoder.State);
        // OpenCV's log level belongs to the whole process, so it can be read here without going
        // through the decoder.
        Assert.Equal((DecoderLog.FfmpegQuiet, OpenCvSharp.LogLevel.ERROR), (DecoderLog.FfmpegLevel, OpenCvSharp.Cv2.GetLogLevel()));
    }

    [Fact]
    public void The_track_tool_names_a_damaged_video_in_one_line_without_the_decoders()
    {
        using var dir = new TempDir();
        var damaged = dir.File("cut short.mp4");
        WriteCutShortCopy(damaged);
        var page = Path.Combine(Repository.Content, "targets", "breathing_lungs.png");

        var (code, errors) = Run(Path.Combine(AppContext.BaseDirectory, "folio-track"), ["find", "--target", page, damaged]);

        // Unlike the app, which must still exit with 0 when its camera video is damaged, the tool
        // has to report failure.
        Assert.NotEqual(0, code);
        Assert.Contains("could not be read as an image or a video", Assert.Single(errors), StringComparison.Ordinal);
    }

    /// <summary>The intro's first fifth: its index (the "moov" box) sits at the end, so the copy has none.</summary>
    private static void WriteCutShortCopy(string path)
    {
        var intro = File.ReadAllBytes(Path.Combine(Repository.Content, "video", "intro.mp4"));
        File.WriteAllBytes(path, intro[..(intro.Length / 5)]);
    }

    private static List<string> RunApp(string[] arguments)
    {
        var (code, errors) = Run(App, arguments);
        Assert.Equal(0, code);
        return errors;
    }

    /// <summary>Runs a program to its end; its exit code and the lines it wrote to standard error.</summary>
    private static (int Code, List<string> Errors) Run(string program, string[] arguments)
    {
        var start = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var process = Process.Start(start)!;
        // Standard output is drained in the background while errors are read. Reading one pipe
        // after the other could block for good, as a program stops writing once the unread pipe is
        // full.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        // ExitCode may only be read after the process has exited.
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), $"{Path.GetFileName(program)} did not stop");
        output.Wait();
        return (process.ExitCode, [.. errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)]);
    }
}
