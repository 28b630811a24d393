namespace Folio.Platform.Video;

/// <summary>
/// A video file of the content folder, named by its content path ("video/intro.mp4"). Its size,
/// frame rate and frame count are known once a player has opened it; until then they read 0.
/// </summary>
public sealed class VideoClip
{
    public VideoClip(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = path;
    }

    /// <summary>The path under the content folder, with forward slashes.</summary>
    public string Path { get; }

    /// <summary>True once a player has opened the file and read its format.</summary>
    public bool IsOpened { get; private set; }

    public VideoFormat Format { get; private set; }

    public int Width => Format.Width;

    public int Height => Format.Height;

    public double FrameRate => Format.FrameRate;

    public int FrameCount => Format.FrameCount;

    /// <summary>Length in seconds.</summary>
    public double Length => Format.Length;

    public override string ToString() => Path;

    internal void Describe(VideoFormat format)
    {
        Format = format;
        IsOpened = true;
    }
}
