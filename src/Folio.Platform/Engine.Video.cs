using Folio.Platform.Video;

namespace Folio.Platform;

public sealed partial class Engine
{
    /// <summary>
    /// Opens the video files that players prepare; set by the host. Where none is set, a player asked to
    /// prepare reports an error instead.
    /// </summary>
    public IVideoDecoderFactory? VideoDecoders { get; set; }
}
