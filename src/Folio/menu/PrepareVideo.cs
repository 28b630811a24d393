using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.Platform.Video;

namespace Folio.menu;

/// <summary>Keeps a play button disabled until its video is prepared; from then on each press plays it.</summary>
public sealed class PrepareVideo : Component
{
    public VideoPlayer? videoPlayer;
    public Button? btn;

    private bool handlerAdded;

    protected override void OnCreate()
    {
        btn?.Interactable = false;
        if (videoPlayer is null)
        {
            return;
        }
        // Subscribed before asking, so a preparation that completes at once is not missed.
        videoPlayer.PrepareCompleted += OnPrepareCompleted;
        videoPlayer.Prepare();
    }

    public void OnPrepareCompleted(VideoPlayer source)
    {
        Engine.Log.Debug("Loaded ...");
        if (btn is null)
        {
            return;
        }
        // Added once: a player prepared again (a new clip) must not play twice per press.
        if (!handlerAdded)
        {
            btn.OnClick.AddListener(source.Play);
            handlerAdded = true;
        }
        btn.Interactable = true;
    }
}
