using Folio.Platform.Scenes;

namespace Folio.ar;

/// <summary>The home and exit buttons of a lesson scene.</summary>
public sealed class AR_UI : Component
{
    /// <summary>Closes the lesson: unloads the active scene unless it is the home scene; the menu returns by itself.</summary>
    public void HomeBtn()
    {
        var active = Engine.Scenes.ActiveScene;
        if (active is null || active.BuildIndex == 0)
        {
            return;
        }
        Engine.Scenes.UnloadSceneAsync(active.BuildIndex).Completed += HomeScene;
    }

    /// <summary>Completion of the unload started by <see cref="HomeBtn"/>.</summary>
    public void HomeScene(AsyncOperation operation)
    {
        if (Engine.Scenes.GetSceneByName("ui_final_safe_area") is null)
        {
            return;
        }
        // The list menu sits on the home scene's second-to-last root object and is told to return here;
        // the carousel menu returns through its own scene-unloaded handler.
    }

    public void ExitApplication() => Engine.Quit();
}
