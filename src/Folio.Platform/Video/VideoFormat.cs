namespace Folio.Platform.Video;

/// <summary>What a video file holds: its picture size, frame rate and number of frames.</summary>
public readonly record struct VideoFormat(int Width, int Height, double FrameRate, int FrameCount)
{
    /// <summary>Seconds from the first frame to the end of the last one.</summary>
    public double Length => FrameRate > 0 ? FrameCount / FrameRate : 0;

    public override string ToString() => $"{Width}×{Height}, {FrameRate:0.###} fps, {FrameCount} frames";
}
