using Folio.Platform;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.menu;

/// <summary>
/// The lesson scene a topic menu opened: the scene of the name it asked to load, once that has loaded.
/// Only that scene's unload brings the menu back; scenes a lesson loads and unloads by itself do not.
/// </summary>
internal sealed class OpenedLesson
{
    private string? requested;
    private Scene? opened;

    /// <summary>The menu asked the loader for <paramref name="sceneName"/>.</summary>
    public void Requested(string sceneName) => requested = sceneName;

    /// <summary>The load failed: nothing is on its way.</summary>
    public void Failed() => requested = null;

    /// <summary>
    /// A scene has finished loading: the menu's loading panel and canvases are hidden and the scene becomes
    /// the active one. If it is the scene asked for, it is the opened lesson.
    /// </summary>
    public void Loaded(Engine engine, Scene scene, SceneObject? loadingText, Canvas? menu, SceneObject? topicCanvas)
    {
        loadingText?.SetActive(false);
        menu?.Enabled = false;
        topicCanvas?.SetActive(false);
        if (loadingText is not null)
        {
            engine.Tweens.Cancel(loadingText);
        }
        engine.Scenes.SetActiveScene(scene);
        if (scene.Name == requested)
        {
            opened = scene;
            requested = null;
        }
    }

    /// <summary>True, once, when <paramref name="unloaded"/> is the opened lesson.</summary>
    public bool ClosedBy(Scene unloaded)
    {
        if (opened is null || unloaded != opened)
        {
            return false;
        }
        opened = null;
        return true;
    }
}
