/*
 * Produces the two intro files in a temporary folder, checks them there and only then moves them
 * to their destination, so a failed check leaves earlier results untouched. Make runs the steps in
 * order: required programs and font, video, sound, check, move and, if asked for, stills.
 * WriteVideo pulls the pictures from IntroFrames one by one, while Check and WriteStills both go
 * through Open, which waits until the decoder is ready. Problems found along the way are thrown as
 * ToolProblem, and the temporary folder is deleted either way.
 */
using System.Globalization;
using Folio.Platform.Video;
using Folio.Platform.Vision.Video;
using OpenCvSharp;

namespace Folio.IntroVideo;

/// <summary>Makes intro.mp4 and intro.ogg, then reads the video back with the app's own decoder to check it.</summary>
internal static class IntroMaker
{
    public const long MaxVideoBytes = 2 * 1024 * 1024;

    // H.264 first where the OpenCV build can write it; the official build here writes only MPEG-4 Visual into MP4.
    private static readonly string[] Codecs = ["avc1", "mp4v"];

    /// <summary>
    /// Rounded to frames 0, 14, 23, 40, 65 and 124 at 25 fps. Frame 14 falls near the top of the
    /// logo's bounce, and 124 is the last frame.
    /// </summary>
    private static readonly double[] StillTimes = [0.0, 0.56, 0.92, 1.6, 2.6, 4.96];

    public static void Make(string content, string folder, string? stillsFolder)
    {
        Tools.Require("rsvg-convert", "librsvg2-bin");
        Tools.Require("sox", "sox libsox-fmt-all");
        Tools.RequireInterFont();
        Directory.CreateDirectory(folder);
        var work = Directory.CreateTempSubdirectory("folio-intro-");
        try
        {
            var video = Path.Combine(work.FullName, "intro.mp4");
            var sound = Path.Combine(work.FullName, "intro.ogg");
            string codec;
            using (var frames = new IntroFrames(Path.Combine(content, "sprites", "logo_folio.png"), work.FullName))
            {
                codec = WriteVideo(video, frames);
            }
            Chime.Write(sound, Timeline.Length, work.FullName);
            Check(video, sound);
            var finalVideo = Path.Combine(folder, "intro.mp4");
            var finalSound = Path.Combine(folder, "intro.ogg");
            File.Move(video, finalVideo, overwrite: true);
            File.Move(sound, finalSound, overwrite: true);
            Console.WriteLine($"{finalVideo}: {Timeline.Width}×{Timeline.Height}, {Timeline.FrameRate} fps, {Timeline.FrameCount} frames, {codec}, {new FileInfo(finalVideo).Length / 1024} KiB");
            Console.WriteLine($"{finalSound}: {Timeline.Length} s, {new FileInfo(finalSound).Length / 1024} KiB");
            if (stillsFolder is not null)
            {
                // Reads the moved file, as the one in the work folder is gone by now. A failure
                // here leaves the new video and sound in place.
                WriteStills(finalVideo, stillsFolder);
            }
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    private static string WriteVideo(string file, IntroFrames frames)
    {
        foreach (var codec in Codecs)
        {
            // Disposed on return as well as on continue, which finishes the file before Check
            // opens it and frees the path for the next codec.
            using var writer = new VideoWriter(file, FourCC.FromString(codec), Timeline.FrameRate, new Size(Timeline.Width, Timeline.Height));
            if (!writer.IsOpened())
            {
                Console.WriteLine($"{codec}: this OpenCV build can't write it, trying the next codec");
                continue;
            }
            for (var i = 0; i < Timeline.FrameCount; i++)
            {
                // The cast keeps fractions of a second: frame 124 is drawn at 4.96 s, where
                // whole-number division would give 4. At reuses its picture, so each one is
                // written before the next is drawn.
                writer.Write(frames.At(i / (double)Timeline.FrameRate));
            }
            return codec;
        }
        throw new ToolProblem($"OpenCV can write none of the codecs {string.Join(", ", Codecs)} here");
    }

    private static void Check(string video, string sound)
    {
        var size = new FileInfo(video).Length;
        if (size > MaxVideoBytes)
        {
            throw new ToolProblem($"the video came out at {size / 1024} KiB, over the {MaxVideoBytes / 1024} KiB it may take; calm the picture down");
        }
        using var decoder = Open(video);
        var expected = new VideoFormat(Timeline.Width, Timeline.Height, Timeline.FrameRate, Timeline.FrameCount);
        if (decoder.Format != expected)
        {
            throw new ToolProblem($"the video reads back as {decoder.Format}, not {expected}");
        }
        // sox prints the length in seconds with a decimal point and a line end, hence the Trim and
        // the invariant culture.
        var seconds = double.Parse(Tools.Run("sox", ["--i", "-D", sound], "measuring the sound").Trim(), CultureInfo.InvariantCulture);
        // The tolerance is half a frame, as one frame lasts 0.04 s.
        if (Math.Abs(seconds - Timeline.Length) > 0.02)
        {
            throw new ToolProblem($"the sound is {seconds:0.###} s long, not the video's {Timeline.Length} s");
        }
    }

    /// <summary>
    /// Returns a ready decoder that the caller must dispose. It polls because the decoder can still
    /// be in its Opening state after construction.
    /// </summary>
    private static OpenCvVideoDecoder Open(string video)
    {
        var decoder = new OpenCvVideoDecoder(video);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (decoder.State == VideoDecoderState.Opening && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }
        if (decoder.State != VideoDecoderState.Ready)
        {
            // The problem is read before Dispose, and Dispose is called here because the caller
            // never receives this decoder.
            var problem = decoder.State == VideoDecoderState.Failed ? decoder.Problem : "it took over 10 s to open";
            decoder.Dispose();
            throw new ToolProblem($"the video can't be read back: {problem}");
        }
        return decoder;
    }

    /// <summary>Reads a few frames back with the app's decoder and writes them as PNG (top row first, as viewers expect).</summary>
    private static void WriteStills(string video, string folder)
    {
        Directory.CreateDirectory(folder);
        using var decoder = Open(video);
        var pixels = new byte[Timeline.Width * Timeline.Height * 4];
        foreach (var t in StillTimes)
        {
            var frame = Math.Min((int)Math.Round(t * Timeline.FrameRate), Timeline.FrameCount - 1);
            decoder.Restart(frame);
            var deadline = DateTime.UtcNow.AddSeconds(5);
            long position = -1;
            // Starting at -1, position can't match even frame 0 until the decoder reports it. A
            // picture of another frame is passed over and the loop asks again, for up to 5 s.
            while (position != frame && DateTime.UtcNow < deadline)
            {
                if (!decoder.TryPresent(frame, pixels, out position))
                {
                    Thread.Sleep(2);
                }
            }
            if (position != frame)
            {
                throw new ToolProblem($"frame {frame} couldn't be read back");
            }
            using var rgba = Mat.FromPixelData(Timeline.Height, Timeline.Width, MatType.CV_8UC4, pixels);
            // The decoder's rows come bottom first, so they are turned over, and ImWrite expects
            // blue before red.
            using var upright = rgba.Flip(FlipMode.X);
            using var bgr = upright.CvtColor(ColorConversionCodes.RGBA2BGR);
            var file = Path.Combine(folder, $"intro_{frame:000}.png");
            Cv2.ImWrite(file, bgr);
            Console.WriteLine(file);
        }
    }
}
