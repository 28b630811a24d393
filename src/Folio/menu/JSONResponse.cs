using System.Runtime.CompilerServices;
using Folio.Platform.Scenes;
using Folio.Platform.Video;

namespace Folio.menu;

/// <summary>
/// Shows the menu's interface when the intro video ends or the screen is touched, at once when the
/// preference "DONT_PLAY_INTRO" holds 1, and also when the video cannot play at all. Deletes that
/// preference when the application quits. The intro plays once per run: a home scene opened again later
/// (after an AR lesson, or a lesson started on its own) shows the menu at once.
/// </summary>
public sealed class JSONResponse : Component
{
    public const string SkipIntroKey = "DONT_PLAY_INTRO";

    /// <summary>The engines whose intro has started; an engine's entry goes with it.</summary>
    private static readonly ConditionalWeakTable<Platform.Engine, object> IntroStarted = [];

    /// <summary>What an engine's entry holds: not the component, which would keep its closed home scene alive with the engine.</summary>
    private static readonly object Started = new();

    public VideoPlayer? videoPlayer;
    public SceneObject? UI;

    protected override void OnStart()
    {
        if (videoPlayer is not null)
        {
            videoPlayer.LoopPointReached += EndReached;
            // A missing or undecodable video must not leave the pupil in front of an empty screen.
            videoPlayer.ErrorReceived += VideoFailed;
        }
        var again = !IntroStarted.TryAdd(Engine, Started);
        if (again || Engine.Preferences?.GetInt(SkipIntroKey) == 1)
        {
            videoPlayer?.Stop();
            UI?.SetActive(true);
        }
    }

    protected override void OnUpdate()
    {
        if (!Engine.Input.PointerHeld)
        {
            return;
        }
        if (videoPlayer is not null)
        {
            videoPlayer.LoopPointReached -= EndReached;
            videoPlayer.Stop();
        }
        UI?.SetActive(true);
    }

    public void EndReached(VideoPlayer source) => UI?.SetActive(true);

    private void VideoFailed(VideoPlayer source, string message) => UI?.SetActive(true);

    public void OnClickExitApp() => Engine.Quit();

    protected override void OnApplicationQuit()
    {
        // Only a file that holds the key is rewritten; a run without it leaves the user's files alone.
        if (Engine.Preferences is { } preferences && preferences.HasKey(SkipIntroKey))
        {
            preferences.DeleteKey(SkipIntroKey);
            preferences.Save();
        }
    }
}
