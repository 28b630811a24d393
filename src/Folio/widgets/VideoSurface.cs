using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.Platform.Video;

namespace Folio.widgets;

/// <summary>
/// Shows a video's picture only once the player has put a frame into it, so the empty texture of a
/// video still opening never flashes on screen; what lies behind shows until then.
/// </summary>
public sealed class VideoSurface : Component
{
    public VideoPlayer? player;

    protected override void OnUpdate()
    {
        if (GetComponent<RawImage>() is { } image && player is not null)
        {
            var shown = player.Frame >= 0;
            if (image.Enabled != shown)
            {
                image.Enabled = shown;
            }
        }
    }
}
