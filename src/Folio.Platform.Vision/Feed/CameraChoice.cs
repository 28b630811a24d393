using System.Globalization;

namespace Folio.Platform.Vision.Feed;

/// <summary>What kind of camera the tracking feed opens.</summary>
public enum CameraKind
{
    /// <summary>The built-in camera over a desk with a printed page.</summary>
    Desk,

    /// <summary>A webcam by index.</summary>
    Webcam,

    /// <summary>A video file played as if a camera filmed it.</summary>
    VideoFile,
}

/// <summary>The camera asked for: the desk, a webcam by index, or a video file.</summary>
public sealed record CameraChoice(CameraKind Kind, int WebcamIndex = 0, string VideoPath = "")
{
    public static CameraChoice Desk { get; } = new(CameraKind.Desk);

    public static CameraChoice Webcam(int index) => new(CameraKind.Webcam, WebcamIndex: index);

    public static CameraChoice VideoFile(string path) => new(CameraKind.VideoFile, VideoPath: path);

    /// <summary>
    /// Reads "desk" (any case), a webcam index (digits only), or else the path of a video file; false with
    /// <paramref name="problem"/> for an empty value or an index too large to be one.
    /// </summary>
    public static bool TryParse(string text, out CameraChoice choice, out string problem)
    {
        choice = Desk;
        problem = "";
        var value = text.Trim();
        if (value.Length == 0)
        {
            problem = "the camera must be desk, a webcam number or a video file, not an empty value";
            return false;
        }
        if (value.Equals("desk", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        if (value.All(char.IsAsciiDigit))
        {
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            {
                problem = $"webcam number {value} is too large";
                return false;
            }
            choice = Webcam(index);
            return true;
        }
        choice = VideoFile(value);
        return true;
    }

    public override string ToString() => Kind switch
    {
        CameraKind.Webcam => $"webcam {WebcamIndex}",
        CameraKind.VideoFile => $"video '{VideoPath}'",
        _ => "desk",
    };
}
