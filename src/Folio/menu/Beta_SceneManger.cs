using Folio.Platform.Scenes;

namespace Folio.menu;

/// <summary>
/// Loads a scene by name on top of the loaded ones and makes it the active scene. Each load adds one
/// more scene-loaded handler and none is removed, so every later load in the application becomes the
/// active scene too, once per handler, for as long as this component lives (the scene loader drops the
/// handlers of a destroyed component).
/// </summary>
public sealed class Beta_SceneManger : Component
{
    public void LoadScene(string ArScene)
    {
        var scenes = Engine.Scenes;
        // A name the scene list lacks is logged by the loader; the handler is added all the same.
        scenes.LoadSceneAsync(ArScene, LoadSceneMode.Additive);
        scenes.SceneLoaded += SceneHdri;
    }

    public void SceneHdri(Scene scene, LoadSceneMode ldm) => Engine.Scenes.SetActiveScene(scene);
}
