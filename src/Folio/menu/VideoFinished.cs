using Folio.Platform.Scenes;
using Folio.Platform.Video;

namespace Folio.menu;

/// <summary>Removes the intro video's display surface, and itself, when the video ends or is skipped.</summary>
public sealed class VideoFinished : Component
{
    public VideoPlayer? VideoIntro;
    public SceneObject? RawImage;

    protected override void OnStart()
    {
        if (VideoIntro is not null)
        {
            VideoIntro.LoopPointReached += EndReached;
        }
    }

    public void EndReached(VideoPlayer vp)
    {
        Engine.Log.Debug("Finished playing");
        RawImage?.Destroy();
        SceneObject.Destroy();
    }

    public void SkipIntro()
    {
        RawImage?.Destroy();
        SceneObject.Destroy();
        VideoIntro?.Stop();
    }
}
