using Folio.Platform.Video;
using OpenCvSharp;

namespace Folio.Platform.Vision.Video;

/// <summary>Why a video file can't be read, in words for the log line that names the file.</summary>
internal sealed class VideoFileProblem(string message) : Exception(message);

/// <summary>
/// Reads the frames of one video file in order and writes each as RGBA, rows bottom to top, into a
/// <see cref="FrameSlot"/>. After the first frame it allocates nothing: the decoded and flipped
/// pictures and the arrays OpenCV reads them through are made once.
/// </summary>
internal sealed class FrameReader : IDisposable
{
    private readonly VideoCapture capture;
    private readonly Mat decoded = new();
    private readonly Mat flipped = new();
    private readonly ReusedArray decodedInput;
    private readonly ReusedArray flippedOutput;
    private readonly ReusedArray flippedInput;

    private FrameReader(VideoCapture capture, VideoFormat format)
    {
        this.capture = capture;
        Format = format;
        decodedInput = ReusedArray.Input(decoded);
        flippedOutput = ReusedArray.Output(flipped);
        flippedInput = ReusedArray.Input(flipped);
    }

    public VideoFormat Format { get; }

    /// <summary>Opens <paramref name="file"/>; throws <see cref="VideoFileProblem"/> saying why it can't be played.</summary>
    public static FrameReader Open(string file)
    {
        if (!File.Exists(file))
        {
            throw new VideoFileProblem($"no such file ({file})");
        }
        DecoderLog.BeforeOpen();
        var capture = new VideoCapture(file, VideoCaptureAPIs.FFMPEG);
        try
        {
            if (!capture.IsOpened())
            {
                throw new VideoFileProblem("it is damaged, cut short, or not a video file this decoder can read");
            }
            var format = new VideoFormat(
                capture.FrameWidth,
                capture.FrameHeight,
                capture.Fps,
                (int)capture.Get(VideoCaptureProperties.FrameCount));
            if (format.Width <= 0 || format.Height <= 0 || !(format.FrameRate > 0) || format.FrameCount <= 0)
            {
                throw new VideoFileProblem($"its picture size, frame rate or frame count is unknown ({format})");
            }
            return new FrameReader(capture, format);
        }
        catch
        {
            capture.Dispose();
            throw;
        }
    }

    /// <summary>Reads the next frame into <paramref name="slot"/>; false at the end of the file.</summary>
    public bool ReadInto(FrameSlot slot)
    {
        if (!capture.Read(decoded) || decoded.Empty())
        {
            return false;
        }
        if (decoded.Width != Format.Width || decoded.Height != Format.Height || decoded.Type() != MatType.CV_8UC3)
        {
            throw new VideoFileProblem($"a frame is {decoded.Width}×{decoded.Height} {decoded.Type()}, not the {Format.Width}×{Format.Height} colour picture the file announces");
        }
        // Flipping the three-byte picture first moves less memory than flipping the four-byte one.
        ReusedArray.FlipRows(decodedInput, flippedOutput);
        ReusedArray.Convert(flippedInput, slot.Output, ColorConversionCodes.BGR2RGBA);
        if (slot.Picture.Data != slot.Address)
        {
            throw new VideoFileProblem("a converted frame left its buffer");
        }
        return true;
    }

    /// <summary>Passes over the next frame without converting it; false at the end of the file.</summary>
    public bool Skip() => capture.Grab();

    /// <summary>Makes <paramref name="frame"/> the next frame read.</summary>
    public void Seek(int frame) => capture.Set(VideoCaptureProperties.PosFrames, frame);

    public void Dispose()
    {
        flippedInput.Dispose();
        flippedOutput.Dispose();
        decodedInput.Dispose();
        flipped.Dispose();
        decoded.Dispose();
        capture.Dispose();
    }
}
