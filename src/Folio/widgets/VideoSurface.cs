using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.Platform.Video;

namespace Folio.widgets;

/// <summary>
/// Keeps a full-screen video's canvas up only while its video plays: the picture shows once the player
/// has put a frame into it (what lies behind shows until then, never the empty texture), and the whole
/// canvas goes once the video has stopped, ended or failed, so it can never cover what comes after.
/// </summary>
public sealed class VideoSurface : Component
{
    public VideoPlayer? player;
    public RawImage? picture;

    private bool over;

    protected override void OnUpdate()
    {
        if (over || player is null)
        {
            return;
        }
        // A player set to play on awake is playing from its creation, before any update runs.
        if (!player.IsPlaying)
        {
            over = true;
            GetComponent<Canvas>()?.Enabled = false;
            return;
        }
        var shown = player.Frame >= 0;
        if (picture is not null && picture.Enabled != shown)
        {
            picture.Enabled = shown;
        }
    }
}
