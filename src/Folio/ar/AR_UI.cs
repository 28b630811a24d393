using Folio.Platform.Scenes;
using Folio.menu;

namespace Folio.ar;

/// <summary>The home and exit buttons of a lesson scene.</summary>
public sealed class AR_UI : Component
{
    /// <summary>The unload the home button started; a second press while it runs does nothing.</summary>
    private AsyncOperation? closing;

    /// <summary>
    /// Closes the lesson: unloads the scene this button stands in, unless it is the home scene (build
    /// index 0). With the carousel every loaded scene becomes the active one, so the active scene may be
    /// a scene the lesson loaded itself; the button's own scene is the lesson.
    /// </summary>
    public void HomeBtn()
    {
        var own = SceneObject.Scene;
        if (own is null || own.BuildIndex == 0 || closing is { IsDone: false })
        {
            return;
        }
        closing = Engine.Scenes.UnloadSceneAsync(own);
        closing.Completed += HomeScene;
    }

    /// <summary>
    /// Completion of the unload started by <see cref="HomeBtn"/>: the list menu of the active home scene is
    /// told to return at once. The carousel menu returns by itself.
    /// </summary>
    public void HomeScene(AsyncOperation operation)
    {
        var scenes = Engine.Scenes;
        if (operation.Failed || scenes.GetSceneByName(Folio.scenes.HomeScene.Name) is null || scenes.ActiveScene is not { } active)
        {
            return;
        }
        if (active.FindComponent<MenuManager>() is not { } manager)
        {
            return;
        }
        manager.ReturnFromARScene();
        manager.Menu?.Enabled = true;
        manager.TopicCanvas?.SetActive(true);
    }

    public void ExitApplication() => Engine.Quit();
}
