using Folio.Platform;
using Folio.Platform.Scenes;
using Folio.scenes;

namespace Folio.Hosting;

/// <summary>
/// Presses the Play button of the lesson the app started in, once the lesson is shown, as a pupil's tap
/// would (for a teacher who puts a running lesson on the class screen). It presses once, after the
/// lesson's components have had their first frame, so the sound manager already listens to the button.
/// </summary>
public sealed class PlayWhenShown(Engine engine, string sceneName) : IFrameSystem
{
    /// <summary>Frames the lesson is shown before Play is pressed: its components start in the first.</summary>
    private const int FramesShown = 2;

    private int shownFor;
    private bool done;

    public void Advance(float deltaTime)
    {
        if (done || engine.Scenes.GetSceneByName(sceneName) is not { IsLoaded: true } scene)
        {
            return;
        }
        if (++shownFor <= FramesShown)
        {
            return;
        }
        done = true;
        if (LessonInterface.FindPlay(scene) is not { } play)
        {
            engine.Log.Warning($"--play: the scene '{sceneName}' has no Play button");
            return;
        }
        play.OnSubmit();
    }
}
