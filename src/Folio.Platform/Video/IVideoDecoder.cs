namespace Folio.Platform.Video;

public enum VideoDecoderState
{
    /// <summary>Opening the file and decoding its first frame.</summary>
    Opening,

    /// <summary>The format is known and the first frame is decoded.</summary>
    Ready,

    /// <summary>The file could not be opened or decoding stopped; <see cref="IVideoDecoder.Problem"/> says why.</summary>
    Failed,
}

/// <summary>Makes the decoders of the host's video files; set on <see cref="Engine.VideoDecoders"/>.</summary>
public interface IVideoDecoderFactory
{
    /// <summary>
    /// Starts opening the video at <paramref name="contentPath"/>. Never throws for a missing or bad file:
    /// the decoder reports <see cref="VideoDecoderState.Failed"/> instead.
    /// </summary>
    IVideoDecoder Open(string contentPath);
}

/// <summary>
/// Decodes one video file ahead of playback, possibly on a thread of its own. Every member is called
/// from the main thread only. Decoded frames carry a <em>position</em>: the frame index counted from
/// the last <see cref="Restart"/>, which keeps growing past the last frame when <see cref="Looping"/>
/// (position = laps × frame count + frame index).
/// </summary>
public interface IVideoDecoder : IDisposable
{
    VideoDecoderState State { get; }

    /// <summary>Why the decoder failed, without the file's name (the player adds it); empty otherwise.</summary>
    string Problem { get; }

    /// <summary>The file's format; valid once <see cref="State"/> is <see cref="VideoDecoderState.Ready"/>.</summary>
    VideoFormat Format { get; }

    /// <summary>When true, decoding goes on from the first frame after the last one.</summary>
    bool Looping { get; set; }

    /// <summary>Drops the frames decoded so far and decodes from <paramref name="frame"/> on, at position <paramref name="frame"/>.</summary>
    void Restart(int frame);

    /// <summary>
    /// Copies the newest decoded frame whose position is at most <paramref name="due"/> into
    /// <paramref name="destination"/> (RGBA, rows bottom to top, width × height × 4 bytes) and drops the
    /// frames before it, so frames that came due together are skipped, never queued. False when no
    /// frame at or before <paramref name="due"/> is waiting.
    /// </summary>
    bool TryPresent(long due, Span<byte> destination, out long position);
}
