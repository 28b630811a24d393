using Folio.Platform.Scenes;

namespace Folio.rendering;

/// <summary>
/// Opens a scene on top of its own: its own scene's objects are hidden while the other one is open, and
/// shown again, with its scene active once more, when that one closes (its home button).
/// </summary>
public sealed class SceneOnTop : Component
{
    private readonly List<SceneObject> hidden = [];
    private Scene? opened;
    private string? opening;

    /// <summary>Loads <paramref name="sceneName"/> beside this scene; a second press while it is open does nothing.</summary>
    public void Open(string sceneName)
    {
        if (opening is not null)
        {
            return;
        }
        var scenes = Engine.Scenes;
        scenes.SceneLoaded += Loaded;
        scenes.SceneUnloaded += Unloaded;
        opening = sceneName;
        scenes.LoadSceneAsync(sceneName, LoadSceneMode.Additive).Completed += LoadDone;
        // Hidden at once, so a second tap cannot reach the button while the other scene loads.
        foreach (var root in SceneObject.Scene!.GetRootObjects())
        {
            if (root != SceneObject && root.ActiveSelf)
            {
                root.SetActive(false);
                hidden.Add(root);
            }
        }
    }

    protected override void OnDestroy()
    {
        Engine.Scenes.SceneLoaded -= Loaded;
        Engine.Scenes.SceneUnloaded -= Unloaded;
    }

    /// <summary>A load that failed (logged by the loader) shows this scene again.</summary>
    private void LoadDone(AsyncOperation operation)
    {
        if (operation.Failed)
        {
            Engine.Scenes.SceneLoaded -= Loaded;
            Engine.Scenes.SceneUnloaded -= Unloaded;
            Show();
        }
    }

    private void Loaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != opening)
        {
            return;
        }
        Engine.Scenes.SceneLoaded -= Loaded;
        opened = scene;
        Engine.Scenes.SetActiveScene(scene);
    }

    private void Unloaded(Scene scene)
    {
        if (scene != opened)
        {
            return;
        }
        Engine.Scenes.SceneUnloaded -= Unloaded;
        Show();
        if (SceneObject.Scene is { } own)
        {
            Engine.Scenes.SetActiveScene(own);
        }
    }

    private void Show()
    {
        opened = null;
        opening = null;
        foreach (var root in hidden)
        {
            if (!root.IsDestroyed)
            {
                root.SetActive(true);
            }
        }
        hidden.Clear();
    }
}
